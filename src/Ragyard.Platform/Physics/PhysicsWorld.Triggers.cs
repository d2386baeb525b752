using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Physics;

// Triggers: overlaps are found after each step and reported to scripts after that.
//
// Aether has sensors, but they do not serve: a sensor contact runs Aether's overlap test on every
// update, and that test builds its distance proxies anew each time, about 90 bytes a contact a step
// (a trigger zone with a ragdoll in it: a kilobyte a step). Aether also makes contacts only where a
// dynamic body takes part, while a kinematic blade or a dragged zone must notice static colliders too.
// So no contact is ever made for a trigger (the contact filter refuses them) and this pass finds the
// overlaps itself, with the allocation-free tests of ShapeGeometry. Its work grows with the trigger
// shapes and what overlaps their boxes, never with the rest of the world.
public sealed partial class PhysicsWorld
{
    /// <summary>A pair of colliders, at least one a trigger, while they overlap or were reported so.</summary>
    struct TriggerPair
    {
        public Collider2D a, b;
        /// <summary>Overlapping shape pairs now (a concave collider has several shapes).</summary>
        public int touching;
        /// <summary>Whether scripts were last told that the pair overlaps.</summary>
        public bool reported;
        public bool queued;
    }

    /// <summary>A pair of overlapping shapes, stamped with the pass that last saw it.</summary>
    struct ShapePair
    {
        public ColliderShape a, b;
        public int stamp;
    }

    readonly Dictionary<long, TriggerPair> triggerPairs = new();
    readonly List<long> changedPairs = new();
    readonly List<ColliderShape> triggerShapes = new();
    readonly Dictionary<long, ShapePair> shapePairs = new();
    readonly QueryReportFixtureDelegate triggerCallback;
    ColliderShape? probe;
    ShapeGeometry.Convex probeShape;
    bool probeMoves;
    int passStamp;

    static long PairKey(int x, int y) => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

    void AddTriggerShape(ColliderShape s)
    {
        s.triggerIndex = triggerShapes.Count;
        triggerShapes.Add(s);
    }

    void RemoveTriggerShape(ColliderShape s)
    {
        int i = s.triggerIndex;
        if (i < 0) return;
        var last = triggerShapes[^1];
        triggerShapes[i] = last;
        last.triggerIndex = i;
        triggerShapes.RemoveAt(triggerShapes.Count - 1);
        s.triggerIndex = -1;
    }

    // ---- finding overlaps -------------------------------------------------------------------------

    /// <summary>
    /// Tests every trigger shape against what its box overlaps. Pairs seen for the first time start
    /// touching; pairs no longer seen (moved apart, a shape gone, a body switched off, the pair
    /// ignored) stop. A pair counts when one of its two bodies is dynamic or kinematic.
    /// </summary>
    void RunTriggerPass()
    {
        if (triggerShapes.Count == 0 && shapePairs.Count == 0) return;
        passStamp++;
        for (int i = 0; i < triggerShapes.Count; i++)
        {
            var s = triggerShapes[i];
            var b = s.fixture.Body;
            if (b == null || !b.Enabled) continue;
            probe = s;
            probeShape = ShapeGeometry.Convex.Of(s);
            probeMoves = b.BodyType != BodyType.Static;
            b.GetTransform(out var xf);
            s.fixture.Shape.ComputeAABB(out AABB box, ref xf, 0);
            world.QueryAABB(triggerCallback, ref box);
        }
        probe = null;
        foreach (var entry in shapePairs)
        {
            if (entry.Value.stamp == passStamp) continue;
            CountTouch(entry.Value.a.collider, entry.Value.b.collider, -1);
            shapePairs.Remove(entry.Key);
        }
    }

    bool OnTriggerCandidate(Fixture other)
    {
        var mine = probe!;
        var otherBody = other.Body;
        if (otherBody == mine.fixture.Body) return true;
        if (!probeMoves && otherBody.BodyType == BodyType.Static) return true;
        var otherShape = (ColliderShape)other.Tag;
        long key = PairKey(mine.serial, otherShape.serial);
        ref var seen = ref CollectionsMarshal.GetValueRefOrNullRef(shapePairs, key);
        // Two triggers find each other twice in a pass.
        if (!Unsafe.IsNullRef(ref seen) && seen.stamp == passStamp) return true;
        if (!Accepts(mine.fixture, other, mine.collider, otherShape.collider)) return true;
        if (!ShapeGeometry.Overlaps(probeShape, ShapeGeometry.Convex.Of(otherShape))) return true;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(shapePairs, key, out bool exists);
        if (!exists)
        {
            pair.a = mine;
            pair.b = otherShape;
            CountTouch(mine.collider, otherShape.collider, 1);
        }
        pair.stamp = passStamp;
        return true;
    }

    void CountTouch(Collider2D x, Collider2D y, int delta)
    {
        long key = PairKey(x.serial, y.serial);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, key, out bool exists);
        if (!exists)
        {
            pair.a = x.serial < y.serial ? x : y;
            pair.b = x.serial < y.serial ? y : x;
        }
        pair.touching = Math.Max(0, pair.touching + delta);
        if (!pair.queued)
        {
            pair.queued = true;
            changedPairs.Add(key);
        }
    }

    // ---- delivering --------------------------------------------------------------------------------------

    /// <summary>
    /// Tells scripts about the overlaps that started or ended since the last delivery, once per start
    /// and once per end: a pair whose shapes were rebuilt meanwhile (they stopped and started again)
    /// reports nothing. Each side hears it on the collider's own object and on its body's object
    /// (once, when they are the same object), in enabled components of active objects.
    /// </summary>
    internal void DeliverTriggers()
    {
        // Scripts called from here may change colliders and so pairs; those are delivered in this pass too.
        for (int i = 0; i < changedPairs.Count; i++)
        {
            long key = changedPairs[i];
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, key);
            if (Unsafe.IsNullRef(ref pair)) continue;
            pair.queued = false;
            bool overlapping = pair.touching > 0;
            var a = pair.a;
            var b = pair.b;
            bool changed = overlapping != pair.reported;
            pair.reported = overlapping;
            if (!overlapping) triggerPairs.Remove(key);
            if (!changed) continue;
            Tell(a, b, overlapping);
            Tell(b, a, overlapping);
        }
        changedPairs.Clear();
    }

    void Tell(Collider2D self, Collider2D other, bool enter)
    {
        // A destroyed collider's own scripts are gone; the other side still hears that it left.
        if (self.isRemoved || self.OwnerOrNull is not { isAlive: true } own) return;
        TellObject(own, other, enter);
        var bodyObject = FindBodyObject(own);
        if (bodyObject != null && bodyObject != own) TellObject(bodyObject, other, enter);
    }

    void TellObject(SceneObject o, Collider2D other, bool enter)
    {
        var comps = o.ComponentList;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter2D(other);
                else c.OnTriggerExit2D(other);
            }
            catch (Exception e) when (!scene.rethrowExceptions)
            {
                scene.Lifecycle.ReportException(c, enter ? "OnTriggerEnter2D" : "OnTriggerExit2D", e);
            }
        }
    }
}
