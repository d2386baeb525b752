namespace Ragyard.Platform.Os;

/// <summary>
/// Finds the folder where the game keeps what it remembers between runs (the preferences database
/// and the debug log).
/// </summary>
public static class DataFolder
{
    /// <summary>Environment variable that moves the data folder, for tests and portable installs.</summary>
    public const string EnvironmentVariable = "RAGYARD_DATA_DIR";

    internal enum HostSystem { Linux, Windows, MacOS }

    /// <summary>
    /// The data folder, as an absolute path, created if missing. The command-line override wins, then
    /// <see cref="EnvironmentVariable"/>, then the system's usual place: <c>$XDG_DATA_HOME/ragyard</c>
    /// or <c>~/.local/share/ragyard</c> on Linux and other Unix systems, the roaming application
    /// data folder's <c>Ragyard</c> on Windows, <c>~/Library/Application Support/Ragyard</c> on macOS.
    /// </summary>
    /// <remarks>
    /// A folder that cannot be created is still returned; <see cref="TryCreate"/> says why, so that the
    /// program can refuse it in one line before anything tries to open a file there.
    /// </remarks>
    public static string Resolve(string? commandLineOverride) =>
        Resolve(commandLineOverride, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Resolve(string?)"/>, reading environment variables through <paramref name="environment"/>.</summary>
    public static string Resolve(string? commandLineOverride, Func<string, string?> environment)
    {
        string folder = Choose(commandLineOverride, environment, CurrentSystem(), Environment.GetFolderPath);
        TryCreate(folder, out _);
        return folder;
    }

    /// <summary>
    /// Creates the folder and its parents when missing. False, with the reason in a few words, when it
    /// is a file, lies below a file or cannot be made.
    /// </summary>
    public static bool TryCreate(string folder, out string problem)
    {
        problem = "";
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = "it is not a usable path";
            return false;
        }
        if (File.Exists(full)) { problem = "it is a file, not a folder"; return false; }
        // The system says "already exists" or "not a directory" for a file in the way, without naming it.
        for (string? above = Path.GetDirectoryName(full); above != null; above = Path.GetDirectoryName(above))
        {
            if (Directory.Exists(above)) break;
            if (File.Exists(above)) { problem = $"{above} is a file, not a folder"; return false; }
        }
        try
        {
            Directory.CreateDirectory(full);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            problem = "cannot create it: permission denied";
        }
        catch (Exception e) when (e is IOException or NotSupportedException)
        {
            problem = "cannot create it: " + e.Message.TrimEnd('.');
        }
        return false;
    }

    /// <summary>The folder the rules pick, without touching the disk.</summary>
    internal static string Choose(
        string? commandLineOverride,
        Func<string, string?> environment,
        HostSystem system,
        Func<Environment.SpecialFolder, string> specialFolder)
    {
        if (!string.IsNullOrWhiteSpace(commandLineOverride)) return Path.GetFullPath(commandLineOverride);

        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        string home = specialFolder(Environment.SpecialFolder.UserProfile);
        switch (system)
        {
            case HostSystem.Windows:
                return Path.Combine(specialFolder(Environment.SpecialFolder.ApplicationData), "Ragyard");
            case HostSystem.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Ragyard");
            default:
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                string? xdgDataHome = environment("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
                    return Path.Combine(xdgDataHome, "ragyard");
                return Path.Combine(home, ".local", "share", "ragyard");
        }
    }

    static HostSystem CurrentSystem() =>
        OperatingSystem.IsWindows() ? HostSystem.Windows
        : OperatingSystem.IsMacOS() ? HostSystem.MacOS
        : HostSystem.Linux;
}
