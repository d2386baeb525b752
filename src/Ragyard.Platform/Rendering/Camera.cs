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

    /// <summary>World units per screen pixel for a screen of this height.</summary>
    public float UnitsPerPixel(int screenHeight) => 2f * orthographicSize / Math.Max(1, screenHeight);

    /// <summary>Screen pixels (origin top-left, y down) to a world point (z = 0).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, int screenWidth, int screenHeight)
    {
        float upp = UnitsPerPixel(screenHeight);
        var c = transform.position;
        float x = c.X + (screen.X - screenWidth * 0.5f) * upp;
        float y = c.Y - (screen.Y - screenHeight * 0.5f) * upp;
        return new Vector3(x, y, 0);
    }

    /// <summary>A world point to screen pixels (origin top-left, y down).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world, int screenWidth, int screenHeight)
    {
        float upp = UnitsPerPixel(screenHeight);
        var c = transform.position;
        return new Vector2((world.X - c.X) / upp + screenWidth * 0.5f, -(world.Y - c.Y) / upp + screenHeight * 0.5f);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(screen, scene.input.screenWidth, scene.input.screenHeight);
    public Vector2 WorldToScreenPoint(Vector2 world) => WorldToScreenPoint(world, scene.input.screenWidth, scene.input.screenHeight);
}
