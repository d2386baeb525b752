using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Input;

/// <summary>
/// Keeps the camera's view inside a world rectangle, the part of the map there is something to see:
/// the view's edges never pass <see cref="min"/> and <see cref="max"/>, at any zoom and window shape.
/// Along an axis where the rectangle is smaller than the view, the view is centred on it instead.
/// The shake is trimmed the same way, so a shake at the edge does not show past it either.
/// <para>
/// The camera behaviours on the same object (<see cref="CameraChase"/>, <see cref="CameraDragPan"/>,
/// <see cref="CameraWheelZoom"/>, <see cref="CameraShake"/>) confine their own move through
/// <see cref="ConfineView"/>, and this component confines once more in its own late update for what
/// moves the camera from elsewhere (a zoom button, a resized window). So the view drawn at the end of a
/// frame is inside, whatever order the components run in. Switch it with <see cref="Component.enabled"/>.
/// </para>
/// </summary>
public sealed class CameraBounds : Component
{
    /// <summary>Lower-left corner of what the view may show, in world units.</summary>
    public Vector2 min = new(-50, -50);

    /// <summary>Upper-right corner of what the view may show, in world units.</summary>
    public Vector2 max = new(50, 50);

    Camera? cam;

    protected internal override void Awake() => cam = GetComponent<Camera>();

    protected internal override void LateUpdate()
    {
        if (cam != null) Confine(cam, Input.screenWidth, Input.screenHeight);
    }

    /// <summary>
    /// Confines the view of <paramref name="camera"/> if its object carries bounds that are switched on;
    /// true when that moved the camera's object. What the behaviours call after moving or zooming.
    /// </summary>
    public static bool ConfineView(Camera camera, int screenWidth, int screenHeight)
    {
        var bounds = camera.gameObject.GetComponent<CameraBounds>();
        return bounds != null && bounds.isActiveAndEnabled && bounds.Confine(camera, screenWidth, screenHeight);
    }

    /// <summary>
    /// Moves <paramref name="camera"/> the least it takes for its view, on a screen of this size, to lie
    /// within the rectangle, and trims its shake offset likewise; true when the camera's object moved.
    /// </summary>
    public bool Confine(Camera camera, int screenWidth, int screenHeight)
    {
        var lo = min;
        var hi = Vector2.Max(min, max);
        float halfHeight = camera.orthographicSize;
        float halfWidth = halfHeight * screenWidth / Math.Max(1, screenHeight);
        var p = camera.transform.position;
        float x = Axis(p.X, lo.X, hi.X, halfWidth);
        float y = Axis(p.Y, lo.Y, hi.Y, halfHeight);
        bool moved = x != p.X || y != p.Y;
        // Writing the transform marks it for the physics sync, so a camera at rest is left alone.
        if (moved) camera.transform.position = new Vector3(x, y, p.Z);
        var shake = camera.shakeOffset;
        if (shake != Vector2.Zero)
            camera.shakeOffset = new Vector2(Axis(x + shake.X, lo.X, hi.X, halfWidth) - x, Axis(y + shake.Y, lo.Y, hi.Y, halfHeight) - y);
        return moved;
    }

    /// <summary>Where the view's centre may be along one axis: within the range, or its middle when the view is wider.</summary>
    static float Axis(float centre, float lo, float hi, float half) =>
        hi - lo <= 2f * half ? (lo + hi) * 0.5f : Math.Clamp(centre, lo + half, hi - half);
}
