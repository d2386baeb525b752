using System.Numerics;
using Ragyard.Game.Controls;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Sandbox;

/// <summary>
/// A map from the real content in the headless host, played the way a player does: tabs tapped,
/// palette buttons dragged into the map, objects touched and held, one frame per pointer event.
/// </summary>
internal sealed class MapSession : IDisposable
{
    /// <summary>The scenes that exist only for tests, kept with the tests.</summary>
    public static readonly string[] TestScenes = ["RagdollLab", "RenderCheck"];

    /// <summary>Every map a player can reach: every scene of the content but the first scene, the main menu and the test scenes.</summary>
    public static readonly string[] Maps = LoadMaps();

    static string[] LoadMaps()
    {
        var folder = Path.Combine(GameProcess.ContentDirectory, "scenes");
        return Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>()
            .Where(n => !TestScenes.Contains(n) && n != Game.Menus.SceneNames.MainMenu && n != Game.Menus.SceneNames.First).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Every palette button of the maps: its path under the canvas, the tab that shows it, its unlock key.</summary>
    public static readonly (string button, int tab, string code)[] PaletteButtons =
    [
        ("InstantiateButtonsHolders/PropsPanel/CrateButton", 0, "Crate"),
        ("InstantiateButtonsHolders/PropsPanel/BarrelButton", 0, "Barrel"),
        ("InstantiateButtonsHolders/PropsPanel/BallButton", 0, "Ball"),
        ("InstantiateButtonsHolders/PropsPanel/TNTBoxButton", 0, "TNTBox"),
        ("InstantiateButtonsHolders/BuildPanel/PlankButton", 1, "Plank"),
        ("InstantiateButtonsHolders/BuildPanel/BrickWallButton", 1, "BrickWall"),
        ("InstantiateButtonsHolders/PeoplePanel/HumanButton", 2, "Human"),
        ("InstantiateButtonsHolders/PeoplePanel/ZombieButton", 2, "Zombie"),
        ("InstantiateButtonsHolders/PeoplePanel/PasserbyButton", 2, "Passerby"),
        ("InstantiateButtonsHolders/WeaponsPanel/PistolButton", 3, "Pistol"),
        ("InstantiateButtonsHolders/WeaponsPanel/CrossbowButton", 3, "Crossbow"),
        ("InstantiateButtonsHolders/WeaponsPanel/KnifeButton", 3, "Knife"),
        ("InstantiateButtonsHolders/WeaponsPanel/AxeButton", 3, "Axe"),
        ("InstantiateButtonsHolders/WeaponsPanel/BaseballBatButton", 3, "BaseballBat"),
        ("InstantiateButtonsHolders/LightsPanel/FlashlightButton", 4, "Flashlight"),
        ("InstantiateButtonsHolders/LightsPanel/CandleButton", 4, "Candle"),
        ("InstantiateButtonsHolders/LightsPanel/LighterButton", 4, "Lighter"),
        ("InstantiateButtonsHolders/LightsPanel/FloorLampButton", 4, "FloorLamp"),
        ("InstantiateButtonsHolders/LightsPanel/HangingLampButton", 4, "HangingLamp"),
        ("InstantiateButtonsHolders/SyringesPanel/SyringeKillButton", 5, "SyringeKill"),
        ("InstantiateButtonsHolders/SyringesPanel/SyringeReviveButton", 5, "SyringeRevive"),
        ("InstantiateButtonsHolders/SyringesPanel/SyringeHealButton", 5, "SyringeHeal"),
        ("InstantiateButtonsHolders/SyringesPanel/SyringeAcidButton", 5, "SyringeAcid"),
        ("InstantiateButtonsHolders/SyringesPanel/SyringeZombieButton", 5, "SyringeZombie"),
        ("InstantiateButtonsHolders/SyringesPanel/SyringeCureButton", 5, "SyringeCure"),
        ("InstantiateButtonsHolders/SyringesPanel/SyringeProtectButton", 5, "SyringeProtect"),
    ];

    static readonly string[] TabPaths = ["UICanvas/TopLeftButtons/PropsTab", "UICanvas/TopLeftButtons/BuildTab", "UICanvas/TopLeftButtons/PeopleTab", "UICanvas/TopLeftButtons/WeaponsTab",
        "UICanvas/TopLeftButtons/LightsTab", "UICanvas/TopLeftButtons/SyringesTab"];

    public readonly HeadlessHost host;

    /// <param name="unlocks">Preferences written before the map loads, as the store would have left them; null unlocks every button.</param>
    /// <param name="ads">
    /// How the house ads behave; by default no ad ever fills, as for a player offline, so that no
    /// interstitial covers the map after the fifth deletion or the tenth tab tap of a test about something else.
    /// </param>
    /// <param name="beforeFirstFrame">Runs once the scene is loaded and awake, before its first frame (and its first Start).</param>
    /// <param name="dataDirectory">Where the preferences are kept, for a run that follows another; a fresh folder when null.</param>
    public MapSession(string map = "Park", IReadOnlyDictionary<string, int>? unlocks = null, AdSettings? ads = null, Action<HeadlessHost>? beforeFirstFrame = null, string? dataDirectory = null)
    {
        host = new HeadlessHost(GameProcess.ContentDirectory, GameAssembly.ComponentTypes(), dataDirectory, adSettings: ads ?? AdSettings.NoFill());
        var prefs = host.services.preferences;
        if (unlocks == null) foreach (var b in PaletteButtons) prefs.SetInt(b.code, 1);
        else foreach (var (key, value) in unlocks) prefs.SetInt(key, value);
        host.LoadScene(map);
        beforeFirstFrame?.Invoke(host);
        host.Step();
    }

    public Scene scene => host.scene;
    public TemporaryDataScript data => host.Find("UICanvas")!.GetComponent<TemporaryDataScript>()!;
    public GameUIScript controls => host.Find("UICanvas")!.GetComponent<GameUIScript>()!;

    public void Reload(string map = "Park")
    {
        host.LoadScene(map);
        host.Step();
    }

    /// <summary>The object at a path of child names, active or not.</summary>
    public SceneObject At(string path)
    {
        var parts = path.Split('/');
        SceneObject? o = null;
        for (int i = 0; i < scene.rootCount && o == null; i++)
            if (scene.GetRoot(i).name == parts[0] && !scene.GetRoot(i).isDestroyed) o = scene.GetRoot(i);
        for (int i = 1; i < parts.Length && o != null; i++) o = o.transform.Find(parts[i])?.gameObject;
        return o ?? throw new ArgumentException($"nothing at \"{path}\"");
    }

    public void Tap(int tab)
    {
        host.Click(TabPaths[tab]);
        host.Step();
    }

    /// <summary>Opens the tab unless its panel is open already.</summary>
    public void OpenTabOf(string button)
    {
        var b = At("UICanvas/" + button);
        if (!b.transform.parent!.gameObject.activeSelf)
        {
            foreach (var entry in PaletteButtons)
                if (entry.button == button) { Tap(entry.tab); break; }
        }
    }

    Vector2 ScreenCentre(SceneObject o) => o.GetComponent<RectTransform>()!.screenRect.center;

    public Vector2 Screen(Vector2 world) => host.WorldToScreen(world);

    /// <summary>Drags a palette button into the map and lets go at <paramref name="world"/>; returns what it spawned.</summary>
    public SceneObject DragOut(string button, Vector2 world, Action? whileDragging = null)
    {
        OpenTabOf(button);
        var start = ScreenCentre(At("UICanvas/" + button));
        var end = Screen(world);
        host.PointerDown(start);
        host.Step();
        const int moves = 8;
        for (int i = 1; i <= moves; i++)
        {
            host.PointerMove(Vector2.Lerp(start, end, i / (float)moves));
            host.Step();
        }
        whileDragging?.Invoke();
        host.PointerUp();
        host.Step();
        return data.allObjectsInstantiated[^1];
    }

    /// <summary>Puts a finger on a world point and keeps it there for a frame.</summary>
    public void Press(Vector2 world)
    {
        host.PointerDown(Screen(world));
        host.Step();
    }

    public void PressScreen(Vector2 screen)
    {
        host.PointerDown(screen);
        host.Step();
    }

    public void MoveScreen(Vector2 screen, int frames = 1)
    {
        host.PointerMove(screen);
        host.Step(frames);
    }

    public void Release()
    {
        host.PointerUp();
        host.Step();
    }

    /// <summary>A touch: down on the point, then up.</summary>
    public void Touch(Vector2 world)
    {
        Press(world);
        Release();
    }

    public static Vector2 Position(SceneObject o) => new(o.transform.position.X, o.transform.position.Y);

    /// <summary>Out of play: destroyed, or switched off and kept by the undo history while its delete can be undone.</summary>
    public static bool Deleted(SceneObject o) => o.isDestroyed || !o.activeInHierarchy;

    /// <summary>The root objects of the scene in play (switched on).</summary>
    public int RootsInPlay()
    {
        int n = 0;
        for (int i = 0; i < scene.rootCount; i++)
            if (!scene.GetRoot(i).isDestroyed && scene.GetRoot(i).activeSelf) n++;
        return n;
    }

    public void Dispose() => host.Dispose();
}
