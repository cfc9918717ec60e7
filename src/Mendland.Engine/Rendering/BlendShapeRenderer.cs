using System.Numerics;

namespace Mendland.Engine.Rendering;

/// <summary>
/// Draws a <see cref="BlendShapeMesh"/> morphed by one weight per shape, each 0..100 (0 the base
/// shape, 100 the shape's full offsets), with the object's world matrix and its material (see
/// <see cref="MaterialRenderer"/>). <see cref="Version"/> changes whenever the drawn vertices
/// may have changed, so the front end recomputes (<see cref="ComputeVertices"/>) and uploads only then.
/// </summary>
public class BlendShapeRenderer : MaterialRenderer
{
    private BlendShapeMesh? _mesh;
    private float[] _weights = [];

    /// <summary>The morphing mesh; null draws nothing. Assigning another mesh sets every weight to 0.</summary>
    public BlendShapeMesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value))
            {
                return;
            }

            _mesh = value;
            _weights = value is null ? [] : new float[value.ShapeCount];
            Version++;
        }
    }

    /// <summary>Counts changes of the mesh and of the weights; it never goes back.</summary>
    public int Version { get; private set; }

    /// <summary>The number of blend shapes of the mesh (0 without one).</summary>
    public int BlendShapeCount => _weights.Length;

    /// <summary>The weight of shape <paramref name="index"/>, 0..100.</summary>
    public float GetBlendShapeWeight(int index)
    {
        CheckIndex(index);
        return _weights[index];
    }

    /// <summary>
    /// Sets the weight of shape <paramref name="index"/>; values outside 0..100 are clamped into it
    /// (a tween's last pass may overshoot). NaN is refused.
    /// </summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckIndex(index);
        if (float.IsNaN(weight))
        {
            throw new ArgumentOutOfRangeException(nameof(weight), weight, $"A blend shape weight must be a number (object '{SceneObject.Name}').");
        }

        weight = Math.Clamp(weight, 0f, 100f);
        if (_weights[index] != weight)
        {
            _weights[index] = weight;
            Version++;
        }
    }

    /// <summary>
    /// Writes the current morphed vertices, in the mesh's local units, into <paramref name="positions"/>
    /// and, unless empty, unit normals into <paramref name="normals"/>; each needs room for the
    /// mesh's vertex count. Allocates nothing. Without a mesh it writes nothing.
    /// </summary>
    public void ComputeVertices(Span<Vector3> positions, Span<Vector3> normals)
    {
        _mesh?.Compute(_weights, positions, normals);
    }

    internal override void LiveChanged(bool live) => RenderRegistry.For(Host).Set(this, live);

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_weights.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, _mesh is null
                ? $"Object '{SceneObject.Name}' has no blend-shape mesh."
                : $"Mesh \"{_mesh.Name}\" has {_weights.Length} blend shapes.");
        }
    }
}
