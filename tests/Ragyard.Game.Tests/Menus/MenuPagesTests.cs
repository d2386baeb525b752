using Ragyard.Game.Menus;
using Ragyard.Platform.Ads;

namespace Ragyard.Game.Tests.Menus;

/// <summary>
/// Every button of the menu's pages: the page that shows afterwards, and what the ad facade asked of the
/// networks, in order. The primary interstitial never fills here, so that every request for one and
/// every page counted toward the paced interstitial is seen as a call.
/// </summary>
public class MenuPagesTests
{
    const string Panel = MenuSession.Main, Store = MenuSession.Store, ParkStore = MenuSession.ParkStore;
    const string Question = "CrystalsQuestion/Dialog/Card";

    // Making sure a primary interstitial is loading, when none is.
    static readonly string[] Request = ["Primary Create Interstitial house-primary-interstitial", "Primary Load Interstitial house-primary-interstitial npa=1"];
    static readonly string[] HideBanner = ["Primary Hide Banner house-primary-banner"];
    static readonly string[] ShowBanner = ["Primary Destroy Banner house-primary-banner", "Primary Create Banner house-primary-banner", "Primary Load Banner house-primary-banner npa=1"];
    // A page counted toward the paced interstitial, below its third count: nothing shows, the missing interstitial is requested.
    static readonly string[] Counted = Request;
    // An interstitial shown (on the third count of the paced one, or for a map): with no primary one, the
    // secondary one shows and loads again, and the primary one is requested.
    static readonly string[] Interstitial = ["Secondary Show Interstitial house-secondary-interstitial", "Secondary Load Interstitial house-secondary-interstitial", .. Request];

    static readonly Dictionary<string, (string[] before, string press, string page, string[] calls, int paced)> Buttons = new()
    {
        // what is pressed first, the button, then the page that shows, the ad calls and the paced count after
        ["play"] = ([], Panel + "/PlayButton", "maps", [.. Request, .. HideBanner], 0),
        ["back from the maps"] = ([Panel + "/PlayButton"], "MainMenu/SelectMapPanel/BackButton", "main", [.. Request, .. ShowBanner], 0),
        ["a map"] = ([Panel + "/PlayButton"], "MainMenu/SelectMapPanel/Warehouse", "Warehouse", Interstitial, 0),
        // The store opens on its list the first time, which counts once more.
        ["store"] = ([], Panel + "/StoreButton", "store list", [.. HideBanner, .. Counted, .. Counted], 2),
        ["back from the store"] = ([Panel + "/StoreButton"], Store + "/MapsList/BackButton", "main", [.. ShowBanner, .. Interstitial], 0),
        ["a map's store"] = ([Panel + "/StoreButton"], Store + "/MapsList/List/Content/ParkStoreButton", "store Park/Props", Interstitial, 0),
        ["back from a map's store"] = ([Panel + "/StoreButton", Store + "/MapsList/List/Content/NightStreetStoreButton"], Store + "/MapStores/NightStreetStore/BackButton", "store list", Counted, 1),
        ["a store tab"] = ([Panel + "/StoreButton", Store + "/MapsList/List/Content/ParkStoreButton"], ParkStore + "/Tabs/PeopleTab", "store Park/People", Request, 0),
        ["tutorials"] = ([], Panel + "/TutorialsButton", "tutorials list", [.. HideBanner, .. Counted], 1),
        ["back from the tutorials"] = ([Panel + "/TutorialsButton"], "MainMenu/TutorialsPanel/List/BackButton", "main", [.. ShowBanner, .. Counted], 2),
        ["a tutorial page"] = ([Panel + "/TutorialsButton"], "MainMenu/TutorialsPanel/List/View/Content/TutorialButton3", "tutorials page 3", Counted, 2),
        ["back from a tutorial page"] = ([Panel + "/TutorialsButton", "MainMenu/TutorialsPanel/List/View/Content/TutorialButton3"], "MainMenu/TutorialsPanel/Pages/BackButton", "tutorials list", Interstitial, 0),
        ["settings"] = ([], Panel + "/SettingsButton", "settings", [.. HideBanner, .. Counted], 1),
        ["back from the settings"] = ([Panel + "/SettingsButton"], "MainMenu/SettingPanel/BackButton", "main", [.. ShowBanner, .. Counted], 2),
        ["free crystals"] = ([], "MainMenu/TopBar/FreeCrystalsButton", "main, question", Request, 0),
        ["free crystals: watch"] = (["MainMenu/TopBar/FreeCrystalsButton"], Question + "/OkButton", "main", ["Primary Show RewardedVideo house-primary-rewarded", "Primary Load RewardedVideo house-primary-rewarded npa=1"], 0),
        ["free crystals: no, thanks"] = (["MainMenu/TopBar/FreeCrystalsButton"], Question + "/CancelButton", "main", Request, 0),
    };

    public static TheoryData<string> ButtonNames => new(Buttons.Keys);

    [Theory]
    [MemberData(nameof(ButtonNames))]
    public void A_menu_button_shows_its_page_and_asks_the_ad_facade_in_its_order(string name)
    {
        var (before, press, page, calls, paced) = Buttons[name];
        using var s = new MenuSession(new Dictionary<string, int> { [PreferenceKeys.FirstGiftTaken] = 1 }, NoPrimaryInterstitial());
        foreach (var path in before)
        {
            s.Press(path);
            s.CloseAd();
        }
        int mark = s.Mark();
        s.Press(press);

        Assert.Equal(page, s.Page());
        Assert.Equal(calls, s.Since(mark));
        Assert.Equal(paced, s.facade.showInterstitialNumber);
    }

    [Fact]
    public void The_free_crystals_question_leaves_a_reward_pending_until_it_is_answered_no()
    {
        using var s = new MenuSession(new Dictionary<string, int> { [PreferenceKeys.FirstGiftTaken] = 1 });
        s.Press("MainMenu/TopBar/FreeCrystalsButton");
        Assert.Equal(1, s.prefs.GetInt(PreferenceKeys.RewardAdPending));
        // The question covers the menu: its buttons and their keys are out of reach until it is answered.
        s.host.KeyDown(Platform.Input.Key.S);
        s.Step();
        s.host.KeyUp(Platform.Input.Key.S);
        s.Step();
        Assert.Equal("main, question", s.Page());
        s.Press(Question + "/CancelButton");
        Assert.Equal((0, "main"), (s.prefs.GetInt(PreferenceKeys.RewardAdPending), s.Page()));
    }

    static AdSettings NoPrimaryInterstitial()
    {
        var settings = AdSettings.Instant();
        settings.primaryInterstitial.fill = false;
        return settings;
    }
}
