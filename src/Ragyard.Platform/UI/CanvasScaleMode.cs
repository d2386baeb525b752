namespace Ragyard.Platform.UI;

/// <summary>How a canvas turns its reference resolution into the window's pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The smaller of width and height ratios: the whole reference layout always fits in the window.</summary>
    Fit,

    /// <summary>The height ratio: texts keep their size when the window gets wider or narrower.</summary>
    MatchHeight,

    /// <summary>The width ratio.</summary>
    MatchWidth,

    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,
}
