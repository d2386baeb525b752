using System.Numerics;
using Ragyard.Game.Ads;
using Ragyard.Game.Menus;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Storage;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Menus;

/// <summary>
/// The real main menu in the headless host, clicked the way a player clicks: the pointer goes down on
/// the middle of a button and comes up there, each in a frame of its own, so whatever lies over the
/// button (a modal panel, the tutorial's overlay) gets the click instead.
/// </summary>
internal sealed class MenuSession : IDisposable
{
    public const string Main = "MainMenu/MainPanel", Store = "MainMenu/StorePanel", ParkStore = Store + "/MapStores/ParkStore";

    public readonly MapSession session;

    /// <param name="prefs">Preferences written before the menu loads; none is a fresh install.</param>
    /// <param name="ads">The house ads' settings; by default every ad loads at once.</param>
    /// <param name="dataDirectory">Where the preferences are kept, for a run that follows another; a fresh folder when null.</param>
    public MenuSession(IReadOnlyDictionary<string, int>? prefs = null, AdSettings? ads = null, Action<HeadlessHost>? beforeFirstFrame = null, string? dataDirectory = null)
    {
        session = new MapSession(SceneNames.MainMenu, prefs ?? new Dictionary<string, int>(), ads ?? AdSettings.Instant(), h => beforeFirstFrame?.Invoke(h), dataDirectory);
        // The networks start in the first frame and report their loads in the next.
        Step();
    }

    public HeadlessHost host => session.host;
    public Scene scene => session.scene;
    public Preferences prefs => host.services.preferences;
    public AdNetworks networks => host.services.ads;
    public AdsScript facade => AdsScript.instance ?? throw new InvalidOperationException("no ad facade");

    public void Step(int frames = 1) => host.Step(frames);

    public SceneObject At(string path) => session.At(path);

    /// <summary>The object at a path, or null where nothing (alive) is.</summary>
    public SceneObject? Maybe(string path)
    {
        try { return session.At(path); }
        catch (ArgumentException) { return null; }
    }

    public bool Shows(string path) => Maybe(path)?.activeInHierarchy == true;

    /// <summary>Where a UI object is on the screen now, laid out afresh (it may have just come into view).</summary>
    public Vector2 CentreOf(string path)
    {
        scene.ui.Layout(scene.input.screenWidth, scene.input.screenHeight);
        return At(path).GetComponent<RectTransform>()!.screenRect.center;
    }

    /// <summary>
    /// Clicks the middle of the UI object at <paramref name="path"/> with the pointer; fails when something
    /// else is under the pointer there.
    /// </summary>
    public void Press(string path)
    {
        PointerPress.On(host, At(path), CentreOf(path), path);
    }

    /// <summary>Where the calls made from now on begin.</summary>
    public int Mark() => networks.calls.Count;

    /// <summary>The calls made to the ad networks since <paramref name="mark"/>, as text.</summary>
    public string[] Since(int mark) => networks.calls.Skip(mark).Select(c => c.ToString()).ToArray();

    public int balance => prefs.GetInt(PreferenceKeys.CrystalsAmount);

    /// <summary>The balance as the menu's display reads.</summary>
    public string balanceShown => At("MainMenu/TopBar/Balance/Amount").GetComponent<Text>()!.text;

    /// <summary>The root objects of this name that are alive (copies of a panel's template).</summary>
    public int Copies(string rootName) =>
        Enumerable.Range(0, scene.rootCount).Select(scene.GetRoot).Count(r => r.name == rootName && !r.isDestroyed);

    /// <summary>
    /// Which page of the menu shows, in words: "main", "maps", "store list", "store Park/People",
    /// "tutorials list", "tutorials page 2", "settings"; with ", question" while the free-crystals question
    /// is up; the scene's name when the menu has been left.
    /// </summary>
    public string Page()
    {
        if (scene.name != SceneNames.MainMenu) return scene.name;
        var shown = new List<string>();
        if (Shows(Main)) shown.Add("main");
        if (Shows("MainMenu/SelectMapPanel")) shown.Add("maps");
        if (Shows(Store))
        {
            if (Shows(Store + "/MapsList")) shown.Add("store list");
            foreach (var map in new[] { "Park", "Warehouse", "NightStreet" })
            {
                string mapStore = $"{Store}/MapStores/{map}Store";
                if (!Shows(mapStore)) continue;
                var panel = At(mapStore + "/Panels");
                for (int i = 0; i < panel.transform.childCount; i++)
                    if (panel.transform.GetChild(i).gameObject.activeSelf) shown.Add($"store {map}/{panel.transform.GetChild(i).name.Replace("Panel", "")}");
            }
        }
        if (Shows("MainMenu/TutorialsPanel"))
        {
            if (Shows("MainMenu/TutorialsPanel/List")) shown.Add("tutorials list");
            for (int n = 1; n <= 5; n++)
                if (Shows($"MainMenu/TutorialsPanel/Pages/Page{n}")) shown.Add($"tutorials page {n}");
        }
        if (Shows("MainMenu/SettingPanel")) shown.Add("settings");
        if (Shows("CrystalsQuestion")) shown.Add("question");
        return string.Join(", ", shown);
    }

    /// <summary>Closes the interstitial on the screen, if one is, with its close button.</summary>
    public void CloseAd()
    {
        if (networks.fullScreen == null) return;
        host.Click("Ads/FullScreenCanvas/Interstitial/CloseButton");
        Step();
    }

    public void Dispose() => session.Dispose();
}
