using Ragyard.Platform.Rendering;

namespace Ragyard.Platform.UI;

/// <summary>What a widget needs to draw itself: the surface and its canvas's pixels per canvas unit.</summary>
internal readonly struct UiContext
{
    public UiContext(IGraphics graphics, float scale)
    {
        this.graphics = graphics;
        this.scale = scale;
    }

    public readonly IGraphics graphics;
    public readonly float scale;
}

/// <summary>A UI component that draws in its object's rectangle.</summary>
internal interface IUiDrawable
{
    void DrawUi(in UiContext ui, ScreenRect rect);
}

/// <summary>A UI component that can catch the pointer.</summary>
internal interface IUiRaycastTarget
{
    /// <summary>True when the window point hits this component, whose object has the rectangle <paramref name="rect"/>.</summary>
    bool Raycast(System.Numerics.Vector2 point, ScreenRect rect);
}
