namespace Ragyard.Platform.UI;

/// <summary>A widget that a script or a test can press and release as a player's click would.</summary>
public interface IClickable
{
    /// <summary>Presses and releases the widget; false when it does not take clicks now (hidden, not interactable).</summary>
    bool Click();
}
