using System.Numerics;
using Ragyard.Game.Menus;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Os;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Storage;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Menus;

/// <summary>
/// The real first scene in the headless host, played through its UI: the pointer goes down and up on
/// the middle of a button, a dropdown is opened and its option clicked. By default no ad ever fills,
/// so nothing covers the menu the start button leads to, and the machine counts as connected.
/// </summary>
internal sealed class FirstSceneSession : IDisposable
{
    public const string Root = "FirstScene", Consent = Root + "/ConsentPanel", Language = Root + "/LanguagePanel", Thanks = Root + "/ThanksPanel";

    public readonly HeadlessHost host;

    /// <param name="prefs">Integers written before the scene loads, as earlier runs would have left them.</param>
    /// <param name="beforeFirstFrame">Runs once the scene is awake, before its first frame.</param>
    public FirstSceneSession(IReadOnlyDictionary<string, int>? prefs = null, string? dataDirectory = null, bool connected = true,
        Action<FirstSceneSession>? beforeFirstFrame = null, IReadOnlyDictionary<string, string>? texts = null)
    {
        host = new HeadlessHost(GameProcess.ContentDirectory, GameAssembly.ComponentTypes(), dataDirectory, adSettings: AdSettings.NoFill(),
            network: NetworkStatus.Fixed(connected));
        foreach (var (k, v) in prefs ?? new Dictionary<string, int>()) this.prefs.SetInt(k, v);
        foreach (var (k, v) in texts ?? new Dictionary<string, string>()) this.prefs.SetString(k, v);
        host.LoadScene(host.content.startScene!);
        beforeFirstFrame?.Invoke(this);
        Step();
    }

    public Scene scene => host.scene;
    public Preferences prefs => host.services.preferences;
    public FirstSceneScript first => At(Root).GetComponent<FirstSceneScript>()!;
    public GDPRManager gdpr => At("GDPR").GetComponent<GDPRManager>()!;

    public void Step(int frames = 1) => host.Step(frames);
    public void Seconds(float s) => host.StepSeconds(s);

    public SceneObject At(string path) => host.FindByPath(path) ?? FindInactive(path) ?? throw new ArgumentException($"nothing at \"{path}\"");

    SceneObject? FindInactive(string path)
    {
        var parts = path.Split('/');
        for (int i = 0; i < scene.rootCount; i++)
        {
            var o = scene.GetRoot(i);
            if (o.name != parts[0] || o.isDestroyed) continue;
            for (int k = 1; k < parts.Length && o != null; k++) o = o.transform.Find(parts[k])?.gameObject;
            if (o != null) return o;
        }
        return null;
    }

    public bool Shows(string path) => (host.FindByPath(path) ?? FindInactive(path))?.activeInHierarchy == true;

    public string TextOf(string path) => At(path).GetComponent<Text>()!.text;

    /// <summary>Which of the scene's panels show, in words: "countdown", "consent", "language", "thanks", "start", "note".</summary>
    public string Shown()
    {
        var shown = new List<string>();
        if (Shows(Root + "/CountdownPanel")) shown.Add("countdown");
        if (Shows(Consent)) shown.Add("consent");
        if (Shows(Language)) shown.Add("language");
        if (Shows(Thanks)) shown.Add("thanks");
        if (Shows(Root + "/StartButton")) shown.Add("start");
        if (Shows(Root + "/NoWifiNote")) shown.Add("note");
        return string.Join(", ", shown);
    }

    Vector2 CentreOf(ScreenRect r) => new(r.x + r.width / 2, r.y + r.height / 2);

    /// <summary>Clicks the middle of the UI object at <paramref name="path"/>; fails when something else is under the pointer.</summary>
    public void Press(string path) => PressAt(path, () => At(path).GetComponent<RectTransform>()!.screenRect);

    void PressAt(string path, Func<ScreenRect> where)
    {
        scene.ui.Layout(scene.input.screenWidth, scene.input.screenHeight);
        PointerPress.On(host, At(path), CentreOf(where()), path);
    }

    /// <summary>Opens the dropdown at <paramref name="path"/> and clicks the option with this label.</summary>
    public void Choose(string path, string option)
    {
        var dropdown = At(path).GetComponent<Dropdown>()!;
        Press(path);
        Assert.True(dropdown.isOpen, $"{path} did not open");
        int index = dropdown.options.IndexOf(option);
        Assert.True(index >= 0, $"{path} has no option {option}");
        PressAt(path, () => dropdown.OptionRect(index));
    }

    public void Dispose() => host.Dispose();
}
