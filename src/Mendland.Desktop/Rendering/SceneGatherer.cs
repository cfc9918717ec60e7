using Mendland.Engine;

namespace Mendland.Desktop.Rendering;

/// <summary>Reads the scene into a <see cref="DrawList"/>. It never changes the scene.</summary>
internal static class SceneGatherer
{
    public static void Gather(Host host, MeshLibrary meshes, DrawList list)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(meshes);
        ArgumentNullException.ThrowIfNull(list);

        // The scene's own camera and drawables are read here as the engine gains them; until
        // then the picture is the default view of an empty world.
        list.Camera = CameraView.Default;
    }
}
