using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Input;

/// <summary>
/// Zooms the camera with the mouse wheel toward the point under the pointer (that point stays where
/// it is on screen), and with + and − toward the centre, keeping the orthographic size between the
/// limits the game sets. The wheel over UI belongs to the UI (a scroll view scrolls instead). With
/// <see cref="CameraBounds"/> on the camera, a zoom out near the map's edge slides the view back inside.
/// </summary>
public sealed class CameraWheelZoom : Component
{
    public float minSize = 2f;
    public float maxSize = 20f;

    /// <summary>The size is divided by this per notch toward the player.</summary>
    public float zoomPerNotch = 1.15f;

    Camera? cam;

    protected internal override void Awake() => cam = GetComponent<Camera>();

    protected internal override void Update()
    {
        var input = Input;
        var camera = cam ?? Camera.Main(scene);
        if (camera == null) return;
        float notches = 0f;
        var at = input.pointerPosition;
        if (input.scrollDelta != 0f && !scene.ui.IsPointerOverUI()) notches = input.scrollDelta;
        // A modal canvas (a full-screen ad) has the keyboard too.
        else if (!scene.ui.modalOpen)
        {
            if (input.GetKeyDown(Key.Equal) || input.GetKeyDown(Key.KeypadAdd)) notches = 1f;
            else if (input.GetKeyDown(Key.Minus) || input.GetKeyDown(Key.KeypadSubtract)) notches = -1f;
            at = new Vector2(input.screenWidth * 0.5f, input.screenHeight * 0.5f);
        }
        if (notches != 0f) ZoomAt(camera, at, notches, input.screenWidth, input.screenHeight);
    }

    /// <summary>
    /// Zooms by <paramref name="notches"/> keeping the world point under <paramref name="screenPoint"/> in
    /// place, as far as the camera's bounds let it.
    /// </summary>
    public void ZoomAt(Camera camera, Vector2 screenPoint, float notches, int screenWidth, int screenHeight)
    {
        float lo = MathF.Min(minSize, maxSize), hi = MathF.Max(minSize, maxSize);
        var before = camera.ScreenToWorldPoint(screenPoint, screenWidth, screenHeight);
        float size = camera.orthographicSize / MathF.Pow(MathF.Max(1.0001f, zoomPerNotch), notches);
        camera.orthographicSize = Math.Clamp(size, lo, hi);
        var after = camera.ScreenToWorldPoint(screenPoint, screenWidth, screenHeight);
        var p = camera.transform.position;
        camera.transform.position = new Vector3(p.X + before.X - after.X, p.Y + before.Y - after.Y, p.Z);
        CameraBounds.ConfineView(camera, screenWidth, screenHeight);
    }
}
