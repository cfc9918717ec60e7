using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Rendering;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The arrow that the first level's hints point with: a glowing gold arrow whose tip is the
/// object's origin, pointing down at the thing the shown hint speaks of. It has no collider and
/// casts no shadow, so it takes no part in play. It starts hidden; the level flow places it.
/// </summary>
public static class HintArrow
{
    /// <summary>The arrow object's name.</summary>
    public const string Name = "HintArrow";

    /// <summary>Builds the hidden arrow in the scene.</summary>
    public static Transform Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var gold = Color.FromHex("#FFC83D");
        var mesh = new MeshBuilder()
            .Add(Mesh.Cone(0.42f, 0.56f, 20), new Vector3(0f, 0.28f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), Vector3.One, gold)
            .Add(Mesh.Cylinder(0.17f, 0.56f, 16), new Vector3(0f, 0.84f, 0f), gold)
            .Build(Name);
        var root = host.CreateObject(Name);
        var model = LevelParts.Model(host, "Arrow", root, mesh, new Material(Name) { EmissionColor = new Color(0.4f, 0.3f, 0.05f) }, Vector3.Zero);
        model.GetComponent<MeshRenderer>()!.CastShadow = false;
        root.SetActive(false);
        return root.Transform;
    }
}
