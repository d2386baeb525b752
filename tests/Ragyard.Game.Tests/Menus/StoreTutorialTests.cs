using System.Numerics;
using Ragyard.Game.Menus;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Input;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Menus;

/// <summary>The store tutorial after the first gift: its highlight, the presses that move it on, and how it ends.</summary>
public class StoreTutorialTests
{
    const string Main = MenuSession.Main, Store = MenuSession.Store, ParkStore = MenuSession.ParkStore;
    const string ParkStoreButton = Store + "/MapsList/List/Content/ParkStoreButton";

    // The tutorial's list, in order, as the scene gives it.
    internal static readonly string[] Steps =
    [
        Main + "/StoreButton", ParkStoreButton, ParkStore + "/Tabs/PeopleTab",
        ParkStore + "/Panels/PeoplePanel/Human/BuyButton", ParkStore + "/BackButton", Store + "/MapsList/BackButton",
    ];

    static StoreFirstTimeTutorialScript Tutorial(MenuSession s) =>
        s.At("StoreTutorial").GetComponent<StoreFirstTimeTutorialScript>()!;

    /// <summary>A fresh install, offline, with the gift taken: the tutorial has just started.</summary>
    static MenuSession AfterTheGift(params (string key, int value)[] prefs)
    {
        var s = new MenuSession(prefs.ToDictionary(p => p.key, p => p.value), AdSettings.NoFill());
        s.Press("WeSetupStoreCanvas/Dialog/Card/OkButton");
        s.Press("GiftPanel/Dialog/Card/OkButton");
        s.Step();
        return s;
    }

    /// <summary>The overlay's hole, in window pixels, and the rectangle it should have around the button at <paramref name="path"/>.</summary>
    static (ScreenRectText hole, ScreenRectText around) Highlight(MenuSession s, string path)
    {
        s.scene.ui.Layout(s.scene.input.screenWidth, s.scene.input.screenHeight);
        var cutout = s.At("StoreTutorial/Overlay").GetComponent<Cutout>()!;
        float grow = cutout.padding * s.At("StoreTutorial").GetComponent<Canvas>()!.scaleFactor;
        return (new(cutout.holeRect), new(s.At(path).GetComponent<RectTransform>()!.screenRect.Inset(-grow)));
    }

    [Fact]
    public void The_highlight_lies_over_its_button_and_follows_it_as_the_list_scrolls_and_only_that_button_takes_the_pointer()
    {
        using var s = AfterTheGift();
        var tutorial = Tutorial(s);
        Assert.Equal((0, 95), (tutorial.buttonsToClickIndex, s.balance));
        var (hole, around) = Highlight(s, Steps[0]);
        Assert.Equal(around, hole);
        // Only the highlighted button can be pressed, by the pointer or by its key.
        s.host.KeyDown(Key.Enter);
        s.Step();
        s.host.KeyUp(Key.Enter);
        s.Step();
        Assert.Equal("main", s.Page());
        s.Press(Steps[0]);
        Assert.Equal((1, "store list"), (tutorial.buttonsToClickIndex, s.Page()));

        // The list of map stores grows past its view (as it would with more maps) and scrolls.
        var content = s.At(Store + "/MapsList/List/Content").GetComponent<RectTransform>()!;
        content.sizeDelta = new Vector2(3000, content.sizeDelta.Y);
        s.Step();
        var before = s.CentreOf(ParkStoreButton);
        s.At(Store + "/MapsList/List").GetComponent<ScrollView>()!.ScrollBy(new Vector2(-200, 0));
        s.Step(2);
        Assert.True(s.CentreOf(ParkStoreButton).X < before.X - 100, "the list did not scroll");
        (hole, around) = Highlight(s, ParkStoreButton);
        Assert.Equal(around, hole);
        var hand = s.At("StoreTutorial/Hand").GetComponent<RectTransform>()!.screenRect;
        Assert.True(hand.x > s.CentreOf(ParkStoreButton).X && hand.y > s.CentreOf(ParkStoreButton).Y, "the hand is not below and to the right of the button");

        // Another map's store beside it lies under the overlay.
        s.host.PointerDown(s.CentreOf(Store + "/MapsList/List/Content/WarehouseStoreButton"));
        s.Step();
        Assert.Equal("StoreTutorial/Overlay", s.scene.ui.objectUnderPointer?.path);
        s.host.PointerUp();
        s.Step();
        s.Press(ParkStoreButton);
        Assert.Equal((2, "store Park/Props"), (tutorial.buttonsToClickIndex, s.Page()));
    }

    [Fact]
    public void The_tutorial_leads_through_the_store_buys_the_person_and_then_lets_go_of_every_button()
    {
        using var s = AfterTheGift();
        var tutorial = Tutorial(s);
        for (int i = 0; i < Steps.Length; i++)
        {
            Assert.Equal(i, tutorial.buttonsToClickIndex);
            Assert.Equal(Highlight(s, Steps[i]).around, Highlight(s, Steps[i]).hole);
            s.Press(Steps[i]);
        }
        Assert.Equal(("main", 35, 1), (s.Page(), s.balance, s.prefs.GetInt("Human")));
        Assert.False(s.Shows("StoreTutorial"));
        Assert.All(Steps, path => Assert.Equal(0, s.At(path).GetComponent<Button>()!.onClick.listenerCount));

        // Its buttons pressed again change nothing of it.
        s.Press(Steps[0]);
        Assert.Equal((false, Steps.Length - 1), (s.Shows("StoreTutorial"), tutorial.buttonsToClickIndex));
    }

    [Fact]
    public void A_button_pressed_after_its_turn_still_moves_the_tutorial_on_while_it_runs()
    {
        using var s = AfterTheGift();
        var tutorial = Tutorial(s);
        s.Press(Steps[0]);
        s.Press(Steps[1]);
        s.Press(Steps[2]);
        Assert.Equal(3, tutorial.buttonsToClickIndex);
        // A script's click is not stopped by the overlay: the people tab, its turn over, is clicked again.
        s.host.Click(Steps[2]);
        s.Step();
        Assert.Equal(4, tutorial.buttonsToClickIndex);
        Assert.Equal(Highlight(s, Steps[4]).around, Highlight(s, Steps[4]).hole);
    }

    public static TheoryData<string, int> Starts => new()
    {
        { "before its list", -1 },
        { "just past its list", 6 },
        { "far past its list", 99 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_starting_index_outside_the_list_ends_the_tutorial_at_once(string name, int start)
    {
        using var s = new MenuSession(new Dictionary<string, int> { [PreferenceKeys.FirstGiftTaken] = 1 }, AdSettings.NoFill());
        Tutorial(s).buttonsToClickIndex = start;
        s.At("StoreTutorial").SetActive(true);
        s.Step();
        Assert.False(s.Shows("StoreTutorial"), name);
        Assert.All(Steps, path => Assert.Equal(0, s.At(path).GetComponent<Button>()!.onClick.listenerCount));
        s.Press(Steps[0]);
        Assert.Equal("store list", s.Page());
    }

    [Fact]
    public void A_button_that_is_not_there_when_its_turn_comes_is_passed_over()
    {
        // The person was unlocked before the gift was taken: the store has no person to buy.
        using var s = AfterTheGift(("Human", 1));
        var tutorial = Tutorial(s);
        s.Press(Steps[0]);
        s.Press(Steps[1]);
        s.Press(Steps[2]);
        Assert.False(s.Shows(Steps[3]));
        Assert.Equal(4, tutorial.buttonsToClickIndex);
        Assert.Equal(Highlight(s, Steps[4]).around, Highlight(s, Steps[4]).hole);
        s.Press(Steps[4]);
        s.Press(Steps[5]);
        Assert.Equal(("main", 95), (s.Page(), s.balance));
        Assert.False(s.Shows("StoreTutorial"));
    }

    [Fact]
    public void A_tutorial_of_one_button_ends_on_its_first_press()
    {
        using var s = new MenuSession(new Dictionary<string, int> { [PreferenceKeys.FirstGiftTaken] = 1 }, AdSettings.NoFill());
        var tutorial = Tutorial(s);
        tutorial.buttonsToClick = [s.At(Main + "/SettingsButton")];
        s.At("StoreTutorial").SetActive(true);
        s.Step();
        Assert.Equal(Highlight(s, Main + "/SettingsButton").around, Highlight(s, Main + "/SettingsButton").hole);
        s.Press(Main + "/SettingsButton");
        Assert.Equal(("settings", false), (s.Page(), s.Shows("StoreTutorial")));
    }

    /// <summary>A rectangle compared to the pixel, and printed so when it differs.</summary>
    readonly record struct ScreenRectText(int x, int y, int width, int height)
    {
        public ScreenRectText(Platform.Rendering.ScreenRect r) : this((int)MathF.Round(r.x), (int)MathF.Round(r.y), (int)MathF.Round(r.width), (int)MathF.Round(r.height)) { }
    }
}
