/*
 * Builds the character in each workshop outfit and compares its detailed meshes with their coarse
 * forms, read from the host's render registry.
 */
using Mendland.Engine.Rendering;
using Mendland.Game.Content.Templates;
using Mendland.Game.Flow;

namespace Mendland.Game.Tests.Characters;

public class CharacterModelTests
{
    [Fact]
    public void TheModelsRoundParts_HaveCoarseFormsWithFewerTrianglesThatStayCloseToTheirShape()
    {
        for (int outfit = 0; outfit < Workshop.Outfits.Count; outfit++)
        {
            // A new host per outfit keeps the registry to one character; sharing one would add up
            // the mesh counts.
            using var test = new GameTestHost();
            test.Host.Instantiate(CharacterTemplate.Create(outfit, CharacterTemplate.Speed), System.Numerics.Vector3.Zero);
            var meshes = RenderRegistry.For(test.Host).MeshRenderers.Select(r => r.Mesh!).Where(m => m.Coarse is not null).ToList();

            // The body, both legs and both arms; the hammer is small and plain already.
            Assert.Equal(5, meshes.Count);
            foreach (var mesh in meshes)
            {
                var coarse = mesh.Coarse!;
                // A mesh of 1000 triangles may keep at most 600.
                Assert.InRange(coarse.TriangleCount, 1, mesh.TriangleCount * 0.6f);
                Assert.InRange(mesh.CoarseDeviation, 0.001f, 0.02f);
                // Matching bottom and top to three decimals keeps the figure's height the same in
                // both forms.
                Assert.Equal(mesh.BoundsMin.Y, coarse.BoundsMin.Y, 3);
                Assert.Equal(mesh.BoundsMax.Y, coarse.BoundsMax.Y, 3);
            }
        }
    }
}
