namespace Mendland.Engine.Rendering;

/// <summary>
/// A component that draws a surface with a material: the base of <see cref="MeshRenderer"/> and
/// <see cref="BlendShapeRenderer"/>. It is drawn while <see cref="IsDrawn"/> holds, with the
/// object's world matrix (scale included).
/// </summary>
/// <remarks>
/// Which material a renderer hands out: <see cref="SharedMaterial"/> is the material the renderer
/// draws with, as the scene assigned it, possibly shared with other renderers. The first read of
/// <see cref="Material"/> gives the renderer its own copy of that material (named
/// "<c>name</c> (Instance)"), which from then on is what it draws and what both properties return;
/// later reads return the same copy, so changing <c>renderer.Material.Color</c> colours this
/// renderer only. Assigning <see cref="Material"/> makes the given material the renderer's own
/// as it is (no copy is made); assigning <see cref="SharedMaterial"/> drops the own copy.
/// </remarks>
public abstract class MaterialRenderer : Component
{
    private Material? _material;
    private bool _ownsMaterial;

    /// <summary>The material drawn with; null draws a plain white surface. Assigning it drops the renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// The renderer's own material: on first read a copy of <see cref="SharedMaterial"/> (or a
    /// new white material when there is none) that only this renderer draws with. Assigning a
    /// material makes it the renderer's own without copying it.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial || _material is null)
            {
                var name = $"{_material?.Name ?? SceneObject.Name} (Instance)";
                _material = _material?.Clone(name) ?? new Material(name);
                _ownsMaterial = true;
            }

            return _material;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>True once the renderer draws with a material of its own (see <see cref="Material"/>).</summary>
    public bool HasOwnMaterial => _ownsMaterial;

    /// <summary>Whether the surface casts a shadow. True by default.</summary>
    public bool CastShadow { get; set; } = true;

    /// <summary>Hides the surface without disabling the component. True by default.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>True while the front end draws this surface: visible, enabled and on an active object.</summary>
    public bool IsDrawn => Visible && IsActiveAndEnabled;
}
