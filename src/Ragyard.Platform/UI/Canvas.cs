using System.Numerics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.UI;

/// <summary>
/// A screen-space UI root. Its object's subtree is laid out in canvas units of a reference resolution
/// (1920×1080 unless set) and drawn over the world, scaled to the window: by default with
/// <see cref="CanvasScaleMode.Fit"/>, so a layout made for the reference size fits any window and is
/// never cut off. Canvases draw by <see cref="sortingOrder"/>, then in the order they were enabled;
/// a higher one is on top and gets the pointer first. A <see cref="modal"/> canvas, while it is active,
/// takes the pointer and the keyboard shortcuts from everything below it, world included.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1920, 1080);
    public CanvasScaleMode scaleMode = CanvasScaleMode.Fit;
    public int sortingOrder;

    /// <summary>
    /// Nothing below this canvas gets the pointer or a button's shortcut while it is active, even where it
    /// draws nothing: what it shows (a full-screen ad) has to be dealt with first.
    /// </summary>
    public bool modal;

    internal long enableIndex;

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units, as of the last layout.</summary>
    public Vector2 size { get; internal set; }

    /// <summary>Pixels per canvas unit for a window of this size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float rw = Math.Max(1f, referenceResolution.X), rh = Math.Max(1f, referenceResolution.Y);
        return scaleMode switch
        {
            CanvasScaleMode.MatchHeight => screenHeight / rh,
            CanvasScaleMode.MatchWidth => screenWidth / rw,
            CanvasScaleMode.ConstantPixelSize => 1f,
            _ => MathF.Min(screenWidth / rw, screenHeight / rh),
        };
    }

    protected internal override void OnEnable() => scene.ui.Register(this);
    protected internal override void OnDisable() => scene.ui.Unregister(this);
    protected internal override void OnDestroy() => scene.ui.Unregister(this);
}
