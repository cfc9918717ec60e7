/*
 * Checks how renderers share materials and when one gets a copy of its own, and how named colours
 * are stored on a material. Reading a renderer's Material makes the private copy, while reading
 * SharedMaterial does not, so the order of reads in these tests matters. The same rules are tried
 * on both mesh and blend shape renderers.
 */
using Mendland.Engine.Rendering;

namespace Mendland.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Renderer_HandsOutItsOwnCopy_LeavingTheSharedMaterialAndOtherRenderersAlone()
    {
        using var host = TestHost.Create();
        var shared = new Material("paint", Color.Red) { EmissionColor = Color.Blue };
        var a = host.CreateObject("a").AddComponent<MeshRenderer>();
        var b = host.CreateObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read copies the shared material and later reads return that same copy. From
        // then on SharedMaterial returns the copy too, so this renderer no longer follows changes
        // to the original.
        var own = a.Material;
        own.Color = Color.Green;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.True(a.HasOwnMaterial);
        Assert.Equal(Color.Blue, own.EmissionColor);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.False(b.HasOwnMaterial);
    }

    [Fact]
    public void AssigningMaterial_UsesItAsItIs_AndAssigningShared_DropsTheOwnCopy()
    {
        using var host = TestHost.Create();
        var r = host.CreateObject("r").AddComponent<BlendShapeRenderer>();
        var swapped = new Material("swapped");
        r.Material = swapped;
        Assert.Same(swapped, r.Material);

        var plain = new Material("plain");
        r.SharedMaterial = plain;
        // This must be checked before Material is read below, because that read makes a new copy.
        Assert.False(r.HasOwnMaterial);
        Assert.NotSame(plain, r.Material);
    }

    [Fact]
    public void RendererWithoutMaterial_HandsOutAWhiteOne()
    {
        using var host = TestHost.Create();
        var r = host.CreateObject("crate").AddComponent<MeshRenderer>();
        // Looking at SharedMaterial creates nothing; the read of Material below does, naming the
        // result after the object.
        Assert.Null(r.SharedMaterial);
        Assert.Equal(Color.White, r.Material.Color);
        Assert.Equal("crate (Instance)", r.Material.Name);
    }

    [Fact]
    public void NamedColours_MapOntoMainAndEmissionColour_OthersAreKept()
    {
        var m = new Material("m");
        m.SetColor("_Color", Color.Red);
        m.SetColor("_EmissionColor", Color.Yellow);
        m.SetColor("_RimColor", Color.Cyan);

        Assert.Equal(Color.Red, m.Color);
        Assert.Equal(Color.Yellow, m.EmissionColor);
        Assert.Equal(Color.Cyan, m.GetColor("_RimColor"));
        Assert.Equal(Color.Cyan, m.Clone().GetColor("_RimColor"));
        // The misspelt name was never set, so the lookup throws and names it instead of returning
        // a default colour.
        var e = Assert.Throws<KeyNotFoundException>(() => m.GetColor("_EmisionColor"));
        Assert.Contains("_EmisionColor", e.Message, StringComparison.Ordinal);
    }
}
