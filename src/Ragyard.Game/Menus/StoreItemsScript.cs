#pragma warning disable IDE1006
using System.Globalization;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Content;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// One item of the store: its price, the unlock keys a purchase sets and its buy button. An item is
/// shown while its first key is not 1; it looks at that when it first shows and again after its own
/// purchase, so an item unlocked by another one meanwhile stays in the store until the next visit,
/// though buying it then costs nothing.
/// </summary>
public sealed class StoreItemsScript : Component
{
    /// <summary>Keeps the item out of the store whatever it unlocks.</summary>
    public bool hideInStore;

    /// <summary>The unlock keys a purchase sets to 1; the first one says whether the item is bought.</summary>
    public string[] objectsCodes = Array.Empty<string>();

    /// <summary>Price in crystals.</summary>
    [ContentRange(0, 1_000_000)]
    public int itemPrice;

    MainMenuScript? mainMenuScript;

    /// <summary>Where the price is written, from <see cref="itemPrice"/>, so the price is set in one place.</summary>
    public Text? priceText;

    protected override void Awake()
    {
        if (priceText != null) priceText.text = itemPrice.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        FindMainMenu();
        ShowOrHideTheItem();
    }

    void FindMainMenu() => mainMenuScript ??= scene.FindWithTag(Tags.MainMenuScript)?.GetComponent<MainMenuScript>();

    /// <summary>Shown while its first key is not 1 and it is not kept out of the store.</summary>
    public void ShowOrHideTheItem() => gameObject.SetActive(!hideInStore && !IsBought());

    bool IsBought() => objectsCodes.Length > 0 && Preferences.GetInt(objectsCodes[0]) == 1;

    /// <summary>
    /// Buys the item if the balance covers its price: the price is taken and every key set to 1 in one
    /// preference transaction, so the game stopping half-way can neither take the crystals without the
    /// unlocks nor give the unlocks for nothing. An item that is bought already (another item may have
    /// unlocked its first key) costs nothing again; it only leaves the store.
    /// </summary>
    public void BuyItemButton()
    {
        if (objectsCodes.Length == 0)
        {
            Debug.Log($"The store item \"{gameObject.path}\" unlocks nothing; it is not for sale.");
            return;
        }
        var prefs = Preferences;
        bool bought = false, owned = false;
        prefs.Transaction(() =>
        {
            if (prefs.GetInt(objectsCodes[0]) == 1) { owned = true; return; }
            int balance = prefs.GetInt(PreferenceKeys.CrystalsAmount);
            if (balance < itemPrice) return;
            prefs.SetInt(PreferenceKeys.CrystalsAmount, balance - itemPrice);
            foreach (string code in objectsCodes) prefs.SetInt(code, 1);
            bought = true;
        });
        if (!bought && !owned) return;
        if (bought)
        {
            Debug.Log($"Bought \"{gameObject.name}\" for {itemPrice} crystals: {string.Join(", ", objectsCodes)}");
            FindMainMenu();
            mainMenuScript?.RefreshCrystalsAmount();
        }
        ShowOrHideTheItem();
    }
}
