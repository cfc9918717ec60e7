using System.Numerics;
using Mendland.Desktop.Tests.Window;
using Mendland.Engine.Input;
using Mendland.Game.Content.Templates;

namespace Mendland.Desktop.Tests.Hosting;

/// <summary>
/// The pause on the game the executable runs (headless): a run paused with Escape in the middle of
/// a run and of the start menu's slide, played with while paused and resumed with Escape, ends
/// exactly where the same run without the pause ends.
/// </summary>
[Collection(GameInProcess.Name)]
public class PauseInPlayTests
{
    [Fact]
    public void APauseWithTheMenuUsed_FreezesGameTimeAndEverythingOnIt_AndTheRunGoesOnAsIfItNeverHappened()
    {
        var straight = Run(pause: false);
        var paused = Run(pause: true);

        Assert.Equal(straight.Time, paused.Time);
        Assert.Equal(straight.Steps, paused.Steps);
        Assert.Equal(straight.Character, paused.Character);
        Assert.Equal(straight.Menu, paused.Menu);
        Assert.Equal(straight.Tasks, paused.Tasks);
        Assert.True(paused.FrozenFor > 30, "the run stood still while paused");
    }

    private static (double Time, long Steps, Vector3 Character, Vector3 Menu, int Tasks, int FrozenFor) Run(bool pause)
    {
        using var model = new GameModel(540, 960, seed: 1);
        var host = model.Host;

        // The start menu slides in over a second; the character runs up the level.
        model.Frames(30);
        host.Keys.Press(Key.W);
        model.Frames(20);
        int frozenFor = 0;
        if (pause)
        {
            host.Keys.Press(Key.Escape);
            host.Keys.Release(Key.Escape);
            model.Frames(1);
            var frozen = (host.GameTime, model.CharacterPosition, host.FindObject("MoneyPanel")!.Transform.LocalPosition);
            host.Keys.Press(Key.M);
            host.Keys.Release(Key.M);
            for (int i = 0; i < 40; i++)
            {
                model.Frames(1);
                if ((host.GameTime, model.CharacterPosition, host.FindObject("MoneyPanel")!.Transform.LocalPosition) == frozen)
                {
                    frozenFor++;
                }
            }

            host.Keys.Press(Key.M);
            host.Keys.Release(Key.M);
            host.Keys.Press(Key.Escape);
            host.Keys.Release(Key.Escape);
            model.Frames(1);
            Assert.False(host.IsPaused);
        }
        else
        {
            model.Frames(1);
        }

        model.Frames(60);
        var character = host.FindObject(CharacterTemplate.Name)!.Transform.Position;
        return (host.GameTime, host.PhysicsStepCount, character, host.FindObject("MoneyPanel")!.Transform.LocalPosition, host.RunningTaskCount, frozenFor);
    }
}
