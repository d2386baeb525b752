/*
 * Checks that idle frames of the main menu and of the store allocate nothing. Each screen is set
 * up by real presses, left to settle, then measured over 120 frames.
 */
using Ragyard.Game.Menus;
using Ragyard.Platform.Ads;
using Ragyard.Tests;

namespace Ragyard.Game.Tests.Menus;

public class MenuSteadyFrameTests
{
    [Fact]
    public void The_main_menu_with_its_banner_and_the_store_under_its_tutorial_run_their_frames_without_allocating()
    {
        var ads = AdSettings.Instant();
        using var s = new MenuSession(ads: ads);
        s.Press("WeSetupStoreCanvas/Dialog/Card/OkButton");
        s.Press("GiftPanel/Dialog/Card/OkButton");
        // The pointer rests on the store button, the one the tutorial points at, past its tooltip's delay.
        s.host.PointerMove(s.CentreOf(MenuSession.Main + "/StoreButton"));
        // These 90 frames also keep the tooltip's appearance out of the measurement.
        s.Step(90);
        Assert.True(s.Shows("Ads/BannerCanvas/Banner") && s.Shows("StoreTutorial"));
        long menu = SteadyAllocation.Bytes(() => s.Step(120));

        s.Press(MenuSession.Main + "/StoreButton");
        s.Press(MenuSession.Store + "/MapsList/List/Content/ParkStoreButton");
        // Opening the store counts two pages and the Park's store the third, which brings an
        // interstitial that would take the next press.
        s.CloseAd();
        s.Press(MenuSession.ParkStore + "/Tabs/PeopleTab");
        s.host.PointerMove(s.CentreOf(MenuSession.ParkStore + "/Panels/PeoplePanel/Human/BuyButton"));
        s.Step(90);
        Assert.Equal("store Park/People", s.Page());
        long store = SteadyAllocation.Bytes(() => s.Step(120));
        // Compared together, so a failure reports both figures.
        Assert.True((menu, store) == (0, 0), $"{menu} bytes in the main menu, {store} in the store, in 120 frames each");
    }
}
