using System.Collections;
using System.Globalization;
using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Tween;

namespace Mendland.Game.Tests.Tween;

/// <summary>
/// A small scene for tween tests: a runner object hosting the tasks, a parent at (10, 0, 0) with a
/// target child at local (1, 2, 3) (so that local and world values differ), and a camera object.
/// Frames are 1/16 s long, so that fractions advanced by frame time × 1 / 0.25 land exactly on
/// quarters. One frame has run when the scene is ready.
/// </summary>
internal sealed class TweenScene : IDisposable
{
    public const double Dt = 1.0 / 16.0;

    private readonly GameTestHost _test = new();

    public TweenScene()
    {
        Runner = Host.CreateObject("Runner").AddComponent<LerpFunctions>();
        Parent = Host.CreateObject("Parent").Transform;
        Parent.Position = new Vector3(10f, 0f, 0f);
        Target = Host.CreateObject("Target", Parent.SceneObject).Transform;
        Target.LocalPosition = new Vector3(1f, 2f, 3f);
        Camera = Host.CreateObject("Camera").Transform;
        Camera.Position = new Vector3(11f, 2f, -7f);

        // Tasks are started inside a running frame in the game: one frame has passed, so the
        // first step reads a frame time of 1/16 s.
        Frame();
    }

    public Host Host => _test.Host;

    public LerpFunctions Runner { get; }

    public Transform Parent { get; }

    public Transform Target { get; }

    public Transform Camera { get; }

    public IReadOnlyList<string> Diagnostics => _test.Services.Diagnostics.Lines;

    public bool Running => Host.RunningTaskCount > 0;

    public TaskHandle Start(IEnumerator task) => Runner.StartTask(task);

    /// <summary>Adds a component of type <typeparamref name="T"/> to the target object.</summary>
    public T Add<T>()
        where T : Component, new() => Target.SceneObject.AddComponent<T>();

    /// <summary>The target object's first component of type <typeparamref name="T"/>.</summary>
    public T Get<T>()
        where T : class => Target.SceneObject.GetComponent<T>()!;

    public void Frame() => Host.Frame(Dt);

    public void Frames(int n) => Host.Frames(n, Dt);

    /// <summary>Runs frames until the tasks have ended (at most <paramref name="limit"/>) and returns how many it took.</summary>
    public int RunToEnd(int limit = 1000)
    {
        var n = 0;
        while (Running && n < limit)
        {
            Frame();
            n++;
        }

        return n;
    }

    public void Dispose() => _test.Dispose();
}

/// <summary>Sets the current culture for the length of a test (the invariant one unless named).</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _saved = CultureInfo.CurrentCulture;

    public CultureScope(string? name = null) =>
        CultureInfo.CurrentCulture = name is null ? CultureInfo.InvariantCulture : new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _saved;
}
