using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.UI;

/// <summary>
/// A UI component that draws something in its rectangle (an <see cref="Image"/>, a <see cref="Text"/>).
/// A widget on the same object (a button) tints it to show hover, press and disabled states. With
/// <see cref="raycastTarget"/> it catches the pointer, so nothing behind it (world or UI) gets it.
/// </summary>
public abstract class Graphic : Component, IUiDrawable, IUiRaycastTarget
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>The tint a widget's state adds on top of <see cref="color"/>.</summary>
    internal Color stateTint = Color.White;

    /// <summary>The colour it is drawn with: its own times the state tint.</summary>
    public Color drawColor => color * stateTint;

    void IUiDrawable.DrawUi(in UiContext ui, ScreenRect rect) => Draw(ui, rect);

    bool IUiRaycastTarget.Raycast(Vector2 point, ScreenRect rect) => raycastTarget && rect.Contains(point);

    private protected abstract void Draw(in UiContext ui, ScreenRect rect);
}
