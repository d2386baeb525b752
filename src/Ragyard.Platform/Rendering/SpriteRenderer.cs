using System.Numerics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// Draws a sprite at its object's world placement: the sprite's pivot on the object's position, turned
/// by the world angle, stretched by the world scale, mirrored when the placement is. Tinted by
/// <see cref="color"/> and faded by <see cref="materialAlpha"/>; drawn by sorting layer, then sorting
/// order, then creation order.
/// </summary>
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    public Sprite? sprite;
    public Color color = Color.White;

    /// <summary>Opacity of the material, multiplied with the colour's alpha (for fading a whole object).</summary>
    public float materialAlpha = 1f;

    public SortingLayer sortingLayer = SortingLayer.Default;
    public int sortingOrder;

    /// <summary>Mirror the picture about its pivot, left to right or top to bottom, without touching the transform.</summary>
    public bool flipX, flipY;

    readonly long created = CreationOrder.Next();

    SortingLayer IWorldDrawable.drawLayer => sortingLayer;
    int IWorldDrawable.drawOrder => sortingOrder;
    long IWorldDrawable.creationIndex => created;

    /// <summary>The sprite's corners in world space, in the picture's order (see <see cref="Quad"/>).</summary>
    public Quad GetWorldQuad() => MakeQuad(transform.localToWorld);

    /// <summary>True when the world point lies on the sprite's rectangle (transparent parts included).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (sprite == null) return false;
        var local = transform.InverseTransformPoint(world);
        var size = sprite.worldSize;
        float x0 = -sprite.pivot.X * size.X, y0 = -sprite.pivot.Y * size.Y;
        return local.X >= x0 && local.X <= x0 + size.X && local.Y >= y0 && local.Y <= y0 + size.Y;
    }

    void IWorldDrawable.Draw(IGraphics graphics, in Affine2 worldToScreen)
    {
        if (sprite == null) return;
        var tint = color;
        float alpha = tint.a * materialAlpha;
        if (alpha <= 0f) return;
        var quad = MakeQuad(worldToScreen * transform.localToWorld);
        graphics.DrawSprite(sprite, quad, tint.WithAlpha(alpha));
    }

    Quad MakeQuad(in Affine2 m)
    {
        if (sprite == null) return default;
        var size = sprite.worldSize;
        float x0 = -sprite.pivot.X * size.X, y0 = -sprite.pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        // A flip mirrors about the pivot (the local origin), so it swaps and negates the corners.
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);
        return new Quad(m.TransformPoint(new Vector2(x0, y0)), m.TransformPoint(new Vector2(x1, y0)),
            m.TransformPoint(new Vector2(x1, y1)), m.TransformPoint(new Vector2(x0, y1)));
    }
}
