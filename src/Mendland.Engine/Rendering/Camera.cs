namespace Mendland.Engine.Rendering;

/// <summary>
/// A view of the scene from the object's position, looking along its <see cref="Transform.Forward"/>
/// with its <see cref="Transform.Up"/> up. The front end draws through
/// <see cref="RenderRegistry.MainCamera"/>: the first live camera tagged <see cref="MainCameraTag"/>,
/// else the first live camera.
/// </summary>
public class Camera : Component
{
    /// <summary>The tag that marks the camera the scene is seen through.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _orthographicSize = 5f;
    private float _nearClip = 0.3f;
    private float _farClip = 1000f;

    /// <summary>Vertical field of view of the perspective view, degrees, kept within 1..179 (NaN is refused). 60 by default.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(Number(value, nameof(FieldOfView)), 1f, 179f);
    }

    /// <summary>Whether the view is orthographic (parallel) instead of perspective. False by default.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of the orthographic view, world units, at least 0.001 (NaN is refused). 5 by default.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = Math.Max(Number(value, nameof(OrthographicSize)), 0.001f);
    }

    /// <summary>The nearest drawn distance, world units, above 0. 0.3 by default.</summary>
    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = value > 0f && value < _farClip ? value : throw new ArgumentOutOfRangeException(nameof(NearClip), value, $"The near distance lies above 0 and below the far distance ({_farClip}).");
    }

    /// <summary>The farthest drawn distance, world units, beyond <see cref="NearClip"/>. 1000 by default.</summary>
    public float FarClip
    {
        get => _farClip;
        set => _farClip = value > _nearClip && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(FarClip), value, $"The far distance lies beyond the near distance ({_nearClip}).");
    }

    /// <summary>The colour behind everything drawn. Sky blue by default.</summary>
    public Color BackgroundColor { get; set; } = new(0.49f, 0.75f, 0.93f, 1f);

    /// <summary>The camera the scene of <paramref name="host"/> is seen through, or null (see the type's summary).</summary>
    public static Camera? FindMain(Host host) => RenderRegistry.For(host).MainCamera;

    internal override void LiveChanged(bool live) => RenderRegistry.For(Host).Set(this, live);

    private static float Number(float value, string what) =>
        float.IsNaN(value) ? throw new ArgumentOutOfRangeException(what, value, "Must be a number.") : value;
}
