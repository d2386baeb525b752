#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

/// <summary>
/// The arrow of a small show/hide button. A positive horizontal scale of the icon is the closed arrow,
/// a negative one the open arrow; the icon starts closed.
/// </summary>
public sealed class SmallButtonsForShowAndHideUIScript : Component
{
    /// <summary>The arrow icon that is mirrored.</summary>
    public SceneObject? buttonIcon;

    /// <summary>Turns the arrow the other way.</summary>
    public void ChangeSmallButtonIcon()
    {
        if (buttonIcon == null) return;
        var t = buttonIcon.transform;
        var s = t.localScale;
        t.localScale = new(-s.X, s.Y);
    }

    /// <summary>Turns an open arrow back to closed; a closed one stays.</summary>
    public void ResetSmallButtonIconWhenItsNotActive()
    {
        if (buttonIcon == null || buttonIcon.transform.localScale.X >= 0f) return;
        ChangeSmallButtonIcon();
    }
}
