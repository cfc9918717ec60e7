/*
 * Checks which components a host's render registry lists, how the main camera is picked, and how
 * drawn components limit the values set on them. The registry is obtained before any component
 * exists, so its lists have to follow components as they come and go. Deactivating and disabling
 * show at once, while destruction is checked after a frame.
 */
using System.Numerics;
using Mendland.Engine.Rendering;

namespace Mendland.Engine.Tests.Rendering;

public class RegistryTests
{
    [Fact]
    public void LiveComponents_AreListed_UntilDeactivatedDisabledOrDestroyed()
    {
        using var host = TestHost.Create();
        var registry = RenderRegistry.For(host);
        var a = host.CreateObject("a").AddComponent<MeshRenderer>();
        var label = host.CreateObject("label").AddComponent<WorldText>();
        var bar = host.CreateObject("bar").AddComponent<WorldBar>();
        Assert.Equal([a], registry.MeshRenderers);
        Assert.Equal([label], registry.WorldTexts);
        Assert.Equal([bar], registry.WorldBars);

        // Deactivating the object and disabling the component are separate switches, and either
        // one takes the component off its list.
        a.SceneObject.SetActive(false);
        label.Enabled = false;
        Assert.Empty(registry.MeshRenderers);
        Assert.Empty(registry.WorldTexts);

        bar.SceneObject.Destroy();
        host.Frame(0.016);
        Assert.Empty(registry.WorldBars);
        using var other = TestHost.Create();
        // Each host has its own registry, so two hosts never draw each other's components.
        Assert.NotSame(registry, RenderRegistry.For(other));
    }

    [Fact]
    public void MainCamera_IsTheTaggedOne_ElseTheFirstLive()
    {
        using var host = TestHost.Create();
        Assert.Null(Camera.FindMain(host));
        var first = host.CreateObject("first").AddComponent<Camera>();
        var tagged = host.CreateObject("tagged");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        // The tagged camera wins although it was created second.
        Assert.Same(main, Camera.FindMain(host));
        // The tag alone is not enough: an inactive camera is passed over and the first live one
        // takes its place.
        tagged.SetActive(false);
        Assert.Same(first, Camera.FindMain(host));
    }

    [Fact]
    public void DrawnValues_AreKeptWithinTheirRanges()
    {
        using var host = TestHost.Create();
        var o = host.CreateObject("o");
        var bar = o.AddComponent<WorldBar>();
        // Finite values outside the range are pulled to its nearest end. NaN has no nearest end,
        // so it throws.
        bar.FillAmount = 1.3f;
        Assert.Equal(1f, bar.FillAmount);
        bar.FillAmount = -0.2f;
        Assert.Equal(0f, bar.FillAmount);
        Assert.Throws<ArgumentOutOfRangeException>(() => bar.FillAmount = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => bar.Size = new Vector2(0, 1));

        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 200f;
        Assert.Equal(179f, camera.FieldOfView);
        camera.OrthographicSize = -3f;
        Assert.True(camera.OrthographicSize > 0f);
        // The near clip is refused here instead of being clamped as the field of view is.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClip = 5000f);

        var text = o.AddComponent<WorldText>();
        var v = text.Version;
        text.Text = "+3";
        // Setting the same text again is no change, so the two assignments raise the version once.
        text.Text = "+3";
        Assert.Equal(v + 1, text.Version);
        // Null is stored as an empty string, so readers of Text need no null check.
        text.Text = null!;
        Assert.Equal("", text.Text);
        Assert.Throws<ArgumentOutOfRangeException>(() => text.FontSize = 0f);
    }
}
