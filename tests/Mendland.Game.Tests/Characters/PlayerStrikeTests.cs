/*
 * Checks when the character's strikes land on a breakable object, and what cancels or drops them.
 * StrikeScene moves the character in and out of the hit zone by setting its position, and Run
 * advances step by step and records a strike whenever the target's health changes. Most tests
 * first run 2 s outside the zone, because a strike that comes too early in game time is dropped.
 */
using System.Numerics;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Characters;

public class PlayerStrikeTests
{
    private static readonly Vector3 Away = new(-8f, 0f, 0f);
    private static readonly Vector3 ZonePosition = new(8f, 0f, 0f);

    // Standing here the character's reach overlaps the hit zone but not the solid core.
    private static readonly Vector3 InZone = ZonePosition + new Vector3(-1.2f, 0f, 0f);

    /// <summary>
    /// Joins a character scene with one breakable object and owns the scene, so disposing this
    /// disposes both.
    /// </summary>
    private sealed class StrikeScene : IDisposable
    {
        public StrikeScene(bool startInZone = false, int health = 10)
        {
            // Starting in the zone makes contact from the first step, which is needed to test the
            // delay counted from the beginning of game time.
            Scene = new CharacterScene(startInZone ? InZone : Away);
            Target = LevelFixtures.Destroyable(Scene.Host, ZonePosition, health);
        }

        public CharacterScene Scene { get; }

        public DestroyableObject Target { get; }

        /// <summary>Game times at which a strike landed.</summary>
        public List<float> Strikes { get; } = [];

        public void Run(double seconds)
        {
            // Rounding keeps the count whole when the division is not exact: 0.3 s at 0.02 s a
            // step gives 15.
            int steps = (int)Math.Round(seconds / CharacterScene.Step);
            for (var i = 0; i < steps; i++)
            {
                int before = Target._currentHealth;
                Scene.Steps(1);
                // A strike is seen only by its effect on health, and its recorded time is that of
                // the step in which it landed.
                if (Target._currentHealth != before)
                {
                    Strikes.Add(Scene.Host.GameTime);
                }
            }
        }

        /// <summary>
        /// Only sets the position; the enter is noticed in the next physics step, so a Run must
        /// follow.
        /// </summary>
        public void Enter() => Scene.Character.Transform.Position = InZone;

        public void Leave() => Scene.Character.Transform.Position = Away;

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void InAZone_TheFirstStrikeLands0Point7AfterTheFirstStay_ThenAboutEvery1Point4()
    {
        using var s = new StrikeScene();
        s.Run(2.0);
        s.Enter();
        s.Run(0.02);
        float enteredAt = s.Scene.Host.GameTime;
        Assert.True(s.Scene.Animator.GetBool("hit"));
        Assert.Equal(1f, s.Scene.Animator.GetLayerWeight(1));

        s.Run(6.0);

        // The first stay report comes one physics step after the enter.
        Assert.Equal(enteredAt + 0.02f + 0.7f, s.Strikes[0], 3);
        // The strikes fall at about 0.72, 2.14, 3.56 and 4.98 s, and the next one, near 6.4 s, is
        // outside the run.
        Assert.Equal(4, s.Strikes.Count);
        for (var i = 1; i < s.Strikes.Count; i++)
        {
            Assert.InRange(s.Strikes[i] - s.Strikes[i - 1], 1.4f, 1.45f);
        }
    }

    [Fact]
    public void NoStrikeLands_BeforeHitDelayOfGameTimeHasPassed()
    {
        using var s = new StrikeScene(startInZone: true);

        s.Run(3.0);

        // The strike due about 0.7 s after the first stay is dropped; the next cycle's, 1.42 s later, lands.
        Assert.InRange(s.Strikes[0], 2.1f, 2.3f);
    }

    [Fact]
    public void LeavingBeforeTheStrikeLands_CancelsIt_AndTurnsTheStrikeAnimationOff()
    {
        using var s = new StrikeScene();
        s.Run(2.0);
        s.Enter();
        // The strike would land about 0.74 s after entering, so at 0.4 s it is scheduled but has
        // not landed.
        s.Run(0.4);
        s.Leave();
        s.Run(0.1);

        Assert.False(s.Scene.Animator.GetBool("hit"));
        Assert.Equal(0.5f, s.Scene.Animator.GetLayerWeight(1));
        Assert.Null(s.Scene.Player._currentHitObject);

        // Runs well past the time at which the strike was due, to show that it was cancelled and
        // not just late.
        s.Run(2.0);
        Assert.Empty(s.Strikes);
    }

    [Fact]
    public void AStrikeDueUnderHitDelayAfterTheLastOne_IsDropped_AndTheNextCycleLands()
    {
        using var s = new StrikeScene();
        s.Run(2.0);
        s.Enter();
        s.Run(1.0);
        Assert.Single(s.Strikes);
        float last = s.Strikes[0];

        // Out and back in at once: entering makes the character ready, so a strike is scheduled
        // for about 1.0 s after the last one; it is dropped.
        s.Run(0.06);
        s.Leave();
        s.Run(0.1);
        s.Enter();
        s.Run(2.0);

        Assert.True(s.Strikes.Count >= 2);
        Assert.DoesNotContain(s.Strikes, t => t > last && t < last + 1.4f);
        // Leaving and coming back neither shortens nor lengthens the spacing: the second strike
        // lands as if the character had stayed.
        Assert.InRange(s.Strikes[1] - last, 1.4f, 1.45f);
    }

    [Fact]
    public void ABreakableObjectDestroyedWhileAStrikeIsScheduled_ReceivesNoStrike()
    {
        using var s = new StrikeScene();
        s.Run(2.0);
        s.Enter();
        s.Run(0.3);
        // At 0.3 s the strike is scheduled but not yet due, so its target is gone when its time
        // comes.
        s.Target.SceneObject.Destroy();

        s.Run(1.0);

        Assert.Empty(s.Strikes);
        // The pending strike must also end quietly, without leaving a line in the diagnostics.
        Assert.Empty(s.Scene.Test.Services.Diagnostics.Lines);
    }

    [Fact]
    public void TheLastStrike_StopsTheStrikeAnimation_ThroughStopHit()
    {
        // With a health of 1 the first strike destroys the object, so the animation stops although
        // the character never leaves the zone.
        using var s = new StrikeScene(health: 1);
        s.Run(2.0);
        s.Enter();
        s.Run(1.0);

        Assert.Single(s.Strikes);
        Assert.False(s.Scene.Animator.GetBool("hit"));
        Assert.Equal(0.5f, s.Scene.Animator.GetLayerWeight(1));
    }
}
