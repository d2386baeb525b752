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
    /// A folder that cannot be created is still returned: the preference store and the log report
    /// that themselves and carry on in memory or on the console, which beats refusing to start.
    /// </remarks>
    public static string Resolve(string? commandLineOverride) =>
        Resolve(commandLineOverride, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Resolve(string?)"/>, reading environment variables through <paramref name="environment"/>.</summary>
    public static string Resolve(string? commandLineOverride, Func<string, string?> environment)
    {
        string folder = Choose(commandLineOverride, environment, CurrentSystem(), Environment.GetFolderPath);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Left for the store and the log to report when they try to write there (see remarks).
        }
        return folder;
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
