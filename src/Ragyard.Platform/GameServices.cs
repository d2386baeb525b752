using Ragyard.Platform.Ads;
using Ragyard.Platform.Os;
using Ragyard.Platform.Storage;

namespace Ragyard.Platform;

/// <summary>
/// The services the program builds once at start-up and hands down to the scene: the preference
/// store, the debug log, the system browser, the network status and the ad networks. Nothing of these is reached through a
/// global, and all of them outlive every scene.
/// </summary>
public sealed class GameServices : IDisposable
{
    /// <param name="ads">The ad networks; when null, networks with the desktop settings.</param>
    /// <param name="network">Whether the machine is connected; when null, what the operating system says.</param>
    public GameServices(Preferences preferences, DebugLog log, AddressOpener addressOpener, AdNetworks? ads = null, NetworkStatus? network = null)
    {
        this.preferences = preferences;
        this.log = log;
        this.addressOpener = addressOpener;
        this.ads = ads ?? new AdNetworks(AdSettings.Desktop(), log);
        this.network = network ?? new NetworkStatus();
    }

    /// <summary>
    /// Set to any value, addresses are logged instead of opened: the test runs set it, so that no
    /// browser ever starts on the machine that runs them.
    /// </summary>
    public const string NoBrowserVariable = "RAGYARD_NO_BROWSER";

    /// <summary>The file names the game keeps in its data folder.</summary>
    public const string PreferencesFileName = "preferences.db", LogFileName = "ragyard.log";

    /// <summary>
    /// Opens the services on a data folder, where the preference store and the log file live; the ad
    /// networks serve house ads as <paramref name="adSettings"/> says (the desktop settings when null).
    /// </summary>
    /// <param name="launcher">Who receives the addresses that pass the opener's check; the system browser when null
    /// (unless <see cref="NoBrowserVariable"/> is set).</param>
    public static GameServices Open(string dataDirectory, TextWriter? console = null, AdSettings? adSettings = null,
        Action<string>? launcher = null, NetworkStatus? network = null)
    {
        Directory.CreateDirectory(dataDirectory);
        var log = new DebugLog(Path.Combine(dataDirectory, LogFileName), console);
        var prefs = Preferences.Open(Path.Combine(dataDirectory, PreferencesFileName), log);
        if (launcher == null && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(NoBrowserVariable)))
            launcher = address => log.Log($"Not opening {address} in a browser: {NoBrowserVariable} is set");
        return new GameServices(prefs, log, new AddressOpener(log, launcher), new AdNetworks(adSettings ?? AdSettings.Desktop(), log), network)
        {
            dataDirectory = Path.GetFullPath(dataDirectory),
        };
    }

    /// <summary>Closes the preference store and the log.</summary>
    public void Dispose()
    {
        preferences.Dispose();
        log.Dispose();
    }

    public Preferences preferences { get; }

    /// <summary>Which solver the scenes' physics runs on; <see cref="Physics.PhysicsBackendSetting"/> read at start-up unless set.</summary>
    public Physics.PhysicsBackend physicsBackend { get; init; } = Physics.PhysicsBackendSetting.FromEnvironment;
    public DebugLog log { get; }
    public AddressOpener addressOpener { get; }

    /// <summary>Whether the operating system reports a network connection.</summary>
    public NetworkStatus network { get; }

    /// <summary>The two ad networks' stand-ins and the house ads they serve.</summary>
    public AdNetworks ads { get; }

    /// <summary>
    /// The player's own props (the data folder's props folder), read once at start-up beside the
    /// shipped content; null when the program read none.
    /// </summary>
    public Content.PlayerProps? playerProps { get; set; }

    /// <summary>
    /// The data folder these services were opened on, as a full path; null for services kept in memory
    /// (a listing, a content check), which have no folder to keep anything in.
    /// </summary>
    public string? dataDirectory { get; init; }
}
