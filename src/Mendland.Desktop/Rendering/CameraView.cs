using System.Numerics;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// A camera in engine terms: where it stands and how it is turned (looking along its rotated +z),
/// its vertical field of view in degrees, or, when orthographic, half the height it shows in world
/// units.
/// </summary>
internal readonly record struct CameraView(Vector3 Position, Quaternion Rotation, float FieldOfView = 50f, bool Orthographic = false, float OrthographicSize = 5f)
{
    /// <summary>The view while the scene has no camera of its own: above and behind the origin, looking down at it.</summary>
    public static CameraView Default { get; } =
        new(new Vector3(0f, 9f, -9f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f));
}
