using Mendland.Engine;
using System.Numerics;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// The small shake of the view that stands for a light haptic tap on a screen that cannot
/// vibrate: a quick side-to-side jiggle of the camera that dies away within a fraction of a
/// second. It moves only what is drawn; the scene's camera is not touched.
/// </summary>
internal sealed class ViewNudge
{
    /// <summary>How long a nudge lasts, in seconds.</summary>
    public const double Duration = 0.18;

    /// <summary>How far the view moves at most, in world units.</summary>
    public const float Amplitude = 0.06f;

    private const double Frequency = 28.0;

    private double _age = double.PositiveInfinity;

    /// <summary>True while a nudge is under way.</summary>
    public bool IsActive => _age < Duration;

    /// <summary>Starts a nudge (a new one restarts it).</summary>
    public void Start() => _age = 0;

    /// <summary>Advances the nudge by <paramref name="seconds"/> of real time.</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0 && IsActive)
        {
            _age += seconds;
        }
    }

    /// <summary>The camera's offset now, along its own right and up axes, in world units.</summary>
    public Vector2 Offset()
    {
        if (!IsActive)
        {
            return Vector2.Zero;
        }

        double fade = 1.0 - (_age / Duration);
        double phase = _age * Frequency * 2.0 * Math.PI;
        return new Vector2((float)(Math.Sin(phase) * fade * Amplitude), (float)(Math.Sin(phase * 0.5) * fade * Amplitude * 0.5));
    }

    /// <summary>The camera moved by the current offset.</summary>
    public CameraView Apply(CameraView camera)
    {
        var offset = Offset();
        if (offset == Vector2.Zero)
        {
            return camera;
        }

        var right = Vector3.Transform(Vector3.UnitX, camera.Rotation);
        var up = Vector3.Transform(Axis.Up, camera.Rotation);
        return camera with { Position = camera.Position + (right * offset.X) + (up * offset.Y) };
    }
}
