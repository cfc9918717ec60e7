using Mendland.Engine.Rendering;
using Mendland.Game.Content;
using Mendland.Game.Content.Levels;

namespace Mendland.Game.Tests.Content;

/// <summary>
/// A level's meshes are built once and shared: the same layout built again (the level played
/// again, or the layout coming round again) draws with the very same meshes, so a reload builds
/// only the scene; the ground and its hedges follow the layout's size.
/// </summary>
public class SharedMeshTests
{
    [Fact]
    public void ALayoutBuiltAgain_DrawsEveryMeshRendererWithTheSameMesh()
    {
        var farm = LevelLibrary.Shipped.ForLevel(29);
        var first = MeshesOf(farm, 29);
        var second = MeshesOf(farm, 29);

        Assert.NotEmpty(first);
        Assert.Equal(first.Select(m => m.Name), second.Select(m => m.Name));
        for (var i = 0; i < first.Count; i++)
        {
            Assert.True(ReferenceEquals(first[i].Mesh, second[i].Mesh), $"'{first[i].Name}' was given a mesh of its own in the second build.");
        }
    }

    [Fact]
    public void LayoutsOfAnotherSize_GetAGroundAndHedgesOfTheirSize()
    {
        var meadow = LevelLibrary.Shipped.Layouts[0];
        var farm = LevelLibrary.Shipped.Layouts[4];
        Assert.NotEqual(meadow.GroundSize, farm.GroundSize);

        string[] sized = ["Ground", "BorderNorth", "BorderSouth", "BorderEast", "BorderWest"];
        var small = MeshesOf(meadow, 1).Where(m => sized.Contains(m.Name)).ToList();
        var large = MeshesOf(farm, 5).Where(m => sized.Contains(m.Name)).ToList();

        Assert.Equal(sized.Length, small.Count);
        Assert.Equal(small.Select(m => m.Name), large.Select(m => m.Name));
        for (var i = 0; i < small.Count; i++)
        {
            var a = small[i].Mesh;
            var b = large[i].Mesh;
            Assert.NotSame(a, b);

            // The larger field's ground and hedges reach farther along at least one side.
            var grows = (b.BoundsMax - b.BoundsMin) - (a.BoundsMax - a.BoundsMin);
            Assert.True(grows.X > 0.5f || grows.Z > 0.5f, $"'{small[i].Name}' did not follow the field's size: {grows}.");
        }
    }

    /// <summary>The objects with a mesh renderer in a fresh build of the layout, in the scene's order.</summary>
    private static List<(string Name, Mesh Mesh)> MeshesOf(LevelLayout layout, int level)
    {
        using var test = new GameTestHost();
        GameScene.BuildLevel(test.Host, layout, level, new GameOptions());
        var meshes = new List<(string, Mesh)>();
        foreach (var o in test.Host.AllObjects())
        {
            if (o.GetComponent<MeshRenderer>() is { Mesh: { } mesh })
            {
                meshes.Add((o.Name, mesh));
            }
        }

        return meshes;
    }
}
