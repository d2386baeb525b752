using System.Numerics;
using Ragyard.Game.Menus;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform.Ads;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Menus;

/// <summary>
/// A new player's first visits, through the UI only, on a fresh preference store: the menu, the first
/// gift, the store tutorial, a map with what was bought, back to the menu, a video for crystals; then a
/// later start with no video to be had.
/// </summary>
public class FirstPlaythroughTests
{
    const string Close = "Ads/FullScreenCanvas/Interstitial/CloseButton";

    /// <summary>Presses a button, then closes the interstitial it brought, as a player would; true when one came.</summary>
    static bool PressAndCloseAd(MenuSession s, string path)
    {
        s.Press(path);
        if (s.networks.fullScreen == null) return false;
        Assert.True(s.Shows(Close), $"after {path}: a full-screen ad with no close button");
        s.Press(Close);
        return true;
    }

    [Fact]
    public void From_the_first_gift_through_the_store_into_a_map_and_back_then_crystals_for_a_video_and_none_when_there_is_no_video()
    {
        using var data = GameProcess.TempFolder();
        var ads = AdSettings.Instant();
        ads.rewardVideoSeconds = 3f;
        ads.skipAfterSeconds = 1f;
        using (var s = new MenuSession(ads: ads, dataDirectory: data.path))
        {
            Assert.Equal(("main", "0"), (s.Page(), s.balanceShown));

            s.Press("WeSetupStoreCanvas/Dialog/Card/OkButton");
            s.Press("GiftPanel/Dialog/Card/OkButton");
            Assert.Equal((95, "95"), (s.balance, s.balanceShown));

            // Opening the store counts twice toward the paced interstitial, its first map store a third time.
            Assert.Equal(1, StoreTutorialTests.Steps.Count(step => PressAndCloseAd(s, step)));
            Assert.False(s.Shows("StoreTutorial"));
            Assert.Equal(("main", 35, "35", 1), (s.Page(), s.balance, s.balanceShown, s.prefs.GetInt("Human")));

            Assert.False(PressAndCloseAd(s, MenuSession.Main + "/PlayButton"));
            Assert.True(PressAndCloseAd(s, "MainMenu/SelectMapPanel/Park"));
            Assert.Equal("Park", s.scene.name);
            // Only the person was bought: the people tab shows it, the props tab nothing yet.
            s.session.Tap(0);
            Assert.Equal([false, false, false, true], new[] { "CrateButton", "BarrelButton", "BallButton", "EmptyHint" }
                .Select(b => s.Shows("UICanvas/InstantiateButtonsHolders/PropsPanel/" + b)));
            var person = s.session.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new Vector2(2, 2));
            Assert.Equal(Tags.Ragdoll, person.tag);
            Assert.Equal(person.name, s.session.data.whatIsSelectedName);

            Assert.True(PressAndCloseAd(s, "UICanvas/MainMenuButton"));
            Assert.Equal(("main", "35"), (s.Page(), s.balanceShown));
            Assert.Equal(0, s.Copies("WeSetupStoreCanvas"));

            s.Press("MainMenu/TopBar/FreeCrystalsButton");
            s.Press("CrystalsQuestion/Dialog/Card/OkButton");
            Assert.True(s.Shows("Ads/FullScreenCanvas/RewardedVideo"));
            s.host.StepSeconds(3.2f);
            Assert.Null(s.networks.fullScreen);
            Assert.Equal((45, "45"), (s.balance, s.balanceShown));
            Assert.True(s.Shows("CrystalAnimation/GotCrystal"));
            s.host.StepSeconds(2f);
            Assert.False(s.Shows("CrystalAnimation/GotCrystal"));
        }

        // The next start, with no ad to be had: the balance is there, and the video is not.
        using (var s = new MenuSession(ads: AdSettings.NoFill(), dataDirectory: data.path))
        {
            Assert.Equal(("main", "45"), (s.Page(), s.balanceShown));
            s.Press("MainMenu/TopBar/FreeCrystalsButton");
            s.Press("CrystalsQuestion/Dialog/Card/OkButton");
            Assert.Equal((1, "main"), (s.Copies("NoRewardVideoPanel"), s.Page()));
            Assert.Equal(0, s.prefs.GetInt(PreferenceKeys.RewardAdPending));
            s.Press("NoRewardVideoPanel/Dialog/Card/OkButton");
            s.Step();
            Assert.Equal((0, 45), (s.Copies("NoRewardVideoPanel"), s.balance));
        }
    }
}
