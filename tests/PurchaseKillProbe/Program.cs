using System.Globalization;
using Ragyard.Game;
using Ragyard.Game.Menus;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Hosting;

// Buys everything in the Park's store, over and over, through the store's own buy buttons, until it is
// killed. The purchase test kills this process at a random moment and then checks that the balance and
// the unlocks agree. Each round starts from the same balance with nothing unlocked, written in one
// transaction, so that at every moment the balance plus the prices of what is unlocked is that balance.
// Each item unlocks a second key beside its own, so that a purchase cut in half would show. It says
// "buy N" before it presses item N's buy button and "done N" once the press has returned, so the
// parent knows whether its kill landed inside a purchase.
if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int startingBalance))
{
    Console.Error.WriteLine("usage: PurchaseKillProbe CONTENT DATA BALANCE");
    return 2;
}

using var host = new HeadlessHost(args[0], GameAssembly.ComponentTypes(), args[1], adSettings: AdSettings.NoFill());
var prefs = host.services.preferences;
if (prefs.IsInMemory)
{
    Console.Error.WriteLine("the store could not be opened on disk");
    return 1;
}
const string Store = "MainMenu/StorePanel", Park = Store + "/MapStores/ParkStore";
host.LoadScene(SceneNames.MainMenu);
var items = ParkItems();
var codes = items.Select(i => new[] { i.objectsCodes[0], i.objectsCodes[0] + ".second" }).ToArray();
// The parent reads what each item costs and unlocks from these lines.
for (int i = 0; i < items.Length; i++) Console.Out.WriteLine($"item {items[i].itemPrice} {string.Join(',', codes[i])}");

for (int round = 0; ; round++)
{
    prefs.Transaction(() =>
    {
        prefs.SetInt(PreferenceKeys.FirstGiftTaken, 1);
        prefs.SetInt(PreferenceKeys.CrystalsAmount, startingBalance);
        foreach (var keys in codes)
            foreach (var key in keys) prefs.SetInt(key, 0);
    });
    host.LoadScene(SceneNames.MainMenu);
    var bought = ParkItems();
    for (int i = 0; i < bought.Length; i++) bought[i].objectsCodes = codes[i];
    host.Step();
    // The store opens on its list in its first frame, so the map's store is opened in the next one.
    host.Click("MainMenu/MainPanel/StoreButton");
    host.Step();
    host.Click(Store + "/MapsList/List/Content/ParkStoreButton");
    host.Step();
    Console.Out.WriteLine($"round {round}");
    foreach (var tab in new[] { "Props", "Build", "People" })
    {
        host.Click($"{Park}/Tabs/{tab}Tab");
        host.Step();
        for (int i = 0; i < bought.Length; i++)
        {
            if (!bought[i].gameObject.activeInHierarchy) continue;
            Console.Out.WriteLine($"buy {i}");
            host.Click(bought[i].gameObject.path + "/BuyButton");
            Console.Out.WriteLine($"done {i}");
        }
    }
}

// The Park's store, hidden until the store opens, found by its children's names.
StoreItemsScript[] ParkItems()
{
    var store = host.Find("MainMenu")!.transform;
    foreach (var name in Park.Split('/').Skip(1)) store = store.Find(name)!;
    return store.gameObject.GetComponentsInChildren<StoreItemsScript>(includeInactive: true);
}
