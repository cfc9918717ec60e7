using System.Numerics;
using Mendland.Engine;

namespace Mendland.Game.Tween;

/// <summary>
/// The game's library of tweens: small animations that drive one property of a scene object from
/// where it is towards a target over a number of seconds, or do one thing after a wait.
/// <para>
/// Every routine is static and returns a new task and does nothing else: nothing moves and nothing
/// is read from the scene until a component starts the task on itself with
/// <see cref="Component.StartTask"/>. The fraction tweens (a value driven from a start to an end
/// over a time) are small state machines that the scheduler steps in runs of their kind
/// (<see cref="SteppedTask{TKind}"/>); the others are C# iterators. A step whose request is
/// <c>null</c> asks to be resumed in the next frame; one whose request is a
/// <see cref="SecondsWait"/> asks to be resumed once that many seconds of game time have passed.
/// Tween work reads the frame time of the host that runs the task (<see cref="Host.FrameTime"/>,
/// what <see cref="Clock.FrameTime"/> gives inside that host's frame): a task looks its host up
/// once, when it starts its work, and in the scheduler's runs the pass is handed that frame time,
/// so that no pass looks up the thread's current host.
/// </para>
/// <para>
/// A target "still exists" while its scene object has not been destroyed. Tweens that test for it
/// end quietly when it is gone; the others fail at their next access to it, which ends only that
/// task. Each call allocates one task object; a running tween's passes allocate nothing, and a
/// seconds wait allocates one small request.
/// </para>
/// The type is a component only so that it can sit on a scene object; it has no fields and no
/// instance is ever needed.
/// </summary>
public sealed partial class LerpFunctions : Component
{
    /// <summary>Limits <paramref name="x"/> to [0, 1].</summary>
    public static float c(float x) => x < 0f ? 0f : x > 1f ? 1f : x;

    /// <summary><paramref name="a"/> + (<paramref name="b"/> − <paramref name="a"/>) × c(<paramref name="f"/>); at f ≥ 1 it yields exactly a + (b − a).</summary>
    public static float Lerp(float a, float b, float f) => a + ((b - a) * c(f));

    /// <summary>The component-wise <see cref="Lerp(float, float, float)"/> with the same fraction.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float f)
    {
        var k = c(f);
        return new Vector3(a.X + ((b.X - a.X) * k), a.Y + ((b.Y - a.Y) * k), a.Z + ((b.Z - a.Z) * k));
    }

    /// <summary>The channel-wise <see cref="Lerp(float, float, float)"/> with the same fraction.</summary>
    public static Color Lerp(Color a, Color b, float f)
    {
        var k = c(f);
        return new Color(a.R + ((b.R - a.R) * k), a.G + ((b.G - a.G) * k), a.B + ((b.B - a.B) * k), a.A + ((b.A - a.A) * k));
    }

    /// <summary>
    /// A smooth step applied twice, h(h(c(f))) with h(x) = 3x² − 2x³: it starts and ends more
    /// gently than a single smooth step. Smooth2(0) = 0, Smooth2(0.5) = 0.5, Smooth2(1) = 1.
    /// </summary>
    public static float Smooth2(float f) => H(H(c(f)));

    /// <summary>
    /// Interpolates angles in degrees the shorter way round. The result is not wrapped: at
    /// f ≥ 1 it can differ from <paramref name="b"/> by a multiple of 360.
    /// </summary>
    public static float AngleLerp(float a, float b, float f)
    {
        var d = (b - a) - (MathF.Floor((b - a) / 360f) * 360f);
        if (d > 180f)
        {
            d -= 360f;
        }

        return a + (d * c(f));
    }

    private static float H(float x) => (3f * x * x) - (2f * x * x * x);

    /// <summary>True while the transform's scene object has not been destroyed.</summary>
    private static bool Exists(Transform? t) => t is not null && !t.SceneObject.IsDestroyed;

    /// <summary>True while the scene object has not been destroyed.</summary>
    private static bool Exists(SceneObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True while the component and its scene object have not been destroyed.</summary>
    private static bool Exists(Component? c) => c is not null && !c.SceneObject.IsDestroyed;

    /// <summary>
    /// The component itself while its object exists. Tweens without an existence test use it on the
    /// components they drive, so that a destroyed target fails the step as a destroyed transform does
    /// instead of being written to unseen.
    /// </summary>
    private static T Live<T>(T component)
        where T : Component =>
        component.SceneObject.IsDestroyed
            ? throw new MissingObjectException($"The scene object '{component.SceneObject.Name}' has been destroyed but is still being accessed.")
            : component;

    /// <summary>The first component of type <typeparamref name="T"/> on <paramref name="o"/>; a clear error when there is none.</summary>
    private static T Require<T>(SceneObject o)
        where T : class =>
        o.GetComponent<T>()
        ?? throw new InvalidOperationException($"The scene object '{o.Name}' has no {typeof(T).Name} for this tween to drive.");
}
