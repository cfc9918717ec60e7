using Mendland.Engine;
using Mendland.Game.Characters;
using Mendland.Game.Content;
using Mendland.Game.Flow;
using Mendland.Game.Tween;

namespace Mendland.Game.Tests.Robustness;

/// <summary>
/// A tween and a delayed call that throw in the middle of a played level: each is reported once
/// and ended, while the frame, the other tasks and the level go on to the finish.
/// </summary>
public class RoughTaskTests
{
    [Fact]
    public void ATweenAndADelayedCallThatThrow_AreReportedOnceAndEnded_AndTheLevelIsStillFinished()
    {
        using var t = new GameTestHost();
        var options = new GameOptions { Autoplay = true };
        GameScenes.Launch(t.Host, options);
        for (int i = 0; i < 10 && Player.Instance is null; i++)
        {
            t.Host.Frame(1.0 / 60);
        }

        var player = Player.Instance!;
        var rogue = player.SceneObject.AddComponent<Rogue>();

        // A button tween on an object that is no button throws once its wait is over; a healthy
        // tween started after it must still run to its end.
        var plain = t.Host.CreateObject("NotAButton");
        rogue.StartTask(LerpFunctions.ActivateBuildingButton(plain, 0.5f));
        var marker = t.Host.CreateObject("Marker").Transform;
        rogue.StartTask(LerpFunctions.LocalScaleWithDelay(0.1f, marker, new System.Numerics.Vector3(2f), 1f));
        rogue.CallLater(nameof(Rogue.Explode), 0.7f);

        for (int frame = 0; frame < 60 * 300 && options.Stats.LevelsFinished < 1; frame++)
        {
            t.Host.Frame(1.0 / 60);
            if (frame == 120)
            {
                Assert.Equal(new System.Numerics.Vector3(2f), marker.LocalScale);
            }
        }

        Assert.Equal(1, options.Stats.LevelsFinished);
        Assert.Equal(2, t.Settings.GetInt(StoredKeys.Level));
        var lines = t.Services.Diagnostics.Lines;
        Assert.Single(lines, l => l.Contains("task", StringComparison.Ordinal) && l.Contains("failed and was ended", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("Rogue.Explode", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(2, lines.Count);
        Assert.True(rogue.Explosions >= 3, "the delayed call was due again and again, and failed each time");
    }

    /// <summary>A component whose delayed call asks for itself again and then throws.</summary>
    private sealed class Rogue : Component
    {
        public int Explosions { get; private set; }

        public void Explode()
        {
            Explosions++;
            CallLater(nameof(Explode), 0.5f);
            throw new InvalidOperationException("boom");
        }
    }
}
