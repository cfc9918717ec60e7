/*
 * Checks an animation controller through a real host: named parameters, layer weights, state
 * switching and the clock behind a state's time. Each test puts a controller on an object and
 * steps frames by hand, so an expected state time is the sum of frame length times speed since the
 * last switch. A recording graph logs what the controller held whenever it was evaluated. The
 * graph also decides which state names are accepted, so the controller is tried with and without
 * one.
 */
using Mendland.Engine.Animation;

namespace Mendland.Engine.Tests.Animation;

public class AnimationControllerTests
{
    /// <summary>
    /// Logs instead of posing, so one list shows both how often the controller evaluated its graph
    /// and what it held then.
    /// </summary>
    private sealed class RecordingGraph : IAnimationGraph
    {
        public List<string> Seen { get; } = [];

        public bool HasState(string stateName) => stateName is "MovingCamera" or "RepairingCamera";

        public void Evaluate(AnimationController controller) =>
            Seen.Add($"{controller.CurrentState}@{controller.StateTime:F3} speed={controller.GetFloat("speed")}");
    }

    private static AnimationController NewController(Host host) => host.CreateObject("animated").AddComponent<AnimationController>();

    [Fact]
    public void Parameters_KeepWhatWasSet_AndReadZeroOrFalseBeforehand()
    {
        using var host = TestHost.Create();
        var a = NewController(host);
        Assert.Equal(0f, a.GetFloat("speed"));
        Assert.False(a.GetBool("hit"));
        a.SetFloat("speed", 1f);
        a.SetBool("hit", true);
        Assert.Equal(1f, a.GetFloat("speed"));
        Assert.True(a.GetBool("hit"));
        a.SetFloat("speed", 0f);
        Assert.Equal(0f, a.GetFloat("speed"));

        // One name, one kind of value: a mix-up is an error, not a silent second parameter.
        Assert.Throws<InvalidOperationException>(() => a.SetFloat("hit", 1f));
        Assert.Throws<InvalidOperationException>(() => a.GetBool("speed"));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.SetFloat("speed", float.NaN));
        Assert.Throws<ArgumentException>(() => a.SetBool("", true));
        // The refused SetFloat on this name must leave the bool as it was.
        Assert.True(a.GetBool("hit"));
    }

    [Theory]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(1, 1.5f, 1f)]
    [InlineData(2, -1f, 0f)]
    [InlineData(0, 0.25f, 0.25f)]
    public void LayerWeights_AreKeptWithinZeroAndOne(int layer, float set, float read)
    {
        using var host = TestHost.Create();
        var a = NewController(host);
        a.SetLayerWeight(layer, set);
        // Weights out of range are clamped, not refused: 1.5 reads back as 1 and -1 as 0. Layer 0
        // can be lowered like the others.
        Assert.Equal(read, a.GetLayerWeight(layer));
    }

    [Fact]
    public void LayerWeights_StartAtOneForTheBaseLayerAndZeroForTheOthers()
    {
        using var host = TestHost.Create();
        var a = NewController(host);
        Assert.Equal(1f, a.GetLayerWeight(0));
        Assert.Equal(0f, a.GetLayerWeight(1));
        // Reading layer 1 does not create it; only setting its weight raises the count to 2.
        Assert.Equal(1, a.LayerCount);
        a.SetLayerWeight(1, 1f);
        Assert.Equal(2, a.LayerCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.SetLayerWeight(-1, 1f));
    }

    [Fact]
    public void Play_SwitchesAtOnce_AndTheGraphSeesTheStateTimeAdvanceBySpeed()
    {
        using var host = TestHost.Create();
        var a = NewController(host);
        var graph = new RecordingGraph();
        a.Graph = graph;
        a.Play("MovingCamera");
        Assert.Equal("MovingCamera", a.CurrentState);
        host.Frame(0.1);
        a.Speed = 0.5f;
        host.Frame(0.1);
        a.Play("RepairingCamera");
        Assert.Equal(0f, a.StateTime);
        a.SetFloat("speed", 1f);
        host.Frame(0.1);
        // The first frame adds 0.1 at the default speed, the second 0.1 x 0.5, giving 0.150. Play
        // puts the time back to 0 but leaves Speed at 0.5, so the third entry reads 0.050.
        Assert.Equal(["MovingCamera@0.100 speed=0", "MovingCamera@0.150 speed=0", "RepairingCamera@0.050 speed=1"], graph.Seen);

        // An unknown state is refused and the current one goes on.
        Assert.Throws<ArgumentException>(() => a.Play("Nowhere"));
        Assert.Equal("RepairingCamera", a.CurrentState);
        // The refused call is not counted.
        Assert.Equal(2, a.PlayCount);
    }

    [Fact]
    public void ADisabledController_KeepsItsDataButNeitherAdvancesNorPoses()
    {
        using var host = TestHost.Create();
        var a = NewController(host);
        var graph = new RecordingGraph();
        a.Graph = graph;
        a.Play("MovingCamera");
        a.Enabled = false;
        a.SetBool("hit", true);
        // The state was set before disabling, so a running clock would show here as a state time
        // of 0.3.
        host.Frames(3, 0.1);
        Assert.Empty(graph.Seen);
        Assert.Equal(0f, a.StateTime);
        Assert.True(a.GetBool("hit"));
        a.Enabled = true;
        host.Frame(0.1);
        Assert.Single(graph.Seen);
    }

    [Fact]
    public void WithoutAGraph_AnyStateNameIsRecorded()
    {
        using var host = TestHost.Create();
        var a = NewController(host);
        a.Play("RepairDoneCamera");
        a.Play("RepairDoneCamera");
        Assert.Equal("RepairDoneCamera", a.CurrentState);
        // Playing the current state again counts as a new play.
        Assert.Equal(2, a.PlayCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Speed = float.PositiveInfinity);
    }
}
