/*
 * Checks that the host's version counters move exactly with the changes a search could see, so
 * that a caller may keep search results while a version stands still. Each test runs a table of
 * changes against one host and compares the versions before and after every row. The rows share
 * that scene and build on each other, so their order matters. The first test covers the version of
 * the whole object set, the second those of one tag and of component types.
 */
namespace Mendland.Engine.Tests.Core;

public class SceneSearchTests
{
    [Fact]
    public void TheObjectSetVersion_MovesWithEveryChangeASearchCouldSee_AndTheFillingSearchesAgreeWithTheCopyingOnes()
    {
        using var host = TestHost.Create();
        var a = host.CreateObject("a");
        a.AddComponent<Recorder>();
        var tagged = new List<SceneObject>();
        var found = new List<Recorder>();
        int version = host.ObjectSetVersion;

        // Object "b" has to exist before it gets a component, and "same tag" only repeats the
        // value "retag" has just set. The destroy row runs a frame itself, because a destroy takes
        // effect there and not in the call.
        var changes = new (string What, Action Change, bool Moves)[]
        {
            ("create", () => host.CreateObject("b").Tag = "Bag", true),
            ("add component", () => host.FindObject("b")!.AddComponent<Recorder>(), true),
            ("retag", () => a.Tag = "Bag", true),
            ("same tag", () => a.Tag = "Bag", false),
            ("deactivate", () => a.SetActive(false), false),
            ("destroy", () => { host.FindObject("b")!.Destroy(); host.Frame(0.01); }, true),
        };

        foreach (var (what, change, moves) in changes)
        {
            change();
            Assert.True(moves == (host.ObjectSetVersion != version), what);
            // Read again after each row, so that a row is judged by its own change alone.
            version = host.ObjectSetVersion;
            tagged.Clear();
            host.FindObjectsWithTag("Bag", tagged);
            // The list still holds the last round's recorders, so the comparison below holds only
            // if this call replaces the contents.
            host.FindComponents(found);
            Assert.Equal(host.FindObjectsWithTag("Bag"), tagged);
            Assert.Equal(host.FindComponents<Recorder>(), found);
        }

        // Object a is inactive by now and still found by both searches, which is why deactivating
        // leaves the version alone.
        Assert.Equal([a], tagged);
        Assert.Single(found);
    }

    [Fact]
    public void TheVersionsOfOneTagAndOneComponentType_MoveOnlyWithChangesToThatTagOrType()
    {
        using var host = TestHost.Create();
        var a = host.CreateObject("a");
        a.Tag = "Bag";
        a.AddComponent<Recorder>();
        // The child goes with its parent, so destroying a later removes an Other as well as a
        // Recorder.
        var child = host.CreateObject("child", a);
        child.Tag = "Piece";
        child.AddComponent<Other>();

        // Each change, and whether it moves the versions of the tag "Bag", of Recorder, and of every component.
        var changes = new (string What, Action Change, bool Bag, bool Recorders, bool Components)[]
        {
            ("an untagged object", () => host.CreateObject("b"), false, false, false),
            ("another type's component", () => host.FindObject("b")!.AddComponent<Other>(), false, false, true),
            ("a recorder", () => host.FindObject("b")!.AddComponent<Recorder>(), false, true, true),
            ("a retag to the tag", () => host.FindObject("b")!.Tag = "Bag", true, false, false),
            ("the same tag again", () => host.FindObject("b")!.Tag = "Bag", false, false, false),
            ("a retag from the tag", () => host.FindObject("b")!.Tag = "Other", true, false, false),
            ("another tag's object", () => host.CreateObject("c").Tag = "Piece", false, false, false),
            ("a deactivation", () => a.SetActive(false), false, false, false),
            ("a destroy asked for", () => a.Destroy(), false, false, false),
            ("the destroy taking effect, with its child", () => host.Frame(0.01), true, true, true),
            ("a frame", () => host.Frame(0.01), false, false, false),
        };

        var bags = host.TagVersion("Bag");
        var recorders = host.ComponentSetVersion<Recorder>();
        var components = host.ComponentSetVersion<Component>();
        var tagged = new List<SceneObject>();
        var found = new List<Recorder>();
        foreach (var (what, change, bag, recorder, component) in changes)
        {
            // Both searches run before the change, so the lists hold the old results to compare
            // with afterwards.
            tagged.Clear();
            host.FindObjectsWithTag("Bag", tagged);
            host.FindComponents(found);
            change();
            Assert.True(bag == (host.TagVersion("Bag") != bags), what);
            Assert.True(recorder == (host.ComponentSetVersion<Recorder>() != recorders), what);
            Assert.True(component == (host.ComponentSetVersion<Component>() != components), what);

            // Where a version stands still, the search finds what it found before.
            if (!bag)
            {
                Assert.Equal(tagged, host.FindObjectsWithTag("Bag"));
            }

            if (!recorder)
            {
                Assert.Equal(found, host.FindComponents<Recorder>());
            }

            bags = host.TagVersion("Bag");
            recorders = host.ComponentSetVersion<Recorder>();
            components = host.ComponentSetVersion<Component>();
        }
    }

    /// <summary>
    /// A second component type, so that a row can move the version of all components while that of
    /// Recorder stands still.
    /// </summary>
    private sealed class Other : Component
    {
    }
}
