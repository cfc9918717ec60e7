namespace Mendland.Engine.Rendering;

/// <summary>Draws a <see cref="Mesh"/> with the object's world matrix and its material (see <see cref="MaterialRenderer"/>).</summary>
public class MeshRenderer : MaterialRenderer
{
    /// <summary>The mesh drawn; null draws nothing.</summary>
    public Mesh? Mesh { get; set; }

    internal override void LiveChanged(bool live) => RenderRegistry.For(Host).Set(this, live);
}
