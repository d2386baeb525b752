/*
 * Keeps revolute joints in a pooled array and gives callers handles made of a slot and a
 * generation. Creating a joint takes a slot, links it into the joint lists of both bodies and
 * wakes them; destroying it undoes the links and returns the slot to a free list. The setters go
 * through one helper that checks the handle and wakes both bodies, while the getters read without
 * waking anything. Joints that forbid collision between their bodies also drop the contacts those
 * two already have.
 */
using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

// Revolute joints: made between two bodies (or a body and a static one), changed, destroyed; each change wakes both.
internal sealed partial class SolverWorld
{
    SolverJoint[] joints = new SolverJoint[64];
    /// <summary>
    /// Two list nodes per joint, one for each body's list: joint j is edge 2j on body A and 2j + 1
    /// on body B. Joint 5 therefore owns edges 10 and 11, and these arrays must stay twice as long
    /// as joints.
    /// </summary>
    int[] jointEdgeNext = new int[128], jointEdgePrev = new int[128];
    /// <summary>
    /// Slots handed out so far, destroyed joints included; jointCount holds only the living ones.
    /// </summary>
    int jointSlots;
    /// <summary>
    /// Head of a list of destroyed slots chained through nextFree, -1 when empty. The slot freed
    /// last is reused first.
    /// </summary>
    int freeJoint = -1;
    public int jointCount { get; private set; }

    public JointHandle CreateRevoluteJoint(in RevoluteJointDef def)
    {
        int a = Index(def.bodyA), b = Index(def.bodyB);
        // Checked before a slot is taken, so a refused joint leaves the pool and the lists
        // untouched.
        if (a == b) throw new ArgumentException("A joint needs two different bodies.");
        int j;
        if (freeJoint >= 0)
        {
            j = freeJoint;
            freeJoint = joints[j].nextFree;
        }
        else
        {
            if (jointSlots == joints.Length)
            {
                Array.Resize(ref joints, joints.Length * 2);
                // joints.Length has already doubled here, so this keeps two edges per joint: from
                // 64 joints to 128, and from 128 edges to 256.
                Array.Resize(ref jointEdgeNext, joints.Length * 2);
                Array.Resize(ref jointEdgePrev, joints.Length * 2);
            }
            j = jointSlots++;
        }
        // Read before the slot is overwritten. The count goes up with each reuse, so handles to
        // the slot's former joint stop matching; a fresh slot starts at 1.
        int generation = joints[j].generation + 1;
        // A whole new value also zeroes the accumulated impulses, so the joint inherits none from
        // the slot's former occupant.
        joints[j] = new SolverJoint
        {
            bodyA = a,
            bodyB = b,
            localAnchorA = def.localAnchorA,
            localAnchorB = def.localAnchorB,
            referenceAngle = def.referenceAngle,
            enableLimit = def.enableLimit,
            lowerAngle = MathF.Min(def.lowerAngle, def.upperAngle),
            upperAngle = MathF.Max(def.lowerAngle, def.upperAngle),
            enableMotor = def.enableMotor,
            motorSpeed = def.motorSpeed,
            maxMotorTorque = def.maxMotorTorque,
            enableSpring = def.enableSpring,
            springHertz = def.springHertz,
            springDampingRatio = def.springDampingRatio,
            damping = MathF.Max(0f, def.damping),
            collideConnected = def.collideConnected,
            alive = true,
            generation = generation,
            userData = def.userData,
            nextFree = -1,
        };
        LinkEdge(jointEdgeNext, jointEdgePrev, ref bodies[a].jointList, 2 * j);
        LinkEdge(jointEdgeNext, jointEdgePrev, ref bodies[b].jointList, 2 * j + 1);
        jointCount++;
        WakeIsland(a);
        WakeIsland(b);
        if (!def.collideConnected) DestroyContactsBetween(a, b);
        return new JointHandle(j, generation);
    }

    /// <summary>
    /// The cast turns a negative index into a huge one, so a single comparison rejects both ends of
    /// the range before the array is read. The alive test catches a destroyed joint whose slot
    /// still carries the same generation.
    /// </summary>
    public bool IsValid(JointHandle h) =>
        (uint)h.index < (uint)jointSlots && joints[h.index].alive && joints[h.index].generation == h.generation;

    int Index(JointHandle h)
    {
        if (!IsValid(h)) throw new InvalidOperationException($"Joint handle {h.index}:{h.generation} is stale or not of this world.");
        return h.index;
    }

    public void DestroyJoint(JointHandle h) => DestroyJointAt(Index(h));

    void DestroyJointAt(int j)
    {
        ref var jt = ref joints[j];
        WakeIsland(jt.bodyA);
        WakeIsland(jt.bodyB);
        UnlinkEdge(jointEdgeNext, jointEdgePrev, ref bodies[jt.bodyA].jointList, 2 * j);
        UnlinkEdge(jointEdgeNext, jointEdgePrev, ref bodies[jt.bodyB].jointList, 2 * j + 1);
        // The two bodies may collide now: their shapes look for each other again.
        if (!jt.collideConnected)
        {
            // Only needed when the joint kept the bodies from colliding; otherwise their contacts
            // were never dropped on its account.
            for (int s = bodies[jt.bodyA].shapeList; s >= 0; s = shapes[s].nextShape) QueueMoved(s);
            for (int s = bodies[jt.bodyB].shapeList; s >= 0; s = shapes[s].nextShape) QueueMoved(s);
        }
        jt.alive = false;
        jt.nextFree = freeJoint;
        freeJoint = j;
        jointCount--;
    }

    /// <summary>
    /// Walks A's contacts only, since a contact between the two is in that list as well. A contact
    /// may hold the pair in either order, so both are compared.
    /// </summary>
    void DestroyContactsBetween(int a, int b)
    {
        for (int e = bodies[a].contactList; e >= 0;)
        {
            int c = e >> 1;
            // Step on before destroying: the contact's own links can't be relied on once it is
            // gone.
            e = contactEdgeNext[e];
            ref var ct = ref contacts[c];
            if ((ct.bodyA == a && ct.bodyB == b) || (ct.bodyA == b && ct.bodyB == a)) DestroyContactAt(c);
        }
    }

    /// <summary>
    /// Throws on a stale handle before waking anything. The reference points into joints, so it
    /// must not be kept across a call that can grow the array.
    /// </summary>
    ref SolverJoint Changed(JointHandle h)
    {
        ref var j = ref joints[Index(h)];
        WakeIsland(j.bodyA);
        WakeIsland(j.bodyB);
        return ref j;
    }

    public void SetLimits(JointHandle h, bool enable, float lower, float upper)
    {
        ref var j = ref Changed(h);
        j.enableLimit = enable;
        // Bounds given in the wrong order are swapped, as at creation: 1 and -0.5 become -0.5 to
        // 1.
        j.lowerAngle = MathF.Min(lower, upper);
        j.upperAngle = MathF.Max(lower, upper);
        // Drops the accumulated impulses, so a limit enabled again later starts from zero instead
        // of an old push.
        if (!enable) j.lowerImpulse = j.upperImpulse = 0f;
    }

    public void SetMotor(JointHandle h, bool enable, float speed, float maxTorque)
    {
        ref var j = ref Changed(h);
        j.enableMotor = enable;
        j.motorSpeed = speed;
        j.maxMotorTorque = maxTorque;
        // GetMotorTorque reads this same value, so a motor switched off reports zero torque at
        // once.
        if (!enable) j.motorImpulse = 0f;
    }

    public void SetDamping(JointHandle h, float damping)
    {
        ref var j = ref Changed(h);
        j.damping = MathF.Max(0f, damping);
    }

    public void SetSpring(JointHandle h, bool enable, float hertz, float dampingRatio)
    {
        ref var j = ref Changed(h);
        j.enableSpring = enable;
        j.springHertz = hertz;
        j.springDampingRatio = dampingRatio;
        if (!enable) j.springImpulse = 0f;
    }

    public void SetCollideConnected(JointHandle h, bool collide)
    {
        ref var j = ref Changed(h);
        // Leaves contacts alone when nothing changes, though the bodies have been woken by now.
        if (j.collideConnected == collide) return;
        j.collideConnected = collide;
        if (!collide) DestroyContactsBetween(j.bodyA, j.bodyB);
        else
        {
            for (int s = bodies[j.bodyA].shapeList; s >= 0; s = shapes[s].nextShape) QueueMoved(s);
        }
    }

    /// <summary>B's angle relative to A, counted from the reference angle (radians, not wrapped).</summary>
    public float GetJointAngle(JointHandle h)
    {
        ref var j = ref joints[Index(h)];
        // With A at 0.5, B at 2 and a reference of 1, the joint angle is 0.5.
        return bodies[j.bodyB].angle - bodies[j.bodyA].angle - j.referenceAngle;
    }

    /// <summary>
    /// Positive while B's angle grows faster than A's; zero when both turn at the same rate,
    /// however fast.
    /// </summary>
    public float GetJointSpeed(JointHandle h)
    {
        ref var j = ref joints[Index(h)];
        return bodies[j.bodyB].angularVelocity - bodies[j.bodyA].angularVelocity;
    }

    /// <summary>The pivot as each body holds it, in world space; they part only while the solver is losing.</summary>
    public (Vector2 a, Vector2 b) GetJointAnchors(JointHandle h)
    {
        ref var j = ref joints[Index(h)];
        return (bodies[j.bodyA].pose.Apply(j.localAnchorA), bodies[j.bodyB].pose.Apply(j.localAnchorB));
    }

    /// <summary>The motor's torque in the last step (newton-metres).</summary>
    public float GetMotorTorque(JointHandle h, float dt) => joints[Index(h)].motorImpulse / dt;

    public int GetUserData(JointHandle h) => joints[Index(h)].userData;
}
