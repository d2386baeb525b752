using Ragyard.Platform.Os;
using Ragyard.Platform.Storage;

namespace Ragyard.Platform;

/// <summary>
/// The services the program builds once at start-up and hands down to the scene: the preference
/// store, the debug log and the system browser. Nothing of these is reached through a global.
/// </summary>
public sealed class GameServices : IDisposable
{
    public GameServices(Preferences preferences, DebugLog log, AddressOpener addressOpener)
    {
        this.preferences = preferences;
        this.log = log;
        this.addressOpener = addressOpener;
    }

    /// <summary>The file names the game keeps in its data folder.</summary>
    public const string PreferencesFileName = "preferences.db", LogFileName = "ragyard.log";

    /// <summary>Opens the services on a data folder: the preference store and the log file live there.</summary>
    public static GameServices Open(string dataDirectory, TextWriter? console = null)
    {
        Directory.CreateDirectory(dataDirectory);
        var log = new DebugLog(Path.Combine(dataDirectory, LogFileName), console);
        var prefs = Preferences.Open(Path.Combine(dataDirectory, PreferencesFileName), log);
        return new GameServices(prefs, log, new AddressOpener(log));
    }

    /// <summary>Closes the preference store and the log.</summary>
    public void Dispose()
    {
        preferences.Dispose();
        log.Dispose();
    }

    public Preferences preferences { get; }
    public DebugLog log { get; }
    public AddressOpener addressOpener { get; }
}
