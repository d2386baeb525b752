using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Input;

/// <summary>What the finger gestures share: where the pointer is in the world and whether it is on an object's collider.</summary>
internal static class FingerTargets
{
    /// <summary>The pointer's world point through the main camera; false without a camera.</summary>
    public static bool PointerWorld(Scene scene, out Vector2 world)
    {
        var cam = Camera.Main(scene);
        if (cam == null) { world = default; return false; }
        var w = cam.ScreenToWorldPoint(scene.input.pointerPosition, scene.input.screenWidth, scene.input.screenHeight);
        world = new Vector2(w.X, w.Y);
        return true;
    }

    /// <summary>True when an enabled, non-trigger collider of the object (and of its children, if asked) contains the point.</summary>
    public static bool Hits(SceneObject o, Vector2 world, bool includeChildren, List<Collider2D> buffer)
    {
        if (includeChildren) o.GetComponentsInChildren(buffer);
        else o.GetComponents(buffer);
        bool hit = false;
        for (int i = 0; i < buffer.Count && !hit; i++)
        {
            var c = buffer[i];
            hit = c.isActiveAndEnabled && !c.isTrigger && c.OverlapPoint(world);
        }
        buffer.Clear();
        return hit;
    }

    /// <summary>
    /// A press that may start a gesture on <paramref name="o"/>: it went down this frame, not over the UI,
    /// and nobody else took it. The gestures of one object share the press, so select and drag work together.
    /// </summary>
    public static bool FreshPress(Scene scene, SceneObject o) =>
        scene.input.pointerDown && !scene.ui.IsPointerOverUI() && !scene.input.IsPointerClaimedByOther(o);
}
