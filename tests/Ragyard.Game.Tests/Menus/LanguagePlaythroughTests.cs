using Ragyard.Game.Menus;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Menus;

/// <summary>
/// A new player through the UI on a fresh store: consent, German, thanks, Start, the main menu in
/// German, the settings switching to Ukrainian, a map that follows; a relaunch goes straight to Start.
/// </summary>
public class LanguagePlaythroughTests
{
    [Fact]
    public void German_from_the_first_scene_Ukrainian_from_the_settings_and_the_map_follows()
    {
        using var data = GameProcess.TempFolder();
        using (var s = new FirstSceneSession(dataDirectory: data.path))
        {
            s.Seconds(s.first.startingTime + s.gdpr.Timer + 0.3f);
            Assert.Equal("consent", s.Shown());
            s.Press(FirstSceneSession.Consent + "/Card/AcceptButton");
            s.Choose(FirstSceneSession.Language + "/Card/Dropdown", "German");
            Assert.Equal("Wähle deine Sprache", s.TextOf(FirstSceneSession.Language + "/Card/Title"));
            s.Press(FirstSceneSession.Language + "/Card/NextButton");
            Assert.Equal(("thanks", "Danke!"), (s.Shown(), s.TextOf(FirstSceneSession.Thanks + "/Card/Title")));
            s.Press(FirstSceneSession.Thanks + "/Card/NextButton");
            Assert.Equal(("start", "Start"), (s.Shown(), s.TextOf(FirstSceneSession.Root + "/StartButton/Label")));
            s.Press(FirstSceneSession.Root + "/StartButton");
            Assert.Equal(SceneNames.MainMenu, s.scene.name);
            s.Step();

            // The main menu, first visit: its welcome panel and its buttons in German.
            Assert.Equal("Willkommen in Ragyard!", s.TextOf("WeSetupStoreCanvas/Dialog/Card/Title"));
            s.Press("WeSetupStoreCanvas/Dialog/Card/OkButton");
            s.Press("GiftPanel/Dialog/Card/OkButton");
            // The store tutorial would take the next press; this player looks at the settings first.
            s.At("StoreTutorial").SetActive(false);
            Assert.Equal("Spielen", s.TextOf("MainMenu/MainPanel/PlayButton/Label"));
            s.Press("MainMenu/MainPanel/SettingsButton");
            Assert.Equal(("Einstellungen", "German"), (s.TextOf("MainMenu/SettingPanel/Frame/Title"),
                s.At("MainMenu/SettingPanel/LanguageDropdown").GetComponent<Dropdown>()!.captionText));

            s.Choose("MainMenu/SettingPanel/LanguageDropdown", "Ukrainian");
            Assert.Equal(("Ukrainian", 2, "Налаштування", "Мова"), (s.prefs.GetString(PreferenceKeys.Language), s.prefs.GetInt(PreferenceKeys.LanguageNumber),
                s.TextOf("MainMenu/SettingPanel/Frame/Title"), s.TextOf("MainMenu/SettingPanel/LanguageHeading")));
            s.Press("MainMenu/SettingPanel/BackButton");
            Assert.Equal("Грати", s.TextOf("MainMenu/MainPanel/PlayButton/Label"));

            s.Press("MainMenu/MainPanel/PlayButton");
            s.Press("MainMenu/SelectMapPanel/Park");
            Assert.Equal("Park", s.scene.name);
            s.Step();
            Assert.Equal("Речі", s.TextOf("UICanvas/TopLeftButtons/PropsTab/Label"));
            Assert.Equal("Речі: ящики, бочки й м'ячі", s.At("UICanvas/TopLeftButtons/PropsTab").GetComponent<Button>()!.tooltip);
        }
        using (var s = new FirstSceneSession(dataDirectory: data.path))
        {
            s.Seconds(s.first.startingTime + 0.05f);
            Assert.Equal(("start", "Старт"), (s.Shown(), s.TextOf(FirstSceneSession.Root + "/StartButton/Label")));
        }
    }
}
