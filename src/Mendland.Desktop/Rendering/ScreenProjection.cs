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

    // The sides of the view, in the drawing library's frame: a point p is on the seen side of a
    // plane when dot(plane.xyz, p) + plane.w >= 0, and plane.w is its distance from it.
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _front;

    public ScreenProjection(CameraView camera, float width, float height)
    {
        Width = width;
        Height = height;
        var pose = CoordinateMirror.Camera(camera.Position, camera.Rotation);
        var view = Matrix4x4.CreateLookAt(pose.Position, pose.Target, pose.Up);
        _viewProjection = view * camera.Projection(width / MathF.Max(height, 1f));
        Camera = camera;
        Forward = Vector3.Transform(Vector3.UnitZ, camera.Rotation);
        var m = _viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalized(w + x);
        _right = Normalized(w - x);
        _bottom = Normalized(w + y);
        _top = Normalized(w - y);
        _front = Normalized(w);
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

    /// <summary>
    /// False only when the sphere of <paramref name="radius"/> around <paramref name="engineCentre"/>
    /// lies wholly outside the window's sides or behind the camera, so that nothing of it can show.
    /// </summary>
    public bool MaySee(Vector3 engineCentre, float radius)
    {
        var p = new Vector4(CoordinateMirror.Point(engineCentre), 1f);
        return Vector4.Dot(_left, p) >= -radius
            && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius
            && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_front, p) >= -radius;
    }

    private static Vector4 Normalized(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : new Vector4(0f, 0f, 0f, 1f);
    }
}
