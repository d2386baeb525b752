using Ragyard.Game.Menus;
using Ragyard.Platform.Input;

namespace Ragyard.Game.Tests.Menus;

/// <summary>The first gift: the welcome panel on every visit until the gift is taken, and the gift paid once.</summary>
public class FirstGiftTests
{
    const string Welcome = "WeSetupStoreCanvas", Gift = "GiftPanel";
    const string WelcomeOk = Welcome + "/Dialog/Card/OkButton", Take = Gift + "/Dialog/Card/OkButton";

    [Fact]
    public void The_welcome_panel_comes_on_every_visit_until_the_gift_is_taken_and_the_gift_is_paid_once()
    {
        using var s = new MenuSession();
        Assert.Equal((1, "0"), (s.Copies(Welcome), s.balanceShown));

        // Leaving before the OK, and after it but before taking the gift: the welcome is back each time.
        s.session.Reload(SceneNames.MainMenu);
        Assert.Equal((1, 0), (s.Copies(Welcome), s.Copies(Gift)));
        s.Press(WelcomeOk);
        Assert.Equal((0, 1), (s.Copies(Welcome), s.Copies(Gift)));
        Assert.Equal("95", s.At(Gift + "/Dialog/Card/Message").GetComponent<Platform.UI.Text>()!.text);
        s.session.Reload(SceneNames.MainMenu);
        Assert.Equal((1, 0, 0), (s.Copies(Welcome), s.Copies(Gift), s.balance));

        // The take button clicked and its key pressed in the same frame pay once.
        s.Press(WelcomeOk);
        s.host.PointerDown(s.CentreOf(Take));
        s.Step();
        s.host.KeyDown(Key.Enter);
        s.host.PointerUp();
        s.Step();
        s.host.KeyUp(Key.Enter);
        s.Step();
        Assert.Equal((95, "95", 1), (s.balance, s.balanceShown, s.prefs.GetInt(PreferenceKeys.FirstGiftTaken)));
        Assert.Equal(0, s.Copies(Gift));
        Assert.True(s.Shows("StoreTutorial"));

        s.session.Reload(SceneNames.MainMenu);
        Assert.Equal((0, 0, "95"), (s.Copies(Welcome), s.Copies(Gift), s.balanceShown));
        Assert.False(s.Shows("StoreTutorial"));
    }

    [Fact]
    public void A_gift_taken_after_the_first_adds_its_crystals_without_starting_the_store_tutorial_again()
    {
        using var s = new MenuSession(new Dictionary<string, int> { [PreferenceKeys.FirstGiftTaken] = 1, [PreferenceKeys.CrystalsAmount] = 7, [PreferenceKeys.GiftAmount] = 95 });
        s.host.scene.Instantiate(s.host.scene.FindTemplate(Gift)!);
        s.Step();
        s.Press(Take);
        Assert.Equal((102, "102"), (s.balance, s.balanceShown));
        Assert.False(s.Shows("StoreTutorial"));
    }
}
