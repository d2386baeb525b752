#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Weapons;

/// <summary>
/// A hand-held light (flashlight, candle, lighter). The controls read <see cref="activeObject"/> to
/// decide whether the panel offers the light's action button; holding, throwing and the light itself
/// come with the hand-held lights.
/// </summary>
public sealed class HandHoldObjectScript : Component
{
    /// <summary>The object has an action the player can switch from the panel.</summary>
    public bool activeObject;
}
