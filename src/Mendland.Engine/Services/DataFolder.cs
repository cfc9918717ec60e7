namespace Mendland.Engine.Services;

/// <summary>
/// Finds the folder that holds the game's stored settings, events file and logs.
/// </summary>
/// <remarks>
/// A folder given on the command line (<c>--data-dir</c>) wins. Otherwise on Linux it is
/// <c>$XDG_DATA_HOME/mendland</c>, or <c>~/.local/share/mendland</c> when that variable is unset,
/// empty or not an absolute path (a relative value is invalid and ignored, as the XDG rules say);
/// the home is <c>$HOME</c> when it is an absolute path, else the user's home in the account
/// database; with neither there is no data folder and the caller must give one. Elsewhere it is
/// <c>mendland</c> in the platform's application-data folder.
/// </remarks>
public static class DataFolder
{
    /// <summary>The name of the game's own folder inside the user's data folder.</summary>
    public const string FolderName = "mendland";

    /// <summary>Resolves the data folder for this process, without creating it.</summary>
    /// <param name="dataDirOverride">The folder given with <c>--data-dir</c>, or null.</param>
    public static string Resolve(string? dataDirOverride) =>
        Resolve(dataDirOverride, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    /// <summary>
    /// Resolves the data folder from the given environment, without creating it. The folder is
    /// returned as a full path.
    /// </summary>
    /// <param name="dataDirOverride">The folder given with <c>--data-dir</c>, or null.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="isLinux">Whether the XDG rules apply.</param>
    /// <exception cref="ArgumentException">The override is empty or blank.</exception>
    /// <exception cref="InvalidOperationException">No home or application-data folder is known.</exception>
    public static string Resolve(string? dataDirOverride, Func<string, string?> environment, bool isLinux) =>
        Resolve(dataDirOverride, environment, isLinux, AccountHome);

    /// <summary>
    /// Resolves the data folder from the given environment and account home, without creating it.
    /// </summary>
    /// <param name="dataDirOverride">The folder given with <c>--data-dir</c>, or null.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="isLinux">Whether the XDG rules apply.</param>
    /// <param name="accountHome">The user's home in the account database, or null when it has none.</param>
    /// <exception cref="ArgumentException">The override is empty or blank.</exception>
    /// <exception cref="InvalidOperationException">No home or application-data folder is known.</exception>
    public static string Resolve(string? dataDirOverride, Func<string, string?> environment, bool isLinux, Func<string?> accountHome)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(accountHome);

        if (dataDirOverride is not null)
        {
            if (string.IsNullOrWhiteSpace(dataDirOverride))
            {
                throw new ArgumentException("The data folder given with --data-dir is empty.", nameof(dataDirOverride));
            }

            return Path.GetFullPath(dataDirOverride);
        }

        if (isLinux)
        {
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.GetFullPath(Path.Combine(xdg, FolderName));
            }

            string? home = environment("HOME");
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            {
                home = accountHome();
            }

            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            {
                throw new InvalidOperationException(
                    "No home folder is known (HOME is unset or not an absolute path, and the account has no home); " +
                    "give a data folder with --data-dir DIR.");
            }

            return Path.GetFullPath(Path.Combine(home, ".local", "share", FolderName));
        }

        string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(appData))
        {
            throw new InvalidOperationException(
                "No application-data folder is known; give a data folder with --data-dir DIR.");
        }

        return Path.GetFullPath(Path.Combine(appData, FolderName));
    }

    // .NET answers the user profile from HOME first and from the account database when HOME is
    // unset; HOME was looked at already, so only the second answer is new here.
    private static string? AccountHome()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return home.Length == 0 ? null : home;
    }

    /// <summary>Resolves the data folder for this process and creates it when it does not exist.</summary>
    /// <param name="dataDirOverride">The folder given with <c>--data-dir</c>, or null.</param>
    /// <returns>The full path of the existing folder.</returns>
    /// <exception cref="IOException">The folder cannot be created; the message names it.</exception>
    public static string Prepare(string? dataDirOverride) => Create(Resolve(dataDirOverride));

    // The code of a file system mounted read-only.
    private const int ReadOnlyFileSystem = 30;

    /// <summary>
    /// Why files cannot be made in <paramref name="folder"/> (a read-only folder or file system), or
    /// null when they can. A full disk is not such a reason: the files then fail one by one and are
    /// tried again.
    /// </summary>
    public static string? WriteProblem(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        string probe = Path.Combine(folder, ".write-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            return e.Message;
        }
        catch (IOException e) when (e.HResult == ReadOnlyFileSystem)
        {
            return e.Message;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Creates the given folder (and its parents) when it does not exist yet.</summary>
    /// <returns>The full path of the existing folder.</returns>
    /// <exception cref="IOException">The folder cannot be created; the message names it.</exception>
    public static string Create(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        string full = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The data folder '{full}' cannot be created: {e.Message}", e);
        }

        return full;
    }
}
