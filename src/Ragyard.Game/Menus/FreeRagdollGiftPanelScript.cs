#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Menus;

/// <summary>A panel announcing a free ragdoll; its button takes it away. Nothing in the game puts it up yet.</summary>
public sealed class FreeRagdollGiftPanelScript : Component
{
    public void GetGiftButton() => Destroy(gameObject);
}
