using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Menus;

/// <summary>The note that no video could be shown for free crystals; its button takes it away.</summary>
public sealed class NoRewardVideoPanelScript : Component
{
    public void OkButton() => Destroy(gameObject);
}
