#pragma warning disable IDE1006
namespace Ragyard.Game.Weapons;

/// <summary>
/// A hand-held light (flashlight, candle, lighter): held and thrown like the weapons. The controls read
/// <see cref="activeObject"/> to decide whether the panel offers the light's action button; the light
/// itself comes with the hand-held lights.
/// </summary>
public sealed class HandHoldObjectScript : HoldableScript
{
    /// <summary>The object has an action the player can switch from the panel.</summary>
    public bool activeObject;

    /// <summary>Holds the light in the hand it touches.</summary>
    public void HoldObject() => HoldInHand();

    /// <summary>Drops the light from the hand that holds it.</summary>
    public void ThrowObject() => ThrowFromHand();
}
