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
            version = host.ObjectSetVersion;
            tagged.Clear();
            host.FindObjectsWithTag("Bag", tagged);
            host.FindComponents(found);
            Assert.Equal(host.FindObjectsWithTag("Bag"), tagged);
            Assert.Equal(host.FindComponents<Recorder>(), found);
        }

        Assert.Equal([a], tagged);
        Assert.Single(found);
    }
}
