using System.Numerics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// An orthographic camera: its object's position is the centre of the view and
/// <see cref="orthographicSize"/> is half the visible height in world units.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;

    /// <summary>Colour the view is cleared with.</summary>
    public Color backgroundColor = new(0.45f, 0.62f, 0.82f, 1f);

    /// <summary>The scene's main camera: the first active camera on an object tagged "MainCamera", else the first active camera.</summary>
    public static Camera? Main(Scene scene)
    {
        var tagged = scene.FindWithTag("MainCamera");
        var cam = tagged?.GetComponent<Camera>();
        if (cam != null && cam.isActiveAndEnabled) return cam;
        return FindFirst(scene);
    }

    static Camera? FindFirst(Scene scene)
    {
        for (int i = 0; i < scene.rootCount; i++)
        {
            var c = scene.GetRoot(i).GetComponentInChildren<Camera>();
            if (c != null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>
    /// Where a shake currently pushes the view, in world units. It moves what the player sees and so
    /// also where a click lands, but not the camera's object.
    /// </summary>
    public Vector2 shakeOffset { get; set; }

    /// <summary>The world point at the centre of the screen: the camera's position plus the shake.</summary>
    public Vector2 viewCenter
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X + shakeOffset.X, p.Y + shakeOffset.Y);
        }
    }

    /// <summary>World units per screen pixel for a screen of this height.</summary>
    public float UnitsPerPixel(int screenHeight) => 2f * orthographicSize / Math.Max(1, screenHeight);

    /// <summary>Screen pixels (origin top-left, y down) to a world point (z = 0).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, int screenWidth, int screenHeight)
    {
        float upp = UnitsPerPixel(screenHeight);
        var c = viewCenter;
        float x = c.X + (screen.X - screenWidth * 0.5f) * upp;
        float y = c.Y - (screen.Y - screenHeight * 0.5f) * upp;
        return new Vector3(x, y, 0);
    }

    /// <summary>A world point to screen pixels (origin top-left, y down).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world, int screenWidth, int screenHeight)
    {
        float upp = UnitsPerPixel(screenHeight);
        var c = viewCenter;
        return new Vector2((world.X - c.X) / upp + screenWidth * 0.5f, -(world.Y - c.Y) / upp + screenHeight * 0.5f);
    }

    /// <summary>
    /// The placement that takes world points to screen pixels, the same mapping as
    /// <see cref="WorldToScreenPoint(Vector2, int, int)"/>: multiply it with an object's world placement
    /// to draw the object. Its y axis points down, so it mirrors, and drawing code must not cull by winding.
    /// </summary>
    public Affine2 WorldToScreenMatrix(int screenWidth, int screenHeight)
    {
        float ppu = 1f / UnitsPerPixel(screenHeight);
        var c = viewCenter;
        return new Affine2(ppu, 0, 0, -ppu, -c.X * ppu + screenWidth * 0.5f, c.Y * ppu + screenHeight * 0.5f);
    }

    /// <summary>The world rectangle the view shows: its lower-left corner and its size.</summary>
    public (Vector2 min, Vector2 size) VisibleWorldRect(int screenWidth, int screenHeight)
    {
        float h = 2f * orthographicSize;
        float w = h * screenWidth / Math.Max(1, screenHeight);
        var c = viewCenter;
        return (new Vector2(c.X - w * 0.5f, c.Y - h * 0.5f), new Vector2(w, h));
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(screen, scene.input.screenWidth, scene.input.screenHeight);
    public Vector2 WorldToScreenPoint(Vector2 world) => WorldToScreenPoint(world, scene.input.screenWidth, scene.input.screenHeight);
}
