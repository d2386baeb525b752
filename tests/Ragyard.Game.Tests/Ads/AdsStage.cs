using Ragyard.Game.Ads;
using Ragyard.Game.Menus;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Storage;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Ads;

/// <summary>
/// A scene of the real content with its ad facade, on house ads that load at once unless a test says
/// otherwise, and short ways to read what the facade asked of the networks.
/// </summary>
internal sealed class AdsStage : IDisposable
{
    public const string PrimaryInterstitial = "house-primary-interstitial", PrimaryVideo = "house-primary-rewarded";
    public const string SecondaryInterstitial = "house-secondary-interstitial", SecondaryVideo = "house-secondary-rewarded";

    public readonly MapSession session;

    /// <param name="tune">Changes to the house ads' settings before the scene starts.</param>
    /// <param name="prefs">
    /// Preferences written before the scene loads (every palette button is unlocked as well, and the first
    /// gift is taken, so the main menu puts up no welcome panel).
    /// </param>
    /// <param name="beforeStart">Runs on the facade before its first frame.</param>
    public AdsStage(string scene = "Park", Action<AdSettings>? tune = null, IReadOnlyDictionary<string, int>? prefs = null, Action<AdsScript>? beforeStart = null)
    {
        var settings = AdSettings.Instant();
        tune?.Invoke(settings);
        var written = MapSession.PaletteButtons.ToDictionary(b => b.code, _ => 1);
        written[PreferenceKeys.FirstGiftTaken] = 1;
        foreach (var (key, value) in prefs ?? new Dictionary<string, int>()) written[key] = value;
        session = new MapSession(scene, written, settings, _ => beforeStart?.Invoke(AdsScript.instance!));
        // The first frame starts both networks; the next ones bring in what they loaded.
        session.host.Step(2);
    }

    public AdNetworks networks => session.host.services.ads;
    public AdSettings settings => networks.settings;
    public AdsScript facade => AdsScript.instance ?? throw new InvalidOperationException("no ad facade");
    public Preferences prefs => session.host.services.preferences;
    public Scene scene => session.scene;

    public void Step(int frames = 1) => session.host.Step(frames);

    public void StepSeconds(float seconds) => session.host.StepSeconds(seconds);

    /// <summary>Clicks a widget by its path from a root, then runs a frame.</summary>
    public void Click(string path)
    {
        session.host.Click(path);
        Step();
    }

    /// <summary>Where the calls made from now on begin.</summary>
    public int Mark() => networks.calls.Count;

    /// <summary>The calls made since <paramref name="mark"/>, of the given verbs (all when none are given), as text.</summary>
    public string[] Since(int mark, params AdVerb[] verbs) =>
        networks.calls.Skip(mark).Where(c => verbs.Length == 0 || verbs.Contains(c.verb)).Select(c => c.ToString()).ToArray();

    /// <summary>The shows asked for since <paramref name="mark"/>.</summary>
    public string[] Shows(int mark) => Since(mark, AdVerb.Show);

    /// <summary>The secondary network's two ready flags.</summary>
    public (int interstitial, int video) readyFlags => (prefs.GetInt(PreferenceKeys.InterstitialAdReady), prefs.GetInt(PreferenceKeys.RewardAdReady));

    /// <summary>
    /// What the main menu shows of the crystals: the balance on its display, whether its crystal animation
    /// plays, whether its no-video note is up.
    /// </summary>
    public string MenuShows()
    {
        var shown = new List<string> { "balance " + session.At("MainMenu/TopBar/Balance/Amount").GetComponent<Text>()!.text };
        if (session.At("CrystalAnimation/GotCrystal").activeSelf) shown.Add("crystal animation");
        if (Enumerable.Range(0, scene.rootCount).Any(i => scene.GetRoot(i).name == "NoRewardVideoPanel" && !scene.GetRoot(i).isDestroyed)) shown.Add("no-video note");
        return string.Join(", ", shown);
    }

    public void Dispose() => session.Dispose();
}

