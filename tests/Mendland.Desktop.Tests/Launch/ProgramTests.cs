/*
 * Calls the program's entry point inside the test process and checks the exit code together with
 * what was written: 0 with text on the output writer, or 2 with a reason on the error writer. The
 * environment is handed in as a function, so a test decides which variables exist; here every
 * lookup answers null. Tests that play frames get a temporary folder of their own, deleted in a
 * finally block. RepositoryRoot climbs to the solution's folder, where the version check reads the
 * declared version.
 */
namespace Mendland.Desktop.Tests.Launch;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, so these
/// in-process runs do not overlap with the others in it.
/// </summary>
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
        // With every variable null no display can be found on Linux; elsewhere the same arguments
        // would go on to open a window.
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
            // 120 frames come out as 2 simulated seconds, so a headless frame is a sixtieth of a
            // second.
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
            // The run itself creates the folder. If it failed before that, an unconditional delete
            // would throw and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void Version_PrintsTheOneVersionOfTheBuild_AndSucceeds()
    {
        // "x" is no number for a seed, yet the exit code must be 0: --version wins even over a bad
        // value before it.
        var (code, output, error) = Run(["--seed", "x", "--version"], _ => null);

        Assert.Equal(0, code);
        Assert.Empty(error);
        string props = File.ReadAllText(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        var declared = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Equal("mendland " + declared, output.Trim());
        foreach (var assembly in new[] { typeof(Program).Assembly, typeof(Engine.Host).Assembly, typeof(Game.Flow.GameManager).Assembly })
        {
            Assert.Equal(declared, assembly.GetName().Version!.ToString(3));
        }
    }

    [Fact]
    public void WithoutAUsableHomeOrADataFolder_TheRunSaysSo_NamesTheFlag_AndExitsWithTwo()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Calls Program.Run directly because the local helper does not pass accountHome; both
        // sources of a home folder have to be empty here.
        int code = Program.Run(["--headless", "--frames", "1"], output, error, _ => null, accountHome: () => null);

        Assert.Equal(2, code);
        Assert.Empty(output.ToString());
        Assert.StartsWith("mendland: No home folder is known", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("--data-dir", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondCopyOnAFolderInUse_SaysSo_AndExitsWithTwo_WithoutTouchingTheSettings()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mendland-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "settings.json"), "{ \"Level\": 7 }");
            // The lock refuses a second holder even within one process, so no second process is
            // needed to stand for the other copy.
            using (Engine.Services.DataFolderLock.Acquire(folder))
            {
                var (code, output, error) = Run(["--headless", "--frames", "5", "--data-dir", folder], _ => null);

                Assert.Equal(2, code);
                Assert.Empty(output);
                Assert.Contains("is in use by another copy of the game", error, StringComparison.Ordinal);
            }

            // Read before the next run, which gets the folder and is free to write its settings.
            Assert.Equal("{ \"Level\": 7 }", File.ReadAllText(Path.Combine(folder, "settings.json")));
            // The same arguments succeed once the lock is released, which shows that the lock
            // alone caused the refusal.
            Assert.Equal(0, Run(["--headless", "--frames", "5", "--data-dir", folder], _ => null).Code);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The root is where the solution is: the tests folder has a Directory.Build.props of its own.
    internal static string RepositoryRoot()
    {
        // Parent is null at the drive's root, which ends the climb and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mendland.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository's Mendland.slnx was not found above the test folder");
    }
}
