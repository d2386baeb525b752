namespace Ragyard.Platform.Rendering;

/// <summary>What a <see cref="Light2D"/> lights.</summary>
public enum Light2DType
{
    /// <summary>The whole map: its colour times its intensity is the ambient light.</summary>
    Global,

    /// <summary>A round light around its object (a lamp, a candle); a cone when its outer angle is under 360.</summary>
    Point,

    /// <summary>A cone along the object's up direction (a flashlight): a point light with its angles.</summary>
    Spot,
}
