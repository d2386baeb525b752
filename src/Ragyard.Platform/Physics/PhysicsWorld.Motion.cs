using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Physics;

// Which bodies move, writing their poses back, and the moves scripts ask for.
public sealed partial class PhysicsWorld
{
    // The bodies that may have moved in the last step: every awake body, kept without asking Aether
    // about all the sleeping ones, so a settled sandbox costs nothing per step for what lies still.
    readonly List<Rigidbody2D> awake = new();
    readonly List<Rigidbody2D> moves = new();
    int[] writeOrder = new int[64], writeDepth = new int[64], depthStarts = new int[8];
    bool movableCountDirty = true;
    int movableCount;

    /// <summary>Puts a body on the list of bodies whose pose is written back after each step.</summary>
    void Track(Rigidbody2D rb)
    {
        if (rb.inAwakeList || !rb.built) return;
        rb.inAwakeList = true;
        awake.Add(rb);
    }

    /// <summary>Wakes a body (dynamic or kinematic, simulated) and tracks it.</summary>
    internal void WakeAndTrack(Rigidbody2D rb)
    {
        if (own != null)
        {
            if (rb.handle.isNull || rb.bodyType == RigidbodyType2D.Static || !rb.simulated) return;
            own.Wake(rb.handle);
            Track(rb);
            return;
        }
        var b = rb.body;
        if (b == null || rb.bodyType == RigidbodyType2D.Static || !rb.simulated) return;
        b.Awake = true;
        Track(rb);
    }

    /// <summary>
    /// Wakes what touches a body that is about to move, change or go, and the body itself. Aether
    /// would leave a sleeping box hanging in the air when its support is teleported away; and what it
    /// does wake, we must know about to write back.
    /// </summary>
    void WakeTouching(Body b)
    {
        if (b.Tag is Rigidbody2D self) WakeAndTrack(self);
        for (var e = b.ContactList; e != null; e = e.Next)
        {
            if (!e.Contact.IsTouching) continue;
            var other = e.Other;
            if (other.Tag is Rigidbody2D rb) WakeAndTrack(rb);
        }
        for (var j = b.JointList; j != null; j = j.Next)
            if (j.Other.Tag is Rigidbody2D rb) WakeAndTrack(rb);
    }

    /// <summary>
    /// Adds to the list the bodies Aether woke during the step. A sleeping body wakes only when an
    /// awake one reaches it through a contact or a joint (it joins that body's island, or their
    /// contact starts or stops touching), so walking out from the listed bodies finds them all. The
    /// walk is skipped outright when no body is asleep, as in a busy pile.
    /// </summary>
    /// <summary>
    /// Wakes the bodies touching one shape, and the shape's own body. Used for shapes of the ground,
    /// whose body touches everything that lies on it.
    /// </summary>
    void WakeTouching(Fixture f)
    {
        var b = f.Body;
        if (b == null) return;
        if (b.Tag is Rigidbody2D self) WakeAndTrack(self);
        for (var e = b.ContactList; e != null; e = e.Next)
        {
            var contact = e.Contact;
            if (!contact.IsTouching || (contact.FixtureA != f && contact.FixtureB != f)) continue;
            if (e.Other.Tag is Rigidbody2D rb) WakeAndTrack(rb);
        }
    }

    void TrackWokenBodies()
    {
        if (own != null) { TrackOwnMovedBodies(); return; }
        if (movableCountDirty) CountMovableBodies();
        if (awake.Count >= movableCount) return;
        for (int i = 0; i < awake.Count; i++)
        {
            var b = awake[i].body;
            if (b == null || !b.Awake) continue;
            for (var e = b.ContactList; e != null; e = e.Next) TrackIfAwake(e.Other);
            for (var j = b.JointList; j != null; j = j.Next) TrackIfAwake(j.Other);
        }
    }

    void TrackIfAwake(Body other)
    {
        if (other.Awake && other.Tag is Rigidbody2D { inAwakeList: false } rb) Track(rb);
    }

    void CountMovableBodies()
    {
        movableCountDirty = false;
        movableCount = 0;
        for (int i = 0; i < liveBodies.Count; i++)
            if (liveBodies[i] is { simulated: true } rb && rb.bodyType != RigidbodyType2D.Static) movableCount++;
    }

    /// <summary>
    /// Writes the poses of the bodies that moved into their transforms, parents before children (a
    /// child's local pose is computed from its parent's world pose), then drops the bodies that fell
    /// asleep in this step from the list.
    /// </summary>
    internal void WriteBackPoses()
    {
        TrackWokenBodies();
        int n = awake.Count;
        if (writeOrder.Length < n)
        {
            writeOrder = new int[Math.Max(n, writeOrder.Length * 2)];
            writeDepth = new int[writeOrder.Length];
        }
        // Shallowest first, and in list order within a depth: a counting sort, as depths are few
        // (a ragdoll's root and its parts alternate in the list, so it is never in order already).
        int deepest = 0;
        for (int i = 0; i < n; i++)
        {
            int d = Depth(awake[i].transform);
            writeDepth[i] = d;
            if (d > deepest)
            {
                deepest = d;
                if (depthStarts.Length <= deepest + 1) Array.Resize(ref depthStarts, Math.Max(deepest + 2, depthStarts.Length * 2));
            }
        }
        Array.Clear(depthStarts, 0, deepest + 2);
        for (int i = 0; i < n; i++) depthStarts[writeDepth[i] + 1]++;
        for (int d = 1; d <= deepest + 1; d++) depthStarts[d] += depthStarts[d - 1];
        for (int i = 0; i < n; i++) writeOrder[depthStarts[writeDepth[i]]++] = i;
        for (int k = 0; k < n; k++)
        {
            var rb = awake[writeOrder[k]];
            if (own != null)
            {
                if (!rb.handle.isNull && rb.simulated && rb.bodyType != RigidbodyType2D.Static && GuardOwnAfterStep(rb)) WritePose(rb);
            }
            else if (rb.body != null && rb.simulated && rb.bodyType != RigidbodyType2D.Static && GuardAfterStep(rb, rb.body)) WritePose(rb);
        }

        int kept = 0;
        for (int i = 0; i < awake.Count; i++)
        {
            var rb = awake[i];
            var b = rb.body;
            bool isAwake = own != null ? !rb.handle.isNull && own.IsAwake(rb.handle) : b != null && b.Awake;
            if (isAwake && rb.simulated && rb.bodyType != RigidbodyType2D.Static) awake[kept++] = rb;
            else rb.inAwakeList = false;
        }
        awake.RemoveRange(kept, awake.Count - kept);
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    /// <summary>Writes a body's pose into its transform, and keeps bodies below it where their own bodies are.</summary>
    void WritePose(Rigidbody2D rb)
    {
        var t = rb.transform;
        if (own != null)
        {
            ref readonly var b = ref own.Body(rb.handle);
            t.SetWorldPoseFromPhysics(b.pose.p, b.angle * AetherMath.RadToDeg);
        }
        else t.SetWorldPoseFromPhysics(rb.body!.Position.ToNumerics(), rb.body.Rotation * AetherMath.RadToDeg);
        // A body below this one that is not moving itself would be dragged along by the transform
        // hierarchy; it owns its pose, so it is put back where its body is.
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++) RestoreBodiesBelow(kids[i]);
    }

    void RestoreBodiesBelow(Transform t)
    {
        var comps = t.gameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Rigidbody2D { built: true, simulated: true } rb) continue;
            // A listed body is written in its own turn, after this one (it is deeper), with what is below it.
            if (rb.inAwakeList) return;
            WritePose(rb);
            return;
        }
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++) RestoreBodiesBelow(kids[i]);
    }

    /// <summary>Moves a body at once (a script set its position or rotation) and its transform with it.</summary>
    internal void Teleport(Rigidbody2D rb, Vector2 position, float angleRadians)
    {
        if (!Finite.Is(position) || !float.IsFinite(angleRadians)) { RefusePose(rb, position, angleRadians); return; }
        if (own != null)
        {
            // The solver wakes what touched the body where it was.
            own.SetTransform(rb.handle, position, angleRadians);
            WakeAndTrack(rb);
            WritePose(rb);
            return;
        }
        var b = rb.body!;
        WakeTouching(b);
        b.SetTransform(position.ToAether(), angleRadians);
        WakeAndTrack(rb);
        WritePose(rb);
    }

    // ---- moves ---------------------------------------------------------------------------------------------

    internal void QueueMove(Rigidbody2D rb)
    {
        if (rb.inMoveList) return;
        rb.inMoveList = true;
        moves.Add(rb);
    }

    /// <summary>
    /// Gives each body asked to move the velocity that carries it to its target in this step. Gravity
    /// and damping are held off for the step so that they cannot make it fall short.
    /// </summary>
    void BeginMoves(float dt)
    {
        if (own != null) { BeginOwnMoves(dt); return; }
        for (int i = 0; i < moves.Count; i++)
        {
            var rb = moves[i];
            var b = rb.body;
            if (b == null || rb.bodyType == RigidbodyType2D.Static) continue;
            rb.savedVelocity = b.LinearVelocity.ToNumerics();
            rb.savedAngularVelocity = b.AngularVelocity;
            if (rb.hasMovePosition)
            {
                b.LinearDamping = 0f;
                b.IgnoreGravity = true;
                b.LinearVelocity = ((rb.moveTargetPosition - b.Position.ToNumerics()) / dt).ToAether();
            }
            if (rb.hasMoveRotation)
            {
                b.AngularDamping = 0f;
                float turn = Transform.Wrap180(rb.moveTargetAngle - b.Rotation * AetherMath.RadToDeg);
                b.AngularVelocity = turn * AetherMath.DegToRad / dt;
            }
            b.Awake = true;
            Track(rb);
        }
    }

    /// <summary>Gives the moved bodies back the velocities, damping and gravity they had.</summary>
    void EndMoves()
    {
        if (own != null) { EndOwnMoves(); return; }
        for (int i = 0; i < moves.Count; i++)
        {
            var rb = moves[i];
            var b = rb.body;
            if (b != null && rb.bodyType != RigidbodyType2D.Static)
            {
                if (rb.hasMovePosition) b.LinearVelocity = rb.savedVelocity.ToAether();
                if (rb.hasMoveRotation) b.AngularVelocity = rb.savedAngularVelocity;
                b.LinearDamping = rb.linearDrag;
                b.AngularDamping = rb.angularDrag;
                b.IgnoreGravity = rb.gravityScale == 0f;
            }
            rb.hasMovePosition = rb.hasMoveRotation = false;
            rb.inMoveList = false;
        }
        moves.Clear();
    }

    /// <summary>
    /// Aether knows only full gravity or none; other scales get the difference as a force, for awake
    /// bodies only (a sleeping body is at rest whatever its gravity).
    /// </summary>
    void ApplyScaledGravity()
    {
        var g = world.Gravity;
        for (int i = 0; i < awake.Count; i++)
        {
            var rb = awake[i];
            float scale = rb.gravityScale;
            if (scale == 1f || scale == 0f || rb.inMoveList || rb.bodyType != RigidbodyType2D.Dynamic) continue;
            var b = rb.body;
            if (b == null || !b.Awake) continue;
            float k = (scale - 1f) * b.Mass;
            b.ApplyForce(new nkast.Aether.Physics2D.Common.Vector2(g.X * k, g.Y * k));
        }
    }
}
