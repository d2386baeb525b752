using System.Numerics;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// A picture the game draws: an SVG file of the content's sprites folder with its size in pixels, how
/// many pixels make one world unit, and its pivot (0..1 from the bottom-left), the point that sits on
/// the object's position.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string file, float pixelsPerUnit, Vector2 pivot, float width, float height)
    {
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        this.name = name;
        this.file = file;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot;
        this.width = width;
        this.height = height;
    }

    /// <summary>The name content uses for it ("crate").</summary>
    public string name { get; }

    /// <summary>The SVG, relative to the content folder with '/' separators ("sprites/crate.svg").</summary>
    public string file { get; }

    public float pixelsPerUnit { get; }

    /// <summary>The point of the picture at the object's position, 0..1 from the bottom-left.</summary>
    public Vector2 pivot { get; }

    /// <summary>Size of the picture in pixels.</summary>
    public float width { get; }

    public float height { get; }

    /// <summary>Size in world units: pixels divided by pixels per unit.</summary>
    public Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);

    /// <summary>
    /// The folder <see cref="file"/> is relative to when it is not its library's own: a player's prop
    /// sprite, drawn beside the shipped ones.
    /// </summary>
    internal string? root { get; init; }

    public override string ToString() => $"Sprite({name})";
}
