using System.Numerics;
using Ragyard.Platform.Tests.TestSupport;
using Ragyard.Platform.UI;

namespace Ragyard.Platform.Tests.UI;

/// <summary>Builds UI trees in code the way content writes them.</summary>
internal static class UiTrees
{
    public static CodeTemplate Canvas(string name = "UICanvas", int order = 0, CanvasScaleMode mode = CanvasScaleMode.Fit) =>
        new CodeTemplate(name).With<Canvas>(c => { c.sortingOrder = order; c.scaleMode = mode; });

    /// <summary>An object with a RectTransform: anchors, pivot, size and position in canvas units.</summary>
    public static CodeTemplate Rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position) =>
        new CodeTemplate(name).With<RectTransform>(r =>
        {
            r.anchorMin = anchorMin;
            r.anchorMax = anchorMax;
            r.pivot = pivot;
            r.sizeDelta = size;
            r.anchoredPosition = position;
        });

    /// <summary>A fixed-size rectangle whose lower-left corner is at (x, y) from the canvas's lower-left corner.</summary>
    public static CodeTemplate At(string name, float x, float y, float width, float height) =>
        Rect(name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(width, height), new Vector2(x, y));

    /// <summary>Fills its parent.</summary>
    public static CodeTemplate Fill(string name) => Rect(name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
}
