using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Input;

/// <summary>
/// Decides, once per press, which object the finger gestures act on when several lie under the
/// pointer: the one drawn on top. A second press on the same spot picks the next one beneath it, and so
/// on round, so that a part hidden behind another (a ragdoll's far arm behind its near arm, a prop behind
/// a wall) can be reached with the mouse alone.
/// </summary>
public sealed class FingerPicker
{
    /// <summary>How close, in pixels, a press must land to the last one to count as the same spot.</summary>
    public const float SameSpotPixels = 10f;

    readonly Scene scene;
    readonly List<Component> gestures = new();
    readonly List<(SceneObject target, SortingLayer layer, int order, int index)> candidates = new();
    readonly List<Collider2D> colliderBuffer = new();
    readonly List<SpriteRenderer> spriteBuffer = new();
    int decidedFrame = -1;
    SceneObject? winner;
    SceneObject? lastWinner;
    Vector2 lastPress = new(float.NaN, float.NaN);

    internal FingerPicker(Scene scene) => this.scene = scene;

    /// <summary>The objects under the last press, topmost first (for tests and tools).</summary>
    public int candidateCount => candidates.Count;

    public SceneObject GetCandidate(int index) => candidates[index].target;

    internal void Register(Component gesture)
    {
        gestures.Add(gesture);
    }

    internal void Unregister(Component gesture) => gestures.Remove(gesture);

    /// <summary>True when this frame's fresh press belongs to <paramref name="o"/>.</summary>
    internal bool PressBelongsTo(SceneObject o)
    {
        int frame = scene.time.frameCount;
        if (decidedFrame != frame)
        {
            decidedFrame = frame;
            Decide();
        }
        return ReferenceEquals(winner, o);
    }

    void Decide()
    {
        winner = null;
        candidates.Clear();
        if (!FingerTargets.PointerWorld(scene, out var world)) return;
        for (int i = 0; i < gestures.Count; i++)
        {
            var g = gestures[i];
            if (!g.isActiveAndEnabled) continue;
            var o = g.gameObject;
            if (Contains(o)) continue;
            bool children = g is FingerSelect s ? s.includeChildColliders : g is FingerDrag d && d.includeChildColliders;
            if (!FingerTargets.Hits(o, world, children, colliderBuffer)) continue;
            TopSprite(o, children, out var layer, out int order);
            candidates.Add((o, layer, order, candidates.Count));
        }
        if (candidates.Count == 0) return;
        // Topmost first: the higher drawing layer, then the higher order; equal ones keep their order.
        candidates.Sort(static (a, b) =>
        {
            int c = b.layer.CompareTo(a.layer);
            if (c == 0) c = b.order.CompareTo(a.order);
            return c != 0 ? c : a.index.CompareTo(b.index);
        });

        var press = scene.input.pointerPosition;
        int pick = 0;
        if (lastWinner != null && Vector2.Distance(press, lastPress) <= SameSpotPixels)
        {
            for (int i = 0; i < candidates.Count; i++)
                if (ReferenceEquals(candidates[i].target, lastWinner)) { pick = (i + 1) % candidates.Count; break; }
        }
        winner = candidates[pick].target;
        lastWinner = winner;
        lastPress = press;
    }

    bool Contains(SceneObject o)
    {
        for (int i = 0; i < candidates.Count; i++)
            if (ReferenceEquals(candidates[i].target, o)) return true;
        return false;
    }

    void TopSprite(SceneObject o, bool children, out SortingLayer layer, out int order)
    {
        layer = SortingLayer.Background - 1;
        order = int.MinValue;
        if (children) o.GetComponentsInChildren(spriteBuffer);
        else o.GetComponents(spriteBuffer);
        for (int i = 0; i < spriteBuffer.Count; i++)
        {
            var r = spriteBuffer[i];
            if (!r.enabled) continue;
            if (r.sortingLayer > layer || (r.sortingLayer == layer && r.sortingOrder > order))
            {
                layer = r.sortingLayer;
                order = r.sortingOrder;
            }
        }
        spriteBuffer.Clear();
    }
}
