/*
 * Holds the table of flags against the three places that depend on it: the parser, the usage text
 * and the README. For the parser, each flag's command line is parsed with and without the flag and
 * the resulting options are compared. The README test compares the list between two marker lines
 * with the one MarkdownList builds, or writes it there when the environment variable asks for
 * that.
 */
using System.Text;
using System.Text.RegularExpressions;
using Mendland.Desktop.Launch;

namespace Mendland.Desktop.Tests.Launch;

/// <summary>
/// The table of flags is the one place a flag is written: each flag sets something of its own,
/// the usage shows each of them, and the README's list of flags is the one made from the table.
/// </summary>
public sealed class LaunchFlagsTests : IDisposable
{
    /// <summary>Set to 1, the README test writes the README's list of flags from the table instead of comparing it (tools/readme-flags.sh does so).</summary>
    public const string WriteReadmeVariable = "MENDLAND_WRITE_README_FLAGS";

    /// <summary>
    /// Both markers are searched for letter by letter, so a change here needs the same change in
    /// the README, or the list is no longer found.
    /// </summary>
    private const string ListStart = "<!-- The list of flags is made from src/Mendland.Desktop/Launch/LaunchFlags.cs by tools/readme-flags.sh: change it there. -->";
    private const string ListEnd = "<!-- End of the list of flags. -->";

    private readonly TempFolder _folder = new("flag-table");

    public LaunchFlagsTests()
    {
        // The replay lines below name this file; one byte is enough, since parsing does not read a
        // recording.
        File.WriteAllBytes(_folder.Path("run.mrp"), [1]);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EveryFlag_SetsSomethingOfItsOwn()
    {
        // Each flag given on a line that it needs (BASE) against that line alone. DIR is the test's folder.
        var lines = new Dictionary<string, (string Base, string WithFlag)>(StringComparer.Ordinal)
        {
            // The first text holds what the flag needs in order to be accepted, such as --autoplay
            // for --levels; the difference between the two results is then the flag's own doing.
            ["--data-dir"] = ("", "--data-dir DIR/data"),
            ["--headless"] = ("", "--headless"),
            ["--frames"] = ("", "--frames 7"),
            ["--autoplay"] = ("", "--autoplay"),
            ["--autoplay-upgrades"] = ("--autoplay", "--autoplay --autoplay-upgrades"),
            ["--levels"] = ("--autoplay", "--autoplay --levels 2"),
            ["--level"] = ("", "--level 4"),
            ["--seed"] = ("", "--seed 9"),
            ["--screenshot"] = ("", "--screenshot DIR/a.png"),
            ["--screenshot-at"] = ("", "--screenshot-at 3:DIR/b.png"),
            ["--window"] = ("", "--window 900x700"),
            ["--stats"] = ("", "--stats"),
            ["--verbose"] = ("", "--verbose"),
            ["--record"] = ("", "--record DIR/new.mrp"),
            ["--replay"] = ("", "--replay DIR/run.mrp"),
            ["--verify"] = ("--replay DIR/run.mrp", "--replay DIR/run.mrp --verify"),
        };

        // Keyed by the options themselves, which compare by value, so two flags with the same
        // effect collide.
        var results = new Dictionary<LaunchOptions, string>();
        foreach (var flag in LaunchFlags.All.Where(f => !f.IsAnswered))
        {
            // A flag added to the table fails here until it gets a command line above.
            Assert.True(lines.TryGetValue(flag.Name, out var line), $"{flag.Name} is in the table but not in this test: add a command line that gives it");
            var without = Parse(line.Base);
            var with = Parse(line.WithFlag);
            Assert.NotEqual(without, with);
            Assert.True(results.TryAdd(with, flag.Name), $"{flag.Name} sets the same options as {results.GetValueOrDefault(with)}");
        }
    }

    [Fact]
    public void TheUsage_ShowsEveryFlag_WithItsHelp_InTheTablesOrder()
    {
        string usage = LaunchOptionsParser.Usage;
        // Where the last flag's line begins. Each search starts from there, so a flag that stands
        // before its predecessor in the usage is not found.
        int at = 0;
        foreach (var flag in LaunchFlags.All)
        {
            // The space or line end after the name keeps a flag from matching a longer one that
            // begins the same, as --screenshot does with --screenshot-at.
            var line = Regex.Match(usage[at..], $"^  {Regex.Escape(flag.Shown)}( |$)", RegexOptions.Multiline);
            Assert.True(line.Success, $"{flag.Shown} starts a line of the usage, after the flags before it");
            // The index counts from the start of the slice, so it is added to the position, not
            // put in its place.
            at += line.Index;
            foreach (string help in flag.Help.Split('\n'))
            {
                // Each line of the help must end a line of the usage, at or after the flag's own
                // line.
                Assert.Contains(help + "\n", usage[at..], StringComparison.Ordinal);
            }
        }
    }

    [Fact]
    public void TheReadmesListOfFlags_IsTheOneMadeFromTheTable()
    {
        string path = Path.Combine(ProgramTests.RepositoryRoot(), "README.md");
        // With line endings made alike, a checkout with Windows endings compares equal too.
        string readme = File.ReadAllText(path).ReplaceLineEndings("\n");
        int start = readme.IndexOf(ListStart, StringComparison.Ordinal);
        int end = readme.IndexOf(ListEnd, StringComparison.Ordinal);
        // IndexOf gives -1 for a missing marker, and both conditions together also refuse markers
        // in the wrong order.
        Assert.True(start >= 0 && end > start, $"the README marks its list of flags with the lines '{ListStart}' and '{ListEnd}'");

        // MarkdownList ends with a line break, so the one added here leaves a blank line before
        // the end marker. Both markers are part of the text, as they are in the kept one.
        string made = ListStart + "\n\n" + MarkdownList() + "\n" + ListEnd;
        string kept = readme[start..(end + ListEnd.Length)];
        if (Environment.GetEnvironmentVariable(WriteReadmeVariable) == "1")
        {
            // Only the part from marker to marker is replaced; the text before and after it stays.
            File.WriteAllText(path, readme[..start] + made + readme[(end + ListEnd.Length)..]);
            return;
        }

        Assert.True(
            made == kept,
            "The README's list of flags differs from the table in src/Mendland.Desktop/Launch/LaunchFlags.cs. Change a flag in the table, "
            + "then write the README's list again with tools/readme-flags.sh and commit the README. The list made from the table is:\n" + made);
    }

    /// <summary>The README's list: a Markdown table of each flag and its README text.</summary>
    internal static string MarkdownList()
    {
        var text = new StringBuilder("| Flag | Meaning |\n|---|---|\n");
        foreach (var flag in LaunchFlags.All)
        {
            text.Append("| `").Append(flag.Shown).Append("` | ").Append(flag.Readme).Append(" |\n");
        }

        return text.ToString();
    }

    private LaunchOptions Parse(string commandLine)
    {
        // An empty command line splits into no arguments at all, which serves as the base for most
        // flags.
        var parse = LaunchOptionsParser.Parse(commandLine.Replace("DIR", _folder.FullName, StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // Checked first, so that a mistake in a test line shows the parser's message instead of a
        // null result.
        Assert.True(parse.Error is null, $"'{commandLine}': {parse.Error}");
        return parse.Options!;
    }
}
