using System.Numerics;
using System.Runtime.InteropServices;

namespace Ragyard.Platform.Physics.Solver;

// The step: collide once, prepare once, sub-steps with relax, restitution, store, finalise, sleep, sensors.
internal sealed partial class SolverWorld
{
    /// <summary>
    /// Colours tried for each contact; a contact whose bodies already have every one goes to the
    /// overflow. At most 32: a body's colours are the bits of one word.
    /// </summary>
    const int ColourCount = 24;

    int[] awakeList = new int[64];
    int awakeCount;
    BodyHandle[] awakeHandles = new BodyHandle[64];
    BodyHandle[] movedHandles = new BodyHandle[64];
    int movedCount;

    /// <summary>
    /// The bodies that are awake now, dynamic and kinematic, in slot order: what the next step will
    /// move (and what an owner checks before it). Valid until the world next changes.
    /// </summary>
    public ReadOnlySpan<BodyHandle> awakeBodies
    {
        get
        {
            if (awakeChanged) BuildAwakeList();
            return awakeHandles.AsSpan(0, awakeCount);
        }
    }

    /// <summary>
    /// The bodies the last step moved, in slot order, those that fell asleep at its end included: whose
    /// poses an owner writes back. A handle here may have gone stale since (the body destroyed).
    /// </summary>
    public ReadOnlySpan<BodyHandle> movedBodies => movedHandles.AsSpan(0, movedCount);
    /// <summary>Per awake body, in awake-list order: what each sub-step adds to its velocity and how it damps it.</summary>
    Integration[] integration = new Integration[64];

    struct Integration
    {
        public Vector2 dv;
        public float dw;
        public float linearFactor, angularFactor;
    }
    bool awakeChanged = true;

    // This step's constraints.
    ContactConstraint[] overflow = new ContactConstraint[64];
    int overflowCount;
    WideContact[] wide = new WideContact[16];
    WideContactKind[] wideKinds = new WideContactKind[16];
    int[] wideContact = new int[16 * 16], wideA = new int[16 * 16], wideB = new int[16 * 16];
    int wideCount;
    int[] jointOrder = new int[64];
    int jointSolveCount;

    // Colouring: per body slot a bit per colour it is already in; per solvable contact its group. A
    // colour's contacts are laid out in two groups, those of two points and those of one, so that a
    // batch holds one kind (see WideContactKind); the last group is the overflow.
    const int OverflowGroup = 2 * ColourCount;
    uint[] bodyColours = new uint[64];
    int[] solvable = new int[64], groupOf = new int[64];
    readonly int[] groupSizes = new int[OverflowGroup + 1];

    /// <summary>
    /// Whether a colour's one-point contacts are batched apart from its two-point ones; off, contacts
    /// share batches in contact order and every batch is solved as a mix. Both give the same bits:
    /// a colour's contacts share no body, so which batch and lane holds one changes nothing.
    /// </summary>
    internal bool batchByPoints = true;

    /// <summary>Counts of the last step's contact constraints: in colours (wide) and one by one.</summary>
    public int colouredContacts { get; private set; }
    public int overflowContacts => overflowCount;
    public int coloursUsed { get; private set; }

    /// <summary>Advances the world by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        BeginSensorStep();
        movedCount = 0;
        if (!(dt > 0f)) return;
        stepsTaken++;
        int n = Math.Max(1, subSteps);
        float h = dt / n, invH = 1f / h;

        WakeThroughJoints();
        BuildAwakeList();
        UpdateBroadPhase(dt);
        UpdateContacts(dt);
        if (awakeChanged) BuildAwakeList();

        PrepareStates(h, dt);
        float contactHz = MathF.Min(contactHertz, 0.25f * n / dt);
        var contactSoft = Softness.Make(contactHz, contactDampingRatio, h);
        var jointSoft = Softness.Make(jointHertz, jointDampingRatio, h);
        // Contacts first: they mark the bodies that land, and the joints are batched by that.
        ColourAndPrepareContacts();
        GatherJoints(h);
        int extraJointPasses = anyJointLands ? jointRelaxPasses : 0;

        for (int i = 0; i < n; i++)
        {
            IntegrateVelocities();
            WarmStart();
            SolvePass(h, invH, useBias: true, contactSoft, jointSoft);
            IntegratePositions(h);
            SolvePass(h, invH, useBias: false, contactSoft, jointSoft);
            for (int r = 0; r < extraJointPasses; r++) SolveJoints(h, invH, useBias: false, jointSoft, contactSoft, landingsOnly: true);
        }
        Restitution();
        StoreImpulses();
        StoreJointImpulses();
        FinalizeBodies(dt);
        if (sleeping) UpdateSleep();
        UpdateSensors();
    }

    void BuildAwakeList()
    {
        awakeChanged = false;
        awakeCount = 0;
        for (int i = 0; i < bodyCount; i++)
        {
            ref var b = ref bodies[i];
            if (!b.alive || !b.awake || b.kind == BodyKind.Static) continue;
            if (awakeCount == awakeList.Length)
            {
                Array.Resize(ref awakeList, awakeList.Length * 2);
                Array.Resize(ref awakeHandles, awakeList.Length);
            }
            awakeHandles[awakeCount] = new BodyHandle(i, b.generation);
            awakeList[awakeCount++] = i;
        }
        awakeBodyCount = awakeCount;
    }

    /// <summary>A sleeping body jointed to an awake one wakes before anything is solved.</summary>
    void WakeThroughJoints()
    {
        for (int j = 0; j < jointSlots; j++)
        {
            ref var jt = ref joints[j];
            if (!jt.alive) continue;
            ref var a = ref bodies[jt.bodyA];
            ref var b = ref bodies[jt.bodyB];
            if (a.awake == b.awake || !a.enabled || !b.enabled) continue;
            if (a.awake && b.kind != BodyKind.Static) WakeIsland(jt.bodyB);
            else if (b.awake && a.kind != BodyKind.Static) WakeIsland(jt.bodyA);
        }
    }

    void PrepareStates(float h, float dt)
    {
        if (integration.Length < awakeCount) integration = new Integration[Math.Max(awakeCount, integration.Length * 2)];
        for (int k = 0; k < awakeCount; k++)
        {
            int i = awakeList[k];
            ref var b = ref bodies[i];
            ref var s = ref states[i];
            ref var g = ref integration[k];
            if (b.kind == BodyKind.Dynamic)
            {
                g.dv = h * (b.invMass * b.force + b.gravityScale * gravity);
                MarkHit(dt * b.invMass * b.force, ref b, stepsTaken);
                g.dw = h * b.invInertia * b.torque;
                // Damping as 1 / (1 + h c): stable for any drag, as the old solver's.
                g.linearFactor = 1f / (1f + h * b.linearDamping);
                g.angularFactor = 1f / (1f + h * b.angularDamping);
            }
            else g = new Integration { linearFactor = 1f, angularFactor = 1f };
            s.v = b.velocity;
            s.w = b.angularVelocity;
            s.invMass = b.invMass;
            s.invInertia = b.invInertia;
            s.dp = Vector2.Zero;
            s.dq = Rotation.Identity;
            s.dAngle = 0f;
        }
    }

    void GatherJoints(float h)
    {
        jointSolveCount = 0;
        for (int j = 0; j < jointSlots; j++)
        {
            ref var jt = ref joints[j];
            if (!jt.alive) continue;
            ref var a = ref bodies[jt.bodyA];
            ref var b = ref bodies[jt.bodyB];
            bool moves = (a.awake && a.kind == BodyKind.Dynamic) || (b.awake && b.kind == BodyKind.Dynamic);
            if (!moves || !a.enabled || !b.enabled) continue;
            if (jointSolveCount == jointOrder.Length) Array.Resize(ref jointOrder, jointOrder.Length * 2);
            jointOrder[jointSolveCount++] = j;
            JointSolver.Prepare(ref jt, bodies, states, h);
        }
        FindLandingJoints();
        BatchJoints(h);
    }

    /// <summary>
    /// Gives each contact to be solved the first colour that neither of its dynamic bodies has yet;
    /// static and kinematic bodies are not counted (the solver never writes them). Each colour's
    /// contacts are then packed into wide batches, those of two points apart from those of one, lane
    /// by lane in contact order, and each batch is prepared at once.
    /// </summary>
    void ColourAndPrepareContacts()
    {
        if (bodyColours.Length < bodyCount) bodyColours = new uint[Math.Max(bodyCount, bodyColours.Length * 2)];
        else Array.Clear(bodyColours, 0, bodyCount);
        Array.Clear(groupSizes);

        // Room for every contact there is: how many of them touch comes and goes from step to step,
        // and the lists should grow with the crowd, not with that.
        if (solvable.Length < contactSlots)
        {
            solvable = new int[contacts.Length];
            groupOf = new int[contacts.Length];
        }
        int count = 0;
        for (int c = 0; c < contactSlots; c++)
        {
            ref var ct = ref contacts[c];
            if (!ct.alive || ct.manifold.count == 0) continue;
            ref var ba = ref bodies[ct.bodyA];
            ref var bb = ref bodies[ct.bodyB];
            bool aMoves = ba.kind == BodyKind.Dynamic && ba.awake, bMoves = bb.kind == BodyKind.Dynamic && bb.awake;
            if (!aMoves && !bMoves) continue;
            MarkLanding(ct.manifold.normal, ref ba, ref bb, aMoves, bMoves);
            int group = OverflowGroup;
            if (wideSolving)
            {
                uint taken = (aMoves ? bodyColours[ct.bodyA] : 0u) | (bMoves ? bodyColours[ct.bodyB] : 0u);
                int free = BitOperations.TrailingZeroCount(~taken);
                if (free < ColourCount)
                {
                    group = 2 * free + (batchByPoints && ct.manifold.count == 1 ? 1 : 0);
                    if (aMoves) bodyColours[ct.bodyA] |= 1u << free;
                    if (bMoves) bodyColours[ct.bodyB] |= 1u << free;
                }
            }
            solvable[count] = c;
            groupOf[count] = group;
            groupSizes[group]++;
            count++;
        }

        // Lay the groups out: each colour's two groups of batches in turn, then the overflow.
        int lanes = Vector<float>.Count;
        int batches = 0;
        coloursUsed = 0;
        for (int g = 0; g < OverflowGroup; g++)
        {
            batches += (groupSizes[g] + lanes - 1) / lanes;
            if ((g & 1) == 0 && groupSizes[g] + groupSizes[g + 1] > 0) coloursUsed++;
        }
        // Sized for as many batches as this many contacts could ever fill, with a part-filled batch
        // in every group: the batches a step lays out come and go with how the groups fill, and the
        // arrays should grow with the crowd, not with that.
        int most = count / lanes + OverflowGroup;
        if (wide.Length < most)
        {
            int size = Math.Max(most, wide.Length * 2);
            wide = new WideContact[size];
            wideKinds = new WideContactKind[size];
            wideContact = new int[size * lanes];
            wideA = new int[size * lanes];
            wideB = new int[size * lanes];
        }
        if (overflow.Length < groupSizes[OverflowGroup]) overflow = new ContactConstraint[Math.Max(groupSizes[OverflowGroup], overflow.Length * 2)];
        wideCount = batches;
        overflowCount = 0;
        colouredContacts = count - groupSizes[OverflowGroup];

        // Start of each group's batches and their kind (a two-point batch becomes mixed when a pair
        // in it is solved point by point), then fill in contact order.
        Span<int> next = stackalloc int[OverflowGroup];
        int start = 0;
        var twoPoints = batchByPoints ? WideContactKind.Pairs : WideContactKind.Mixed;
        for (int g = 0; g < OverflowGroup; g++)
        {
            next[g] = start * lanes;
            int end = start + (groupSizes[g] + lanes - 1) / lanes;
            for (int k = start; k < end; k++) wideKinds[k] = (g & 1) == 1 ? WideContactKind.OnePoint : twoPoints;
            start = end;
        }
        for (int slot = 0; slot < batches * lanes; slot++) wideContact[slot] = -1;
        for (int i = 0; i < count; i++)
        {
            int c = solvable[i];
            int group = groupOf[i];
            if (group == OverflowGroup)
            {
                ContactSolver.Prepare(ref overflow[overflowCount], contacts[c], bodies, states);
                overflow[overflowCount].contact = c;
                overflowCount++;
                continue;
            }
            wideContact[next[group]++] = c;
        }
        for (int k = 0; k < batches; k++)
        {
            int from = k * lanes;
            WideContactSolver.Prepare(ref wide[k], ref wideKinds[k], wideContact.AsSpan(from, lanes), contacts, bodies, states,
                wideA.AsSpan(from, lanes), wideB.AsSpan(from, lanes));
        }
    }

    /// <summary>
    /// This step's wide batches in which two lanes move the same dynamic body. The wide solver writes
    /// each lane's bodies back as a whole, so such a batch would lose one lane's impulses: there must be none.
    /// </summary>
    internal int BatchesSharingABody()
    {
        int lanes = Vector<float>.Count, shared = 0;
        for (int k = 0; k < wideCount; k++)
        {
            bool found = false;
            for (int x = k * lanes; x < (k + 1) * lanes && !found; x++)
                for (int y = x + 1; y < (k + 1) * lanes && !found; y++)
                    found = Moves(wideA[x]) && (wideA[x] == wideA[y] || wideA[x] == wideB[y])
                        || Moves(wideB[x]) && (wideB[x] == wideA[y] || wideB[x] == wideB[y]);
            if (found) shared++;
        }
        return shared;

        bool Moves(int body) => body >= 0 && bodies[body].kind == BodyKind.Dynamic;
    }

    /// <summary>
    /// Prepares the contacts again as the next step would, and counts the lanes whose numbers are not
    /// bit for bit those of the contact prepared on its own and put into a lane: the batch preparation
    /// only does the same arithmetic eight lanes at a time.
    /// </summary>
    internal int PreparedLanesUnlikeOneByOne()
    {
        ColourAndPrepareContacts();
        int lanes = Vector<float>.Count, unlike = 0;
        ContactConstraint cc = default;
        WideContact alone = default;
        for (int slot = 0; slot < wideCount * lanes; slot++)
        {
            int c = wideContact[slot];
            if (c < 0) continue;
            ContactSolver.Prepare(ref cc, contacts[c], bodies, states);
            alone.Set(slot % lanes, cc);
            var batch = MemoryMarshal.Cast<WideContact, int>(new ReadOnlySpan<WideContact>(ref wide[slot / lanes]));
            var one = MemoryMarshal.Cast<WideContact, int>(new ReadOnlySpan<WideContact>(ref alone));
            for (int f = slot % lanes; f < one.Length; f += lanes)
                if (batch[f] != one[f]) { unlike++; break; }
        }
        return unlike;
    }

    void IntegrateVelocities()
    {
        for (int k = 0; k < awakeCount; k++)
        {
            ref var s = ref states[awakeList[k]];
            ref var g = ref integration[k];
            s.v = (s.v + g.dv) * g.linearFactor;
            s.w = (s.w + g.dw) * g.angularFactor;
        }
    }

    void WarmStart()
    {
        WarmStartJoints();
        for (int k = 0; k < overflowCount; k++) ContactSolver.WarmStart(ref overflow[k], states);
        int lanes = Vector<float>.Count;
        for (int k = 0; k < wideCount; k++) WideContactSolver.WarmStart(ref wide[k], wideKinds[k], states, wideA, wideB, k * lanes);
    }

    void SolvePass(float h, float invH, bool useBias, in Softness contactSoft, in Softness jointSoft)
    {
        for (int k = 0; k < overflowCount; k++) ContactSolver.Solve(ref overflow[k], states, invH, useBias, contactSoft);
        int lanes = Vector<float>.Count;
        for (int k = 0; k < wideCount; k++) WideContactSolver.Solve(ref wide[k], wideKinds[k], states, wideA, wideB, k * lanes, invH, useBias, contactSoft);
        SolveJoints(h, invH, useBias, jointSoft, contactSoft);
    }

    void IntegratePositions(float h)
    {
        for (int k = 0; k < awakeCount; k++)
        {
            ref var s = ref states[awakeList[k]];
            s.dp += h * s.v;
            float turn = h * s.w;
            s.dq = s.dq.Integrate(turn);
            s.dAngle += turn;
        }
    }

    void Restitution()
    {
        for (int k = 0; k < overflowCount; k++) ContactSolver.Restitution(ref overflow[k], states);
        int lanes = Vector<float>.Count;
        for (int k = 0; k < wideCount; k++) WideContactSolver.Restitution(ref wide[k], states, wideA, wideB, k * lanes);
    }

    void StoreImpulses()
    {
        for (int k = 0; k < overflowCount; k++)
        {
            ref var cc = ref overflow[k];
            ref var m = ref contacts[cc.contact].manifold;
            for (int p = 0; p < cc.count; p++)
            {
                m.points[p].normalImpulse = cc.points[p].normalImpulse;
                m.points[p].tangentImpulse = cc.points[p].tangentImpulse;
                m.points[p].maxNormalImpulse = cc.points[p].maxNormalImpulse;
                m.points[p].relativeVelocity = cc.points[p].relativeVelocity;
            }
        }
        int lanes = Vector<float>.Count;
        for (int slot = 0; slot < wideCount * lanes; slot++)
        {
            int c = wideContact[slot];
            if (c < 0) continue;
            ref var w = ref wide[slot / lanes];
            int lane = slot % lanes;
            ref var m = ref contacts[c].manifold;
            m.points[0].normalImpulse = WideContact.Lane(ref w.normalImpulse1, lane);
            m.points[0].tangentImpulse = WideContact.Lane(ref w.tangentImpulse1, lane);
            m.points[0].maxNormalImpulse = WideContact.Lane(ref w.maxImpulse1, lane);
            m.points[0].relativeVelocity = WideContact.Lane(ref w.relative1, lane);
            if (m.count < 2) continue;
            m.points[1].normalImpulse = WideContact.Lane(ref w.normalImpulse2, lane);
            m.points[1].tangentImpulse = WideContact.Lane(ref w.tangentImpulse2, lane);
            m.points[1].maxNormalImpulse = WideContact.Lane(ref w.maxImpulse2, lane);
            m.points[1].relativeVelocity = WideContact.Lane(ref w.relative2, lane);
        }
    }

    /// <summary>Velocities and poses back into the bodies; forces used up; sleep timers counted.</summary>
    void FinalizeBodies(float dt)
    {
        if (movedHandles.Length < awakeCount) movedHandles = new BodyHandle[awakeHandles.Length];
        Array.Copy(awakeHandles, movedHandles, awakeCount);
        movedCount = awakeCount;
        for (int k = 0; k < awakeCount; k++)
        {
            int i = awakeList[k];
            ref var b = ref bodies[i];
            ref var s = ref states[i];
            b.velocity = s.v;
            b.angularVelocity = s.w;
            b.centre += s.dp;
            b.angle += s.dAngle;
            b.pose.q = Rotation.FromAngle(b.angle);
            b.pose.p = b.centre - b.pose.q.Rotate(b.localCentre);
            b.force = Vector2.Zero;
            b.torque = 0f;
            bool resting = b.allowSleep
                && b.velocity.LengthSquared() <= LinearSleepSpeed * LinearSleepSpeed
                && MathF.Abs(b.angularVelocity) <= AngularSleepSpeed;
            b.sleepTime = resting ? b.sleepTime + dt : 0f;
        }
    }
}
