/*
 * Checks how key and stick input travels from the host's Keys queue to the components that listen.
 * Input is only queued when fed; a frame then dispatches it after the physics step, updating the
 * key state event by event. KeyListener writes what it hears and the state it sees into a log
 * shared with a Recorder, so one list shows the whole order.
 */
using System.Numerics;
using Mendland.Engine.Input;

namespace Mendland.Engine.Tests.Input;

public class KeyDispatchTests
{
    [Fact]
    public void KeyEvents_AreDispatchedInTheInputStep_AfterThePhysicsSteps_InTheOrderFed_EachSeeingItsOwnState()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        var listener = host.CreateObject("Keys").AddComponent<KeyListener>();
        listener.Log = log;
        listener.Label = "a";
        var off = host.CreateObject("Off").AddComponent<KeyListener>();
        off.Log = log;
        off.Label = "off";
        off.Enabled = false;
        host.CreateObject("Frames").AddComponent<Recorder>().Log = log;
        host.Frames(1);
        log.Clear();

        host.Keys.Press(Key.W);
        host.Keys.MoveStick(new Vector2(3f, 4f));
        host.Keys.Release(Key.W);
        host.Keys.Press(Key.W);
        // W was pressed last, yet it still reads as up, because the state changes at dispatch and
        // not at the call.
        Assert.False(host.Keys.IsDown(Key.W));
        Assert.Equal(4, host.Keys.PendingEventCount);
        host.Frame(0.01);

        Assert.Equal(
            [".step", "a Down W w=True stick=<0, 0>", "a Stick None w=True stick=<0.6, 0.8>", "a Up W w=False stick=<0.6, 0.8>", "a Down W w=True stick=<0.6, 0.8>", ".frame"],
            log);
        Assert.Equal(0, host.Keys.PendingEventCount);
    }

    [Theory]
    [InlineData(Key.None)]
    [InlineData((Key)999)]
    public void AKeyThatIsNotNamed_IsRefused(Key key)
    {
        using var host = TestHost.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Keys.Press(key));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Keys.Release(key));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Keys.MoveStick(new Vector2(float.NaN, 0f)));
        // The refused calls must throw before they queue anything.
        Assert.Equal(0, host.Keys.PendingEventCount);
    }

    internal sealed class KeyListener : Component
    {
        public List<string>? Log { get; set; }

        public string Label { get; set; } = "";

        /// <summary>
        /// Reads the host's state during the call, so a line shows the state as of its own event.
        /// The stick fed as (3, 4) has length 5 and appears as (0.6, 0.8).
        /// </summary>
        protected internal override void OnKey(KeyEvent e) =>
            Log?.Add(FormattableString.Invariant($"{Label} {e.Kind} {e.Key} w={Host.Keys.IsDown(Key.W)} stick={Host.Keys.Stick}"));
    }
}
