using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Input;

/// <summary>
/// Glides the camera toward a destination that game code sets every frame it wants the chase (a
/// ragdoll being followed) and clears when it stops; without a destination the camera stays put.
/// <see cref="smoothTime"/> is about the time to close two thirds of the gap, the same at any frame rate.
/// Switch it with <see cref="Component.enabled"/>; with <see cref="CameraBounds"/> on the camera the
/// glide stops at the map's edge, however far past it the destination lies.
/// </summary>
public sealed class CameraChase : Component
{
    public float smoothTime = 0.25f;

    /// <summary>Added to the destination: look a little ahead of or above what is followed.</summary>
    public Vector2 offset;

    Camera? cam;
    Vector2 target;
    bool hasTarget;

    public bool hasDestination => hasTarget;
    public Vector2 destination => target;

    public void SetDestination(Vector2 worldPoint)
    {
        target = worldPoint;
        hasTarget = true;
    }

    public void ClearDestination() => hasTarget = false;

    protected internal override void Awake() => cam = GetComponent<Camera>();

    protected internal override void LateUpdate()
    {
        if (!hasTarget) return;
        var t = transform;
        var p = t.position;
        var goal = target + offset;
        float k = smoothTime <= 0f ? 1f : 1f - MathF.Exp(-Time.unscaledDeltaTime / smoothTime);
        var next = Vector2.Lerp(new Vector2(p.X, p.Y), goal, k);
        t.position = new Vector3(next, p.Z);
        if (cam != null) CameraBounds.ConfineView(cam, Input.screenWidth, Input.screenHeight);
    }
}
