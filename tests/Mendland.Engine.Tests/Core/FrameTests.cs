/*
 * Pins down what happens in which order within a host's frame: creation, start, physics steps,
 * frame calls, and last the scene loads and destructions that were asked for. Most tests attach a
 * component that writes its life calls to a shared list and compare the whole list, so an extra or
 * misplaced call fails too. Physics runs in steps of 0.02 s of game time, and frame lengths are
 * chosen to reach a step or to stay short of one.
 */
namespace Mendland.Engine.Tests.Core;

public class FrameTests
{
    [Fact]
    public void LifeCalls_RunInCreationOrder_StartBeforeTheFirstStepOrFrame()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        host.Scenes.Register("S", h =>
        {
            // Created before "a", so that creation order and alphabetical order differ.
            var b = h.CreateObject("b").AddComponent<Recorder>();
            b.Label = "b";
            b.Log = log;
            var a = h.CreateObject("a").AddComponent<Recorder>();
            a.Label = "a";
            a.Log = log;
        });
        host.Scenes.LoadNow("S");
        // Label and Log are set after AddComponent and still show here, so the create calls wait
        // until the scene's set-up has returned.
        Assert.Equal(["b.create", "a.create"], log);
        log.Clear();
        host.Frame(0.02);
        Assert.Equal(["b.start", "a.start", "b.step", "a.step", "b.frame", "a.frame"], log);
        log.Clear();
        host.Frame(0.01);
        // Game time is now 0.03, short of the second step at 0.04, so only the frame calls run.
        Assert.Equal(["b.frame", "a.frame"], log);
    }

    /// <summary>
    /// Two frames of 1/60 s make 0.033 s, enough for one step. A single frame of 0.5 s is cut to
    /// 0.1 s and gives 5 steps, not 25.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1, 0)]
    [InlineData(1.0 / 60, 2, 1)]
    [InlineData(0.02, 5, 5)]
    [InlineData(0.5, 1, 5)]
    [InlineData(0.05, 2, 5)]
    public void PhysicsSteps_FollowGameTime_AndAStallIsClamped(double dt, int frames, int steps)
    {
        using var host = TestHost.Create();
        host.Frames(frames, dt);
        Assert.Equal(steps, host.PhysicsStepCount);
        Assert.True(host.FrameTime <= 0.1f);
    }

    private sealed class StepClock : Component
    {
        public List<float> Seen { get; } = [];

        protected internal override void OnPhysicsStep() => Seen.Add(Host.GameTime);
    }

    [Fact]
    public void InsideAPhysicsStep_GameTimeReadsTheEndOfTheStep()
    {
        using var host = TestHost.Create();
        var c = host.CreateObject("c").AddComponent<StepClock>();
        host.Frame(0.05);
        // The frame covers 0.05 s, which holds two whole steps, ending at 0.02 and 0.04. Only
        // after them does the clock read the frame's own end.
        Assert.Equal([0.02f, 0.04f], c.Seen);
        Assert.Equal(0.05f, host.GameTime, 5);
    }

    [Fact]
    public void SceneLoad_TakesEffectAtTheEndOfTheFrame_AndKeptObjectsSurvive()
    {
        using var host = TestHost.Create();
        var loads = 0;
        host.Scenes.Register("Game", h =>
        {
            loads++;
            h.CreateObject("level");
        });
        host.Scenes.LoadNow("Game");
        var kept = host.CreateObject("kept");
        kept.KeepAcrossLoads();
        // Not marked itself; it survives through its parent.
        var keptChild = host.CreateObject("keptChild", kept);
        var level = host.FindObject("level")!;

        host.Scenes.Load("Game");
        // Load only notes the wish, unlike LoadNow: the old level stays until the frame ends.
        Assert.Equal(1, loads);
        host.Frame(0.016);
        Assert.Equal(2, loads);
        Assert.True(level.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        // Loading the active scene again builds it anew, so the name now finds another object.
        Assert.NotSame(level, host.FindObject("level"));
        Assert.Equal("Game", host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void SceneLoadedAtTheEndOfAFrame_HasStartedBeforeTheFrameReturns()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        host.Scenes.Register("Next", h =>
        {
            var r = h.CreateObject("menu").AddComponent<Recorder>();
            r.Label = "menu";
            r.Log = log;
        });
        host.Scenes.Register("First", _ => { });
        host.Scenes.LoadNow("First");
        host.Scenes.Load("Next");
        // Too short for a physics step, so no step call appears in the log.
        host.Frame(0.001);
        Assert.Equal(["menu.create", "menu.start"], log);
        host.Frame(0.001);
        Assert.Equal(["menu.create", "menu.start", "menu.frame"], log);
    }

    [Fact]
    public void Instantiate_ReturnsALiveCopy_CreatedButNotStarted()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        var template = new ObjectTemplate("thing", h =>
        {
            var root = h.CreateObject("thing");
            var r = root.AddComponent<Recorder>();
            r.Label = "copy";
            r.Log = log;
            return root;
        });
        var copy = host.Instantiate(template, new System.Numerics.Vector3(1, 2, 3));
        // Instantiate runs the create call before it returns; start waits for the next frame.
        Assert.Equal(["copy.create"], log);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        host.Frame(0.016);
        Assert.Equal(["copy.create", "copy.start", "copy.frame"], log);
    }

    [Fact]
    public void InactiveObject_IsCreatedAndStartedWhenFirstActivated()
    {
        using var host = TestHost.Create();
        var log = new List<string>();
        host.Scenes.Register("S", h =>
        {
            var o = h.CreateObject("panel");
            var r = o.AddComponent<Recorder>();
            r.Label = "p";
            r.Log = log;
            // Switched off before the set-up returns, hence before any create call could run.
            o.SetActive(false);
        });
        host.Scenes.LoadNow("S");
        host.Frames(2);
        Assert.Empty(log);
        host.FindObject("panel")!.SetActive(true);
        Assert.Equal(["p.create"], log);
        host.Frame(0.001);
        Assert.Equal(["p.create", "p.start", "p.frame"], log);
    }

    [Fact]
    public void TimedDestroy_TakesEffectAtTheEndOfTheFrameInWhichItFallsDue()
    {
        using var host = TestHost.Create();
        var o = host.CreateObject("burst");
        o.Destroy(3f);
        // 29 frames, ending just before the object is due; the next frame reaches 3 s and destroys
        // it before returning.
        host.Advance(2.9, 0.1);
        Assert.False(o.IsDestroyed);
        host.Frame(0.1);
        Assert.True(o.IsDestroyed);
    }
}
