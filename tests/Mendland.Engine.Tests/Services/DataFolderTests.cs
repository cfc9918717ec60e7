/*
 * Checks how the data folder's path is chosen and how the folder is made. Resolve gets the
 * override, an environment lookup and the platform as arguments, so the Linux rules can be tested
 * without changing the process's environment. Prepare and Create touch the disk and are run inside
 * a temporary folder.
 */
using Mendland.Engine.Services;

namespace Mendland.Engine.Tests.Services;

public sealed class DataFolderTests
{
    /// <summary>
    /// DoNotVerify returns the path even where the folder does not exist.
    /// </summary>
    private static readonly string AppData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>
    /// An XDG_DATA_HOME that is missing, empty or relative gives way to HOME, and off Linux neither
    /// variable counts.
    /// </summary>
    public static TheoryData<string?, string?, string?, bool, string> Cases => new()
    {
        // override, XDG_DATA_HOME, HOME, Linux, expected
        { "/srv/games/md", "/xdg", "/home/ann", true, "/srv/games/md" },
        { null, "/xdg/data", "/home/ann", true, "/xdg/data/mendland" },
        { null, null, "/home/ann", true, "/home/ann/.local/share/mendland" },
        { null, "", "/home/ann", true, "/home/ann/.local/share/mendland" },
        { null, "relative/data", "/home/ann", true, "/home/ann/.local/share/mendland" },
        { null, "/xdg/data", "/home/ann", false, Path.Combine(AppData, "mendland") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_data_folder_follows_the_override_then_the_platform_rules(
        string? dataDir, string? xdg, string? home, bool isLinux, string expected)
    {
        // Inside this method the local function hides the System.Environment class.
        string? Environment(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };

        Assert.Equal(Path.GetFullPath(expected), DataFolder.Resolve(dataDir, Environment, isLinux));
    }

    [Fact]
    public void A_relative_override_is_made_absolute_and_an_empty_one_is_refused()
    {
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves", _ => null, isLinux: true));
        // A blank override counts as empty and is refused, with no fallback to HOME.
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(" ", _ => null, isLinux: true));
    }

    [Fact]
    public void Preparing_the_folder_creates_it_with_its_parents()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "a", "b", "mendland");

        Assert.Equal(folder, DataFolder.Prepare(folder));
        Assert.True(Directory.Exists(folder));
        // Create must also accept a folder that already exists.
        Assert.Equal(folder, DataFolder.Create(folder));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_named_in_the_error()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("taken"), "a file, not a folder");
        // The parent is a file, so creation fails whatever rights the user has.
        string folder = Path.Combine(temp.File("taken"), "mendland");

        var error = Assert.Throws<IOException>(() => DataFolder.Create(folder));
        Assert.Contains(folder, error.Message, StringComparison.Ordinal);
    }
}
