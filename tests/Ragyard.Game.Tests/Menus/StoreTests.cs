/*
 * Runs the main menu in a headless session and buys items by pressing the buttons a player would.
 * Each test sets up a session with a chosen balance and unlock keys, walks to a map's store tab,
 * then compares the balance, the preference keys and what shows. Items of different map stores can
 * share one key, so the order in which stores are opened matters to the visibility checks. The
 * last test presses nothing and compares the stores' content with the sandbox palette.
 */
using Ragyard.Game.Menus;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Menus;

/// <summary>Buying in the store: what a purchase takes and unlocks, and when an item shows.</summary>
public class StoreTests
{
    const string Store = MenuSession.Store;

    static string ItemPath(string map, string tab, string item) => $"{Store}/MapStores/{map}Store/Panels/{tab}Panel/{item}";

    /// <summary>Opens a map's store on a tab, from the main panel, as a player does.</summary>
    static void OpenTab(MenuSession s, string map, string tab)
    {
        if (!s.Shows(Store)) s.Press(MenuSession.Main + "/StoreButton");
        // With another map's store open, the maps list has to come back first, because the map
        // buttons are on it. With none open, the loop presses nothing.
        if (!s.Shows($"{Store}/MapStores/{map}Store"))
        {
            foreach (var other in new[] { "Park", "Warehouse", "NightStreet" })
                if (s.Shows($"{Store}/MapStores/{other}Store")) s.Press($"{Store}/MapStores/{other}Store/BackButton");
            s.Press($"{Store}/MapsList/List/Content/{map}StoreButton");
        }
        s.Press($"{Store}/MapStores/{map}Store/Tabs/{tab}Tab");
    }

    // Offline: no interstitial comes between the store's pages.
    static MenuSession Menu(int balance, params (string key, int value)[] more)
    {
        // With the first gift marked as taken, its dialogs stay away and add no crystals to the
        // balance given here.
        var prefs = new Dictionary<string, int> { [PreferenceKeys.FirstGiftTaken] = 1, [PreferenceKeys.CrystalsAmount] = balance };
        foreach (var (key, value) in more) prefs[key] = value;
        return new MenuSession(prefs, AdSettings.NoFill());
    }

    /// <summary>
    /// Keeps the order of the codes given, and a key never set reads as 0, so a refused purchase
    /// gives "Human=0".
    /// </summary>
    static string Unlocks(MenuSession s, params string[] codes) => string.Join(" ", codes.Select(c => $"{c}={s.prefs.GetInt(c)}"));

    /// <summary>
    /// The rows pin the Person's price at 60: a balance of 60 leaves 0, 59 is refused, and 100
    /// leaves 40 even with three keys, so the price is taken per item and not per key.
    /// </summary>
    public static TheoryData<string, int, string[], int, string, bool> Purchases => new()
    {
        // the item's keys (the Person's own, or more), the balance; then the balance after, the keys after, and the item still showing
        { "the balance is the price", 60, ["Human"], 0, "Human=1", false },
        { "one crystal short", 59, ["Human"], 59, "Human=0", true },
        { "several keys at once", 100, ["Human", "Crate", "BrickWall"], 40, "Human=1 Crate=1 BrickWall=1", false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_takes_the_price_and_sets_every_key_or_changes_nothing(string name, int balance, string[] codes, int after, string unlocks, bool shown)
    {
        using var s = Menu(balance);
        // Set before the store opens, since an item decides whether to show by its first key when
        // it first shows.
        s.At(ItemPath("Park", "People", "Human")).GetComponent<StoreItemsScript>()!.objectsCodes = codes;
        OpenTab(s, "Park", "People");
        s.Press(ItemPath("Park", "People", "Human") + "/BuyButton");

        Assert.True((after, unlocks, shown) == (s.balance, Unlocks(s, codes), s.Shows(ItemPath("Park", "People", "Human"))),
            $"{name}: balance {s.balance}, {Unlocks(s, codes)}, shown {s.Shows(ItemPath("Park", "People", "Human"))}");
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), s.balanceShown);
    }

    [Fact]
    public void An_item_shows_by_its_first_key_when_it_first_shows_and_after_its_own_purchase_and_costs_nothing_once_unlocked()
    {
        using var s = Menu(100, ("Barrel", 1));
        s.At(ItemPath("Park", "Props", "Ball")).GetComponent<StoreItemsScript>()!.hideInStore = true;
        OpenTab(s, "Park", "Props");
        // Bought before this visit, and kept out of the store: neither shows.
        Assert.Equal((true, false, false), (s.Shows(ItemPath("Park", "Props", "Crate")), s.Shows(ItemPath("Park", "Props", "Barrel")), s.Shows(ItemPath("Park", "Props", "Ball"))));

        // The warehouse store's crate shows; the park's is bought meanwhile, and the warehouse's stays.
        OpenTab(s, "Warehouse", "Props");
        // This first visit must come before the park's purchase: the warehouse's crate decides to
        // show while the shared key is still 0.
        Assert.True(s.Shows(ItemPath("Warehouse", "Props", "Crate")));
        OpenTab(s, "Park", "Props");
        s.Press(ItemPath("Park", "Props", "Crate") + "/BuyButton");
        // The crate costs 25, so 100 leaves 75.
        Assert.Equal((75, false), (s.balance, s.Shows(ItemPath("Park", "Props", "Crate"))));
        OpenTab(s, "Warehouse", "Props");
        Assert.True(s.Shows(ItemPath("Warehouse", "Props", "Crate")));

        // Bought already, it costs nothing again; it leaves the store.
        s.Press(ItemPath("Warehouse", "Props", "Crate") + "/BuyButton");
        Assert.Equal((75, "75", false), (s.balance, s.balanceShown, s.Shows(ItemPath("Warehouse", "Props", "Crate"))));

        // The next visit shows every store as the keys are.
        s.session.Reload(SceneNames.MainMenu);
        OpenTab(s, "NightStreet", "Props");
        // The keys outlive the reload, so crate and barrel are hidden here too. The ball shows
        // because only the park's ball was marked hidden, before the reload.
        Assert.Equal((false, false, true), (s.Shows(ItemPath("NightStreet", "Props", "Crate")), s.Shows(ItemPath("NightStreet", "Props", "Barrel")), s.Shows(ItemPath("NightStreet", "Props", "Ball"))));
    }

    [Fact]
    public void Every_map_store_has_an_item_for_every_palette_button_in_the_tab_of_its_kind_with_a_price()
    {
        using var s = Menu(0);
        // Indexed by a palette button's tab number, so the order matters: 0 is Props and 5 is
        // Syringes.
        string[] tabs = ["Props", "Build", "People", "Weapons", "Lights", "Syringes"];
        var paletteCodes = MapSession.PaletteButtons.Select(b => (b.code, tab: tabs[b.tab])).ToList();
        foreach (var store in s.At(Store + "/MapStores").transform.ChildList())
        {
            // No store has been opened, so the inactive items must be included.
            var items = store.gameObject.GetComponentsInChildren<StoreItemsScript>(includeInactive: true);
            foreach (var (code, tab) in paletteCodes)
            {
                // Throws when two items of one store carry the same code, so a duplicate fails the
                // test as well as a missing one.
                var item = items.SingleOrDefault(i => i.objectsCodes.Contains(code));
                Assert.True(item != null, $"{store.name} sells no {code}");
                Assert.Equal(tab + "Panel", item.transform.parent!.name);
                Assert.True(item.itemPrice > 0, $"{store.name}'s {code} costs nothing");
            }
            // The other direction: an item's first key must belong to a palette button.
            Assert.All(items, i => Assert.Contains(paletteCodes, p => p.code == i.objectsCodes[0]));
        }
    }
}

internal static class TransformChildren
{
    public static IEnumerable<Transform> ChildList(this Transform t) => Enumerable.Range(0, t.childCount).Select(t.GetChild);
}
