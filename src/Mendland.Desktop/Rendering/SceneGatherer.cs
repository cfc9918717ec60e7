/*
 * Turns the render registry's components into draw-list items once per picture, in one pass whose
 * order matters. The camera and light come first, because the shadow switch and the particles'
 * facing are read back from the list. Lit surfaces go next, and each one that casts is noted by
 * its topmost parent. Shadows wait until the last surface is noted, since one or many per object
 * depends on the joined width. Items are only appended, so the caller empties the list beforehand,
 * as Renderer does.
 */
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Rendering;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Reads the scene into a <see cref="DrawList"/>: the main camera and light, every drawn mesh and
/// blend-shape surface with its material, ground shadows, pictures and bars on quads, particles
/// facing the camera, and texts in the world. It never changes the scene: materials are read
/// through <see cref="MaterialRenderer.SharedMaterial"/>, which never makes a copy.
/// </summary>
internal sealed class SceneGatherer : IDisposable
{
    /// <summary>A surface wider than this (in world units) is ground or wall and casts no blob shadow.</summary>
    public const float MaxShadowWidth = 6f;

    /// <summary>An object whose surfaces together are at most this wide casts one shadow for all of them.</summary>
    public const float MaxGroupWidth = 3f;

    /// <summary>
    /// Stands in for the picture of a particle effect that has none of its own.
    /// </summary>
    private static readonly Sprite s_disc = Sprite.Circle("particle", Mendland.Engine.Color.White, 64f);

    /// <summary>
    /// Borrowed from the caller, who disposes it; only the morph meshes below belong to this class.
    /// </summary>
    private readonly MeshLibrary _meshes;
    private readonly BlendShapeMeshes _morphs = new();
    /// <summary>
    /// The joined box of each object's casting surfaces, keyed by the identity of its topmost
    /// transform. Valid for one Gather only.
    /// </summary>
    private readonly Dictionary<Transform, ShadowBounds> _groups = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The same surfaces one by one, kept because an object's full width is known only after its
    /// last surface.
    /// </summary>
    private readonly List<(Transform Root, ShadowBounds Bounds)> _casters = [];

    public SceneGatherer(MeshLibrary meshes)
    {
        _meshes = meshes;
    }

    /// <summary>The height of the ground that shadows fall on.</summary>
    public float GroundY { get; set; }

    public void Gather(Host host, DrawList list)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(list);
        var registry = RenderRegistry.For(host);
        GatherCameraAndLight(registry, list);
        // Boxes left from the picture before would widen the groups and cast shadows where things
        // used to be.
        _groups.Clear();
        _casters.Clear();

        foreach (var renderer in registry.MeshRenderers)
        {
            if (!renderer.IsDrawn || renderer.Mesh is not { } mesh)
            {
                continue;
            }

            var world = renderer.Transform.WorldMatrix;
            AddSurface(list, _meshes.Get(mesh), world, renderer.SharedMaterial);
            NoteCaster(renderer, mesh.BoundsMin, mesh.BoundsMax, world);
        }

        foreach (var renderer in registry.BlendShapeRenderers)
        {
            if (!renderer.IsDrawn || renderer.Mesh is null)
            {
                continue;
            }

            var world = renderer.Transform.WorldMatrix;
            // The bounds come from the same look-up as the mesh, so the shadow is measured from
            // what that look-up returns.
            AddSurface(list, _morphs.Get(renderer, out var min, out var max), world, renderer.SharedMaterial);
            NoteCaster(renderer, min, max, world);
        }

        _morphs.EndFrame();
        // Casters are noted whatever the light says; only here does its switch decide whether they
        // become shadows.
        if (list.CastShadows)
        {
            AddShadows(list);
        }

        foreach (var sprite in registry.SpriteRenderers)
        {
            if (sprite.Sprite is not { } picture || !sprite.IsActiveAndEnabled)
            {
                continue;
            }

            var size = picture.WorldSize;
            // A negative scale mirrors the picture about its own middle. That also turns the
            // quad's winding round, which the two-sided item allows for.
            var flip = Matrix4x4.CreateScale(sprite.FlipX ? -size.X : size.X, sprite.FlipY ? -size.Y : size.Y, 1f);
            list.Meshes.Add(new MeshItem(_meshes.Quad, flip * sprite.Transform.WorldMatrix, ColorConvert.ToColor(sprite.Color), Unlit: true, Sprite: picture, TwoSided: true, Label: true));
        }

        foreach (var bar in registry.WorldBars)
        {
            if (bar.IsActiveAndEnabled)
            {
                AddBar(list, bar);
            }
        }

        // This is the view before Renderer applies its nudge, so particles face the unshaken
        // camera.
        var cameraRotation = list.Camera.Rotation;
        foreach (var effect in registry.ParticleEffects)
        {
            if (!effect.IsActiveAndEnabled)
            {
                continue;
            }

            var picture = effect.Sprite ?? s_disc;
            foreach (ref readonly var particle in effect.Particles)
            {
                // Written as a negated comparison so that a size of NaN is skipped along with zero
                // and negative ones.
                if (!(particle.Size > 0f) || particle.Color.A <= 0f)
                {
                    continue;
                }

                // A quad facing the camera: turned as the camera is, its front looks back at it.
                var world = Matrix4x4.CreateScale(particle.Size) * Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(particle.Position);
                var color = ColorConvert.ToColor(particle.Color);
                // Alpha is held to 254, so no particle enters the list fully opaque: 255 becomes
                // 254, while 128 stays as it is.
                list.Meshes.Add(new MeshItem(_meshes.Quad, world, color with { A = Math.Min(color.A, (byte)254) }, Unlit: true, Sprite: picture, TwoSided: true));
            }
        }

        foreach (var text in registry.WorldTexts)
        {
            if (text.IsActiveAndEnabled && text.Text.Length > 0 && text.Color.A > 0f)
            {
                list.Texts.Add(new WorldTextItem(text.Transform.WorldMatrix, text.Text, text.FontSize, ColorConvert.ToColor(text.Color), ToAlign(text.Alignment)));
            }
        }

        // Comes after the loops above because sprites, bars and particles still take the library's
        // quad.
        _meshes.EndFrame();
    }

    public void Dispose() => _morphs.Dispose();

    /// <summary>
    /// Without a main camera the default view is used and the sky colour stays as the list had it;
    /// without a main light the light values and the shadow switch stay too.
    /// </summary>
    private static void GatherCameraAndLight(RenderRegistry registry, DrawList list)
    {
        if (registry.MainCamera is { } camera)
        {
            var t = camera.Transform;
            list.Camera = new CameraView(t.Position, t.Rotation, camera.FieldOfView, camera.Orthographic, camera.OrthographicSize, camera.NearClip, camera.FarClip);
            // The background is made opaque whatever alpha the camera's colour carries.
            list.Sky = ColorConvert.ToColor(camera.BackgroundColor.WithAlpha(1f));
        }
        else
        {
            list.Camera = CameraView.Default;
        }

        if (registry.MainLight is { } light)
        {
            var c = light.Color;
            list.LightDirection = light.Transform.Forward;
            // Intensity scales the direct light only; the ambient colour below is taken unscaled.
            list.LightColor = new Vector3(c.R, c.G, c.B) * light.Intensity;
            list.AmbientColor = new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B);
            list.CastShadows = light.CastShadows;
        }
    }

    /// <summary>
    /// A surface without a material is drawn white, lit and without glow. Negative emission is
    /// raised to 0, but there is no upper limit.
    /// </summary>
    private static void AddSurface(DrawList list, DrawMesh mesh, Matrix4x4 world, Material? material)
    {
        var color = material?.Color ?? Mendland.Engine.Color.White;
        var emission = material?.EmissionColor ?? Mendland.Engine.Color.Black;
        list.Meshes.Add(new MeshItem(
            mesh,
            world,
            ColorConvert.ToColor(color),
            new Vector3(Math.Max(emission.R, 0f), Math.Max(emission.G, 0f), Math.Max(emission.B, 0f)),
            material?.Unlit ?? false));
    }

    private void NoteCaster(MaterialRenderer renderer, Vector3 localMin, Vector3 localMax, Matrix4x4 world)
    {
        if (!renderer.CastShadow)
        {
            return;
        }

        var bounds = ShadowBounds.Of(localMin, localMax, world);
        // A surface left out here does not widen its object's group either, so a broad floor under
        // the same root leaves the props' grouping alone. A width of exactly 6 still casts.
        if (bounds.Width > MaxShadowWidth)
        {
            return;
        }

        var root = renderer.Transform;
        while (root.Parent is { } parent)
        {
            root = parent;
        }

        _casters.Add((root, bounds));
        _groups[root] = _groups.TryGetValue(root, out var group) ? group.Union(bounds) : bounds;
    }

    // One shadow per compact object (a character and its parts), one per surface for a spread-out
    // object (a level that holds many props).
    private void AddShadows(DrawList list)
    {
        // The two loops split at the same width, so an object is served by just one of them.
        // Surfaces spanning x 0 to 1 and 1.5 to 2.5 join to 2.5 and share a shadow; with the
        // second at 4 to 5 they join to 5 and cast one each.
        foreach (var group in _groups.Values)
        {
            if (group.Width <= MaxGroupWidth)
            {
                list.Shadows.Add(group.ToShadow(GroundY));
            }
        }

        foreach (var (root, bounds) in _casters)
        {
            if (_groups[root].Width > MaxGroupWidth)
            {
                list.Shadows.Add(bounds.ToShadow(GroundY));
            }
        }
    }

    private void AddBar(DrawList list, WorldBar bar)
    {
        var world = bar.Transform.WorldMatrix;
        var size = bar.Size;
        var background = Matrix4x4.CreateScale(size.X, size.Y, 1f) * world;
        list.Meshes.Add(new MeshItem(_meshes.Quad, background, ColorConvert.ToColor(bar.BackgroundColor), Unlit: true, TwoSided: true));
        float fill = bar.FillAmount;
        if (fill <= 0f)
        {
            return;
        }

        // The fill covers the part from the local −x edge; it sits a hair in front of the
        // background on both faces so that neither hides it.
        float width = size.X * fill;
        // With a size of 2 and a fill of 0.25 the width is 0.5 and the middle lies at -1 + 0.25 =
        // -0.75, so the fill spans -1 to -0.5.
        var offset = Matrix4x4.CreateScale(width, size.Y, 1f) * Matrix4x4.CreateTranslation((-size.X / 2f) + (width / 2f), 0f, 0f);
        // The shift is made in the bar's own space, before its world matrix, so it turns and
        // scales with the bar.
        list.Meshes.Add(new MeshItem(_meshes.Quad, Matrix4x4.CreateTranslation(0f, 0f, -0.002f) * offset * world, ColorConvert.ToColor(bar.FillColor), Unlit: true, TwoSided: true));
        list.Meshes.Add(new MeshItem(_meshes.Quad, Matrix4x4.CreateTranslation(0f, 0f, 0.002f) * offset * world, ColorConvert.ToColor(bar.FillColor), Unlit: true, TwoSided: true));
    }

    private static TextAlign ToAlign(WorldTextAlignment a) => a switch
    {
        WorldTextAlignment.Left => TextAlign.Left,
        WorldTextAlignment.Right => TextAlign.Right,
        _ => TextAlign.Center,
    };

    /// <summary>The world-space box of a surface, as far as its shadow needs it.</summary>
    internal readonly record struct ShadowBounds(Vector3 Min, Vector3 Max)
    {
        /// <summary>
        /// The larger horizontal extent; height plays no part.
        /// </summary>
        public float Width => MathF.Max(Max.X - Min.X, Max.Z - Min.Z);

        /// <summary>
        /// A turned box can have any corner outermost, so all eight are transformed. The bits of i
        /// pick the sides: 5 takes the largest X, smallest Y and largest Z.
        /// </summary>
        public static ShadowBounds Of(Vector3 localMin, Vector3 localMax, Matrix4x4 world)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? localMin.X : localMax.X, (i & 2) == 0 ? localMin.Y : localMax.Y, (i & 4) == 0 ? localMin.Z : localMax.Z);
                var p = Vector3.Transform(corner, world);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            return new ShadowBounds(min, max);
        }

        public ShadowBounds Union(ShadowBounds other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

        public ShadowItem ToShadow(float groundY)
        {
            // The shadow starts from the middle of the box at its lowest point and is a tenth
            // wider than it: a width of 2 gives 2.2.
            var centre = (Min + Max) / 2f;
            return new ShadowItem(new Vector3(centre.X, Min.Y, centre.Z), Width * 1.1f, groundY);
        }
    }
}
