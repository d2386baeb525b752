using Ragyard.Platform.Ads;
using Ragyard.Platform.Os;
using Ragyard.Platform.Storage;

namespace Ragyard.Platform;

/// <summary>
/// The services the program builds once at start-up and hands down to the scene: the preference
/// store, the debug log, the system browser and the ad networks. Nothing of these is reached through a
/// global, and all of them outlive every scene.
/// </summary>
public sealed class GameServices : IDisposable
{
    /// <param name="ads">The ad networks; when null, networks with the desktop settings.</param>
    public GameServices(Preferences preferences, DebugLog log, AddressOpener addressOpener, AdNetworks? ads = null)
    {
        this.preferences = preferences;
        this.log = log;
        this.addressOpener = addressOpener;
        this.ads = ads ?? new AdNetworks(AdSettings.Desktop(), log);
    }

    /// <summary>The file names the game keeps in its data folder.</summary>
    public const string PreferencesFileName = "preferences.db", LogFileName = "ragyard.log";

    /// <summary>
    /// Opens the services on a data folder, where the preference store and the log file live; the ad
    /// networks serve house ads as <paramref name="adSettings"/> says (the desktop settings when null).
    /// </summary>
    public static GameServices Open(string dataDirectory, TextWriter? console = null, AdSettings? adSettings = null)
    {
        Directory.CreateDirectory(dataDirectory);
        var log = new DebugLog(Path.Combine(dataDirectory, LogFileName), console);
        var prefs = Preferences.Open(Path.Combine(dataDirectory, PreferencesFileName), log);
        return new GameServices(prefs, log, new AddressOpener(log), new AdNetworks(adSettings ?? AdSettings.Desktop(), log));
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

    /// <summary>The two ad networks' stand-ins and the house ads they serve.</summary>
    public AdNetworks ads { get; }
}
