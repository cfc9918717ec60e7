using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Characters;
using Mendland.Game.Content.Templates;
using Mendland.Game.Flow;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Characters;

public class PlayLoopTests
{
    private static readonly Vector3 CratePosition = new(0f, 0f, 4f);
    private static readonly Vector3 BenchPosition = new(7f, 0f, 0f);

    [Fact]
    public void TheWholeLoop_BreakCollectRepairAndCollectTheBag_RunsHeadless_SteeredThroughTheGameManager()
    {
        using var s = new CharacterScene(seed: 5);
        s.GameManager._hitSplashParticle = EffectTemplates.HitSplash();
        s.GameManager._moneyBagParticle = EffectTemplates.MoneyBurst();
        s.GameManager._moneyPrize = EffectTemplates.Prize();
        var crate = s.Host.Instantiate(BreakablePropTemplate.Create(BreakablePropTemplate.Crate, 2, 2, 60f, DetailTemplate.Create()), CratePosition)
            .GetComponent<DestroyableObject>()!;
        var bench = s.Host.Instantiate(RepairableTemplate.Create(RepairableTemplate.Bench, 4, MoneyBagTemplate.Create()), BenchPosition)
            .GetComponent<RepairableObject>()!;
        var bot = s.Character.AddComponent<Steering>();
        s.GameManager.StartControlMovePanel();

        // Stand beside the crate until its two strikes have broken it.
        bot.Target = CratePosition - new Vector3(0f, 0f, 1.2f);
        Assert.True(RunUntil(s, () => crate._currentHealth == 0, 10), "the crate was not broken");
        Assert.Equal(4, s.Host.FindObjectsWithTag(Player.DetailTag).Count);

        // Chase the nearest piece until it is picked up (it becomes collectable 2 s after its throw).
        while (s.Player._detailCount < 4)
        {
            var next = s.Host.FindObjectsWithTag(Player.DetailTag)
                .OrderBy(p => Vector3.Distance(p.Transform.Position, s.Position))
                .FirstOrDefault();
            Assert.NotNull(next);
            bot.Follow = next.Transform;
            int had = s.Player._detailCount;
            Assert.True(RunUntil(s, () => s.Player._detailCount > had, 8), "a piece could not be collected");
        }

        // Walk into the bench: the hand-over locks the character and repairs the bench at once.
        bot.Follow = null;
        bot.Target = BenchPosition;
        Assert.True(RunUntil(s, () => !s.Player._enableMoving, 8), "no hand-over");
        Assert.Equal(CameraStates.RepairingCamera, s.Camera.CameraState);
        Assert.Equal(0, s.Player._detailCount);
        Assert.Equal(4, bench._currentCount);
        Assert.Equal(100f, bench._currentRepair);

        Assert.True(RunUntil(s, () => s.Player._enableMoving, 6), "control did not return");
        Assert.True(bench._isRepaired);
        Assert.Equal(CameraStates.MovingCamera, s.Camera.CameraState);
        var bag = Assert.Single(s.Host.FindObjectsWithTag(Player.MoneyBagTag));
        Assert.True(bag.ActiveSelf);

        // The vanished bench leaves nothing solid in the way of its bag.
        bot.Target = bag.Transform.Position;
        Assert.True(RunUntil(s, () => s.Host.FindObject(EffectTemplates.MoneyBurstName) is not null, 6), "the bag was not collected");
        s.Host.Advance(1.0, CharacterScene.Step);
        Assert.False(bag.ActiveSelf);
        Assert.Empty(s.Test.Services.Diagnostics.Lines);
    }

    private static bool RunUntil(CharacterScene s, Func<bool> done, double seconds)
    {
        var end = s.Host.GameTime + seconds;
        while (s.Host.GameTime < end)
        {
            if (done())
            {
                return true;
            }

            s.Steps(1);
        }

        return done();
    }

    /// <summary>Steers toward a target through the game manager in every physics step, as a finger would.</summary>
    private sealed class Steering : Component
    {
        public Vector3? Target { get; set; }

        /// <summary>A moving target, followed where it is now (a piece may still slide).</summary>
        public Transform? Follow { get; set; }

        protected override void OnPhysicsStep()
        {
            var goal = Follow?.Position ?? Target;
            if (goal is not { } target)
            {
                return;
            }

            var d = target - Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() < 0.2f)
            {
                return;
            }

            flat = Vector2.Normalize(flat) * 2f;
            GameManager.Instance!.ControlMovePanel(new Vector3(flat.X, flat.Y, 0f), 1f);
        }
    }
}
