#pragma warning disable IDE1006
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Weapons;

/// <summary>
/// A lamp: an ordinary spawned prop (tag "Object") with a light and a glow that the panel's lamp button
/// switches together. Its state is the enabled state of its light.
/// </summary>
public sealed class LampObjectScript : Component
{
    /// <summary>The lamp's light.</summary>
    public Light2D? lampLight2D;

    /// <summary>The glow shown while the lamp is on.</summary>
    public SceneObject? lampLightEffect;

    /// <summary>The lamp shines now.</summary>
    public bool isOn => lampLight2D != null && lampLight2D.enabled;

    /// <summary>Switches the lamp: light and glow off when it shines, both on when it does not.</summary>
    public void TurnOnAndOffLampObject()
    {
        if (lampLight2D == null) return;
        bool on = !lampLight2D.enabled;
        lampLight2D.enabled = on;
        lampLightEffect?.SetActive(on);
    }
}
