#pragma warning disable IDE1006
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Weapons;

/// <summary>
/// A hand-held light (flashlight, candle, lighter): held and thrown like the weapons, and switched on
/// and off with the panel's light button, lying free or held. Its state is only the enabled state of
/// its 2D light; the candle's and the lighter's flames, the lighter's picture and, while it lies free,
/// the lighter's shape follow it. The controls read <see cref="activeObject"/> to decide whether the
/// panel offers the light button.
/// </summary>
public sealed class HandHoldObjectScript : HoldableScript
{
    public enum objectTypes { flashlight = 0, candle = 1, lighter = 2 }

    /// <summary>Which kind of light this is.</summary>
    public objectTypes handHoldObjectType;

    /// <summary>The object has an action the player can switch from the panel.</summary>
    public bool activeObject;

    /// <summary>The candle's flame, a child shown while lit.</summary>
    public SceneObject? candleFireEffect;

    /// <summary>The lighter's flame, a child shown while lit.</summary>
    public SceneObject? lighterFireEffect;

    /// <summary>[0] the closed lighter, [1] the open one.</summary>
    public Sprite?[] lighterSprites = new Sprite?[2];

    /// <summary>[0] the closed shape, [1] the open one; one of them is enabled at a time.</summary>
    public PolygonCollider2D?[] lighterPolygonColliders = new PolygonCollider2D?[2];

    /// <summary>Holds the light in the hand it touches.</summary>
    public void HoldObject() => HoldInHand();

    /// <summary>Drops the light from the hand that holds it.</summary>
    public void ThrowObject() => ThrowFromHand();

    /// <summary>The light this object shines with: the first on itself or its active descendants.</summary>
    public Light2D? handLight => GetComponentInChildren<Light2D>();

    /// <summary>Switches the light on or off, as its kind does it.</summary>
    public void ActivateHandHoldObjectAction()
    {
        switch (handHoldObjectType)
        {
            case objectTypes.flashlight: ActivateFlashlightAction(); break;
            case objectTypes.candle: ActivateCandleAction(); break;
            case objectTypes.lighter: ActivateLighterAction(); break;
        }
    }

    /// <summary>Toggles the light; returns whether it is on now (false when there is none).</summary>
    bool ToggleLight()
    {
        var light = handLight;
        if (light == null) return false;
        light.enabled = !light.enabled;
        return light.enabled;
    }

    void ActivateFlashlightAction() => ToggleLight();

    void ActivateCandleAction()
    {
        bool on = ToggleLight();
        candleFireEffect?.SetActive(on);
    }

    void ActivateLighterAction()
    {
        bool on = ToggleLight();
        lighterFireEffect?.SetActive(on);
        if (GetComponent<SpriteRenderer>() is { } picture && lighterSprites.Length > 1) picture.sprite = lighterSprites[on ? 1 : 0];
        // A held lighter keeps the shape it was taken into the hand with.
        if (transform.parent != null || lighterPolygonColliders.Length < 2) return;
        var closed = lighterPolygonColliders[0];
        var open = lighterPolygonColliders[1];
        if (open != null) open.enabled = on;
        if (closed != null) closed.enabled = !on;
    }
}
