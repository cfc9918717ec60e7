using System.Numerics;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Where engine points land on the window, computed with the same view and projection the 3D
/// pass draws with, so things drawn in 2D sit on the objects they belong to. Points behind the
/// camera have no place on the screen.
/// </summary>
internal readonly struct ScreenProjection
{
    private readonly Matrix4x4 _viewProjection;

    public ScreenProjection(CameraView camera, float width, float height)
    {
        Width = width;
        Height = height;
        var pose = CoordinateMirror.Camera(camera.Position, camera.Rotation);
        var view = Matrix4x4.CreateLookAt(pose.Position, pose.Target, pose.Up);
        _viewProjection = view * camera.Projection(width / MathF.Max(height, 1f));
        Camera = camera;
        Forward = Vector3.Transform(Vector3.UnitZ, camera.Rotation);
    }

    public float Width { get; }

    public float Height { get; }

    public CameraView Camera { get; }

    /// <summary>The camera's viewing direction in engine coordinates.</summary>
    public Vector3 Forward { get; }

    /// <summary>
    /// The pixel (origin top-left, y down) of <paramref name="enginePoint"/>, and its distance in
    /// front of the camera; false when the point is behind the camera or on its plane.
    /// </summary>
    public bool TryProject(Vector3 enginePoint, out Vector2 pixel, out float depth)
    {
        depth = Vector3.Dot(enginePoint - Camera.Position, Forward);
        var clip = Vector4.Transform(new Vector4(CoordinateMirror.Point(enginePoint), 1f), _viewProjection);
        if (depth <= 0f || clip.W <= 0f)
        {
            pixel = default;
            return false;
        }

        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        pixel = new Vector2((x + 1f) * 0.5f * Width, (1f - y) * 0.5f * Height);
        return true;
    }

    /// <summary>Pixels per world unit for something <paramref name="depth"/> units in front of the camera.</summary>
    public float PixelsPerUnit(float depth)
    {
        if (Camera.Orthographic)
        {
            return Height / (2f * Camera.OrthographicSize);
        }

        float halfHeight = depth * MathF.Tan(Camera.FieldOfView * MathF.PI / 360f);
        return halfHeight > 0f ? Height / (2f * halfHeight) : 0f;
    }
}
