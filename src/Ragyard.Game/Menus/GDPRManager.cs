#pragma warning disable IDE1006
using System.Collections;
using Ragyard.Platform.Content;
using Ragyard.Platform.Loop;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Menus;

/// <summary>
/// The consent panel of the first scene: a while after the countdown it asks whether ads may be
/// personalised (on every launch while the answer is not yes, with <see cref="WPN"/>; on the first only
/// without), stores the answer, opens the privacy policy, and leads on to the language panels or the
/// start button.
/// </summary>
public sealed class GDPRManager : Component
{
    /// <summary>The consent panel; its buttons call <see cref="UsePerso"/>, <see cref="UseNonPerso"/> and <see cref="OpenPrivacyPolicy"/>.</summary>
    public SceneObject? PrivacyMenu;

    /// <summary>The privacy policy's address ("Your Privacy Policy Link").</summary>
    public string Link = "";

    /// <summary>"While User did not choose Personalise": the panel comes back on every launch until the answer is yes.</summary>
    public bool WPN = true;

    /// <summary>"Open after (time)": seconds from the end of the countdown to the check.</summary>
    [ContentRange(0, 3600)] public float Timer;

    /// <summary>Suffix of the consent keys; the ad requests read "PA#1#GDPR", so it stays "#GDPR".</summary>
    public string Hash = PreferenceKeys.ConsentHash;

    public FirstSceneScript? firstSceneScript;

    /// <summary>Set by the first scene when its countdown ends; the check starts in the next frame.</summary>
    public bool startTimedRoutine;

    protected override void Start() => PrivacyMenu?.SetActive(false);

    protected override void Update()
    {
        if (!startTimedRoutine) return;
        startTimedRoutine = false;
        StartCoroutine(Openit());
    }

    IEnumerator Openit()
    {
        yield return new WaitForSeconds(Timer);
        string key = (WPN ? PreferenceKeys.ConsentPrefix : PreferenceKeys.ConsentOpenedPrefix) + Hash;
        bool ask = Preferences.GetInt(key) == 0;
        PrivacyMenu?.SetActive(ask);
        Preferences.SetInt(PreferenceKeys.ConsentOpenedPrefix + Hash, 1);
        // Without WPN a player who once left the panel unanswered is not asked again; rather than leave
        // them with neither the panel nor the start button, go on as a declined answer would (which the
        // stored 0 already says).
        if (!ask && Preferences.GetInt(PreferenceKeys.ConsentPrefix + Hash) != 1) ActiveSelectYourLanguagePanel();
    }

    /// <summary>Yes to personalised ads.</summary>
    public void UsePerso() => Answer(1);

    /// <summary>No to personalised ads.</summary>
    public void UseNonPerso() => Answer(0);

    void Answer(int consent)
    {
        Preferences.SetInt(PreferenceKeys.ConsentPrefix + Hash, consent);
        PrivacyMenu?.SetActive(false);
        ActiveSelectYourLanguagePanel();
        MenuAdvertising.RequestInterstitial();
    }

    /// <summary>The first run goes on to the language panel; later ones straight to the start button.</summary>
    public void ActiveSelectYourLanguagePanel()
    {
        if (firstSceneScript == null) return;
        if (Preferences.GetInt(PreferenceKeys.LanguagePanelsCompleted) != 0) firstSceneScript.startButton?.SetActive(true);
        else firstSceneScript.selectYourLanguagePanel?.SetActive(true);
    }

    /// <summary>Opens the privacy policy in the browser (http and https addresses only).</summary>
    public void OpenPrivacyPolicy() => scene.services.addressOpener.Open(Link);
}
