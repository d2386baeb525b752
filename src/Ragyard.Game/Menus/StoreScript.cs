#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Menus;

/// <summary>
/// The store panel: a scrolling list of map-store buttons above one map store per map. The first time
/// the store shows in a visit it opens on the list.
/// </summary>
public sealed class StoreScript : Component
{
    /// <summary>The list of map-store buttons; button n calls <see cref="SelectMapStoreButton"/> with n.</summary>
    public SceneObject? mapsButtonsScrollView;

    /// <summary>One map store per map, by button number.</summary>
    public SceneObject[] mapsStores = Array.Empty<SceneObject>();

    protected override void Start() => MapStoreBackButton();

    /// <summary>Back from a map store to the list.</summary>
    public void MapStoreBackButton()
    {
        MenuAdvertising.Paced();
        mapsButtonsScrollView?.SetActive(true);
        for (int i = 0; i < mapsStores.Length; i++) mapsStores[i]?.SetActive(false);
    }

    /// <summary>Opens map store <paramref name="mapButtonNumber"/> in place of the list; a number with no store changes nothing.</summary>
    public void SelectMapStoreButton(int mapButtonNumber)
    {
        if ((uint)mapButtonNumber >= (uint)mapsStores.Length)
        {
            Debug.Log($"There is no map store {mapButtonNumber}; the store has {mapsStores.Length}.");
            return;
        }
        MenuAdvertising.Paced();
        mapsButtonsScrollView?.SetActive(false);
        mapsStores[mapButtonNumber]?.SetActive(true);
    }
}
