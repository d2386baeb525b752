namespace Ragyard.Game.Menus;

/// <summary>
/// What the ad facade asks of the main menu, found on the object tagged "MainMenuScript": a video
/// paid crystals (the menu plays its crystal animation, then shows the new balance), or no video
/// could be shown (the menu puts up its no-video panel).
/// </summary>
public interface ICrystalsDisplay
{
    void ShowGotCrystalAnimation();
    void RefreshCrystalsAmount();
    void InstantiateNoRewardVideoPanelTemplate();
}
