using System.Numerics;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// A camera in engine terms: where it stands and how it is turned (looking along its rotated +z),
/// its vertical field of view in degrees, or, when orthographic, half the height it shows in world
/// units, and the nearest and farthest distances drawn.
/// </summary>
internal readonly record struct CameraView(
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView = 60f,
    bool Orthographic = false,
    float OrthographicSize = 5f,
    float Near = 0.3f,
    float Far = 1000f)
{
    /// <summary>The view while the scene has no camera of its own: above and behind the origin, looking down at it.</summary>
    public static CameraView Default { get; } =
        new(new Vector3(0f, 9f, -9f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f), 50f);

    /// <summary>The camera's projection in System.Numerics layout, for a view <paramref name="aspect"/> wide per unit of height.</summary>
    public Matrix4x4 Projection(float aspect) => Orthographic
        ? Matrix4x4.CreateOrthographic(2f * OrthographicSize * aspect, 2f * OrthographicSize, Near, Far)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, Near, Far);
}
