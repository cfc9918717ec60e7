namespace Mendland.Desktop.Tests.Launch;

[Collection(Mendland.Desktop.Tests.Window.GameInProcess.Name)]
public class ProgramTests
{
    private static (int Code, string Output, string Error) Run(string[] args, Func<string, string?> environment)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error, environment);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Help_PrintsTheUsage_AndSucceeds()
    {
        var (code, output, error) = Run(["--help"], _ => null);

        Assert.Equal(0, code);
        Assert.Contains("--screenshot FILE", output, StringComparison.Ordinal);
        Assert.Empty(error);
    }

    [Fact]
    public void ABadFlag_ExitsWithTwo_AndSaysWhy()
    {
        var (code, output, error) = Run(["--frame", "10"], _ => null);

        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.Equal("mendland: unknown option '--frame' (see --help)", error.Trim());
    }

    [SkippableFact]
    public void TheWindowWithoutADisplay_ExitsWithTwo_AndPointsToHeadless()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "only Linux needs a display server for the window");

        var (code, _, error) = Run(["--frames", "1"], _ => null);

        Assert.Equal(2, code);
        Assert.Contains("needs a display", error, StringComparison.Ordinal);
        Assert.Contains("--headless", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AHeadlessRun_StopsAfterTheFrames_AndPrintsItsFigures()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mendland-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, _) = Run(["--headless", "--frames", "120", "--seed", "42", "--stats", "--data-dir", folder], _ => null);

            Assert.Equal(0, code);
            string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("{\"mode\":\"headless\",\"frames\":120,\"sim_seconds\":2,", line, StringComparison.Ordinal);
            Assert.Contains("\"levels_finished\":0", line, StringComparison.Ordinal);
            Assert.Contains("\"seed\":42", line, StringComparison.Ordinal);
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
