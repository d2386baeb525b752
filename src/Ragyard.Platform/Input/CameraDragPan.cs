using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Input;

/// <summary>
/// Drags the view with the pointer: the world point under the pointer when it went down stays under it
/// while it moves. Only a press that nothing else took (not the UI, not a gesture on an object) pans;
/// the pan runs after every update, so a gesture that claimed the press this frame wins. Switch it with
/// <see cref="Component.enabled"/>; with <see cref="limitPosition"/> the camera's centre stays within the
/// box. With <see cref="CameraBounds"/> on the camera the view stops at the map's edge, and the point
/// under the pointer there becomes the grabbed one, so dragging back moves the view at once.
/// </summary>
public sealed class CameraDragPan : Component
{
    public bool limitPosition;
    public Vector2 minPosition = new(-50, -50);
    public Vector2 maxPosition = new(50, 50);

    Camera? cam;
    bool panning;
    Vector2 grabbed;

    /// <summary>True while a press is panning the view.</summary>
    public bool isPanning => panning;

    protected internal override void Awake() => cam = GetComponent<Camera>();

    protected internal override void OnDisable() => panning = false;

    protected internal override void LateUpdate()
    {
        var input = Input;
        var camera = cam ?? Camera.Main(scene);
        if (camera == null) return;
        if (input.pointerDown && !scene.ui.IsPointerOverUI() && input.ClaimPointer(this))
        {
            panning = true;
            grabbed = World(camera, input.pointerPosition);
        }
        if (!panning) return;
        if (!input.pointerPressed || input.IsPointerClaimedByOther(this))
        {
            panning = false;
            return;
        }
        var now = World(camera, input.pointerPosition);
        var p = camera.transform.position;
        var next = new Vector2(p.X, p.Y) + grabbed - now;
        if (limitPosition) next = Vector2.Clamp(next, minPosition, Vector2.Max(minPosition, maxPosition));
        camera.transform.position = new Vector3(next, p.Z);
        if (CameraBounds.ConfineView(camera, input.screenWidth, input.screenHeight)) grabbed = World(camera, input.pointerPosition);
    }

    static Vector2 World(Camera c, Vector2 screen)
    {
        var w = c.ScreenToWorldPoint(screen);
        return new Vector2(w.X, w.Y);
    }
}
