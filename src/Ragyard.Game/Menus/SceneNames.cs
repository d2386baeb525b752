namespace Ragyard.Game.Menus;

/// <summary>The scenes the game loads by name, other than the maps (which the main menu's buttons name).</summary>
public static class SceneNames
{
    /// <summary>The main menu: a map's main-menu button goes back to it, and only there do videos pay crystals.</summary>
    public const string MainMenu = "MainMenuScene";

    /// <summary>The first scene, where the game starts (nothing loads it by name; the tests and tools tell it from the maps).</summary>
    public const string First = "FirstScene";
}
