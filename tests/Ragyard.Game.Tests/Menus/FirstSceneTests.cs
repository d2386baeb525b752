/*
 * Plays the first scene from its countdown, through consent, language and thanks, to the start
 * button and the main menu. Each test builds a FirstSceneSession, lets scene time pass with
 * Seconds, presses or chooses by object path, then compares what Shown reports with the stored
 * preferences. Sessions opened one after another on the same data folder act as successive
 * launches, so what one stores decides what the next shows. The consent panel needs two waits in a
 * row, first.startingTime and then gdpr.Timer, and the tests add a fraction of a second to land
 * past them.
 */
using Ragyard.Game.Menus;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Menus;

/// <summary>The first scene's rules, each played through its UI on the real scene.</summary>
public class FirstSceneTests
{
    const string StartPath = FirstSceneSession.Root + "/StartButton";

    /// <summary>
    /// Preferences of a player who has answered consent and finished the language panels, so the
    /// countdown leads straight to start. Each call builds a new dictionary, so no test sees
    /// another's changes.
    /// </summary>
    static Dictionary<string, int> Later(int consent = 1) => new()
    {
        [PreferenceKeys.Consent] = consent,
        [PreferenceKeys.ConsentOpened] = 1,
        [PreferenceKeys.LanguagePanelsCompleted] = 1,
    };

    [Theory]
    [InlineData(0f)]
    [InlineData(-2.5f)]
    public void A_countdown_of_zero_or_less_ends_on_the_first_frame(float startingTime)
    {
        // The time is replaced before the first frame, so the countdown never runs with its own
        // value. Both cases must read exactly 0 afterwards: -2.5 is brought up to 0, not left
        // negative.
        using var s = new FirstSceneSession(Later(), beforeFirstFrame: f => f.first.startingTime = startingTime);
        Assert.Equal((false, 0f, "start"), (s.first.isStart, s.first.startingTime, s.Shown()));
    }

    [Fact]
    public void The_first_launch_asks_consent_then_language_and_thanks_and_a_later_launch_goes_straight_to_start()
    {
        // The folder outlives all three sessions; each is disposed before the next opens the same
        // preferences.
        using var data = GameProcess.TempFolder();
        using (var s = new FirstSceneSession(dataDirectory: data.path))
        {
            Assert.Equal("countdown", s.Shown());
            Assert.Equal((0, 0), (s.prefs.GetInt(PreferenceKeys.StartButtonClickCount), s.prefs.GetInt(PreferenceKeys.RewardAdPending)));
            s.Seconds(s.first.startingTime + 0.1f);
            // Between the countdown's end and the consent panel nothing shows: the panel waits
            // gdpr.Timer seconds more.
            Assert.Equal("", s.Shown());
            s.Seconds(s.gdpr.Timer + 0.1f);
            Assert.Equal("consent", s.Shown());
            s.Press(FirstSceneSession.Consent + "/Card/DeclineButton");
            // A stored 0 alone would not prove the refusal, since an unanswered consent reads 0
            // too; the language panel shows that the press was taken.
            Assert.Equal(("language", 0), (s.Shown(), s.prefs.GetInt(PreferenceKeys.Consent)));
            s.Press(FirstSceneSession.Language + "/Card/NextButton");
            Assert.Equal("thanks", s.Shown());
            s.Press(FirstSceneSession.Thanks + "/Card/NextButton");
            Assert.Equal(("start", 1), (s.Shown(), s.prefs.GetInt(PreferenceKeys.LanguagePanelsCompleted)));
        }
        // Declined, with the panel back on every launch: answering it again leads straight to Start.
        using (var s = new FirstSceneSession(dataDirectory: data.path))
        {
            s.Seconds(s.first.startingTime + s.gdpr.Timer + 0.3f);
            Assert.Equal("consent", s.Shown());
            s.Press(FirstSceneSession.Consent + "/Card/AcceptButton");
            Assert.Equal(("start", 1), (s.Shown(), s.prefs.GetInt(PreferenceKeys.Consent)));
        }
        // Accepted: Start as soon as the countdown ends, and the panel never again.
        using (var s = new FirstSceneSession(dataDirectory: data.path))
        {
            s.Seconds(s.first.startingTime + 0.05f);
            Assert.Equal("start", s.Shown());
            // Runs well past the moment the consent panel would have come up, so a late one would
            // be caught.
            s.Seconds(s.gdpr.Timer + 10f);
            Assert.Equal("start", s.Shown());
        }
    }

    [Fact]
    public void A_second_consent_answer_overwrites_the_first()
    {
        using var s = new FirstSceneSession();
        s.Seconds(s.first.startingTime + s.gdpr.Timer + 0.3f);
        s.Press(FirstSceneSession.Consent + "/Card/AcceptButton");
        // Checked before the second answer, so that the 0 below is a change and not a value that
        // was never written.
        Assert.Equal(1, s.prefs.GetInt(PreferenceKeys.Consent));
        // The panel shows again (as the next launch with WPN would) and is answered the other way.
        s.gdpr.PrivacyMenu!.SetActive(true);
        s.Press(FirstSceneSession.Consent + "/Card/DeclineButton");
        Assert.Equal(0, s.prefs.GetInt(PreferenceKeys.Consent));
    }

    [Fact]
    public void Without_WPN_a_player_who_left_the_consent_unanswered_still_reaches_start_on_the_next_launch()
    {
        using var data = GameProcess.TempFolder();
        // Quit while the panel was up: the check has run, nothing was answered.
        var prefs = new Dictionary<string, int> { [PreferenceKeys.ConsentOpened] = 1 };
        // WPN is switched off before the first frame. The same wait that brings up consent in the
        // other tests then ends on the language panel, with consent still 0.
        using (var s = new FirstSceneSession(prefs, data.path, beforeFirstFrame: f => f.gdpr.WPN = false))
        {
            s.Seconds(s.first.startingTime + s.gdpr.Timer + 0.3f);
            Assert.Equal("language", s.Shown());
            Assert.Equal(0, s.prefs.GetInt(PreferenceKeys.Consent));
        }
        // The second launch gets its state from this dictionary, not from the first one's folder:
        // language finished, consent still absent.
        prefs[PreferenceKeys.LanguagePanelsCompleted] = 1;
        using (var s = new FirstSceneSession(prefs, beforeFirstFrame: f => f.gdpr.WPN = false))
        {
            s.Seconds(s.first.startingTime + s.gdpr.Timer + 0.3f);
            Assert.Equal("start", s.Shown());
        }
    }

    [Fact]
    public void Choosing_a_language_translates_at_once_and_the_wifi_icon_shows_only_in_English()
    {
        using var s = new FirstSceneSession(new Dictionary<string, int> { [PreferenceKeys.ConsentOpened] = 1 });
        s.Seconds(s.first.startingTime + s.gdpr.Timer + 0.3f);
        s.Press(FirstSceneSession.Consent + "/Card/AcceptButton");
        const string title = FirstSceneSession.Language + "/Card/Title", icon = FirstSceneSession.Root + "/SmallWifiIcon";
        // Nothing chosen yet: the stored language is empty, not English.
        Assert.Equal(("", "Choose your language", false), (s.prefs.GetString(PreferenceKeys.Language), s.TextOf(title), s.Shows(icon)));

        // The choice is stored twice, as the name and as the position 1, and the open panel's
        // texts change without a reload.
        s.Choose(FirstSceneSession.Language + "/Card/Dropdown", "Russian");
        Assert.Equal(("Russian", 1, "Выберите язык", "Далее", false),
            (s.prefs.GetString(PreferenceKeys.Language), s.prefs.GetInt(PreferenceKeys.LanguageNumber), s.TextOf(title),
             s.TextOf(FirstSceneSession.Language + "/Card/NextButton/Label"), s.Shows(icon)));
        // A button's tooltip is translated apart from its label: here the two are different words.
        Assert.Equal("Продолжить", s.At(FirstSceneSession.Language + "/Card/NextButton").GetComponent<Button>()!.tooltip);
        // The thanks panel, not open yet, is in Russian too when it opens.
        s.Press(FirstSceneSession.Language + "/Card/NextButton");
        Assert.Equal("Спасибо!", s.TextOf(FirstSceneSession.Thanks + "/Card/Title"));

        // The panels are switched by hand to bring the dropdown back after its step is over.
        s.At(FirstSceneSession.Thanks).SetActive(false);
        s.At(FirstSceneSession.Language).SetActive(true);
        s.Choose(FirstSceneSession.Language + "/Card/Dropdown", "English");
        s.Step();
        // The title reads the same as when nothing was chosen, so it is the icon that tells a
        // chosen English from an empty language.
        Assert.Equal(("Choose your language", true), (s.TextOf(title), s.Shows(icon)));
    }

    [Fact]
    public void A_second_quick_press_of_start_shows_the_note_until_the_menu_replaces_the_scene_and_offline_shows_it_at_once()
    {
        using (var s = new FirstSceneSession(Later()))
        {
            s.Seconds(s.first.startingTime + 0.05f);
            Assert.DoesNotContain("note", s.Shown());
            // Held from before the presses, because afterwards the scene is the main menu and the
            // path would no longer lead to the note.
            var note = s.At(FirstSceneSession.Root + "/NoWifiNote");
            // Two presses before the menu's load at the end of the frame: the frame still shows the note.
            s.host.Click(StartPath);
            // Both clicks go to the host ahead of a single Step. With s.Press the first would
            // already load the menu, as the next session shows.
            s.host.Click(StartPath);
            s.Step();
            Assert.Equal((2, true, SceneNames.MainMenu), (s.prefs.GetInt(PreferenceKeys.StartButtonClickCount), note.activeSelf, s.scene.name));
        }
        using (var s = new FirstSceneSession(Later()))
        {
            s.Seconds(s.first.startingTime + 0.05f);
            s.Press(StartPath);
            Assert.Equal((1, SceneNames.MainMenu), (s.prefs.GetInt(PreferenceKeys.StartButtonClickCount), s.scene.name));
        }
        // The operating system reports no network: the note is up from the first frame.
        using (var s = new FirstSceneSession(Later(), connected: false))
            Assert.Contains("note", s.Shown());
    }

    [Fact]
    public void The_privacy_policy_opens_through_the_platform_and_only_as_a_web_address()
    {
        using var s = new FirstSceneSession();
        s.Seconds(s.first.startingTime + s.gdpr.Timer + 0.3f);
        s.Press(FirstSceneSession.Consent + "/Card/PrivacyPolicyButton");
        Assert.Equal([s.gdpr.Link], s.host.openedAddresses);
        Assert.StartsWith("https://", s.gdpr.Link);
        // The link is swapped for a file address and opened directly; the list must still hold
        // only the earlier web address.
        s.gdpr.Link = "file:///etc/passwd";
        s.gdpr.OpenPrivacyPolicy();
        Assert.Single(s.host.openedAddresses);
    }

    /// <summary>
    /// Positions past the end and below zero. The stored name stays English, so only the number is
    /// out of range.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(1000)]
    public void A_stored_language_position_outside_the_dropdown_falls_back_to_English(int position)
    {
        using var s = new FirstSceneSession(Later(), texts: new Dictionary<string, string> { [PreferenceKeys.Language] = "English" },
            beforeFirstFrame: f => f.prefs.SetInt(PreferenceKeys.LanguageNumber, position));
        // The dropdown is read while start is the expected page; its panel need not be open.
        var dropdown = s.At(FirstSceneSession.Language + "/Card/Dropdown").GetComponent<Dropdown>()!;
        Assert.Equal("English", dropdown.captionText);
        // The size arrays have no entry there either: the text keeps the size it was made with.
        var text = s.At(FirstSceneSession.Root + "/CountdownPanel/Text").GetComponent<Text>()!;
        Assert.Equal(56f, text.fontSize);
        Assert.Equal("Getting the yard ready…", text.text);
    }
}
