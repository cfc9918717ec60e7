using System.Text.Json;
using Mendland.Desktop.Hosting;

namespace Mendland.Desktop.Tests.Hosting;

public class RunStatsTests
{
    [Fact]
    public void TheStatsLine_IsOneJsonObject_WithoutTheFiguresThatAreUnknown()
    {
        var stats = new RunStats { Mode = "headless", Frames = 600, GameSeconds = 10, WallSeconds = 0.5, Seed = 3 };

        string line = stats.ToJsonLine();

        Assert.DoesNotContain('\n', line);
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt64());
        Assert.Equal(1200, root.GetProperty("framesPerSecond").GetDouble());
        Assert.False(root.TryGetProperty("levelsFinished", out _));
        Assert.False(root.TryGetProperty("screenshot", out _));
    }
}
