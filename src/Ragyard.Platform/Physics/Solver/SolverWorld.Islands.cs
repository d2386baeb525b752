namespace Ragyard.Platform.Physics.Solver;

// Islands: bodies linked by touching contacts and joints rest together, sleep together and wake together.
internal sealed partial class SolverWorld
{
    // Union-find over this step's awake bodies and the sleeping ones they reach, indexed by body slot.
    int[] parent = new int[64];
    float[] islandRest = new float[64];
    int[] islandTail = new int[64];
    int[] stamp = new int[64];
    int[] members = new int[64];
    int stepStamp;

    /// <summary>Wakes a sleeping body and every body of its island; nothing for an awake or static body.</summary>
    void WakeIsland(int body)
    {
        ref var b = ref bodies[body];
        if (b.awake || b.kind == BodyKind.Static || !b.alive || !b.enabled) return;
        int i = b.islandHead >= 0 ? b.islandHead : body;
        // A body put to sleep without an island (a shapeless one, or asleep from the start) is its own.
        if (b.islandHead < 0) { WakeOne(body); return; }
        while (i >= 0)
        {
            int next = bodies[i].islandNext;
            WakeOne(i);
            i = next;
        }
    }

    void WakeOne(int i)
    {
        ref var b = ref bodies[i];
        b.awake = true;
        b.sleepTime = 0f;
        b.islandHead = b.islandNext = -1;
        awakeChanged = true;
    }

    int Find(int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
    }

    void Union(int a, int b)
    {
        a = Find(a);
        b = Find(b);
        if (a == b) return;
        // The lower slot becomes the root, so the islands come out the same whatever order pairs arrive in.
        if (a < b) parent[b] = a; else parent[a] = b;
    }

    /// <summary>Puts a body into this step's union-find if it is not there yet; a sleeping body counts as rested.</summary>
    void Join(int i, ref int count)
    {
        if (stamp[i] == stepStamp) return;
        stamp[i] = stepStamp;
        parent[i] = i;
        ref var b = ref bodies[i];
        islandRest[i] = b.awake ? (b.allowSleep ? b.sleepTime : 0f) : float.MaxValue;
        islandTail[i] = -1;
        members[count++] = i;
    }

    void EnsureIslandArrays()
    {
        if (parent.Length >= bodies.Length) return;
        Array.Resize(ref parent, bodies.Length);
        Array.Resize(ref islandRest, bodies.Length);
        Array.Resize(ref islandTail, bodies.Length);
        Array.Resize(ref stamp, bodies.Length);
        Array.Resize(ref members, bodies.Length);
    }

    /// <summary>
    /// Islands of this step, by union-find over touching contacts and joints between dynamic bodies
    /// with at least one of them awake. An island whose awake bodies have all rested for
    /// <see cref="TimeToSleep"/> falls asleep; an island that reaches a sleeping body wakes it (its
    /// island joins next step, and they rest together). Kinematic bodies link nothing (a moving
    /// platform would join everything on it into one island); what touches a moving one stays awake.
    /// </summary>
    void UpdateSleep()
    {
        if (quickSleep && !contactsReachSleepers && !wokeInNarrowPhase && !KinematicKeepsAwake())
        {
            SleepRestedIslands();
            return;
        }
        EnsureIslandArrays();
        stepStamp++;
        int count = 0;
        for (int k = 0; k < awakeCount; k++) Join(awakeList[k], ref count);

        for (int c = 0; c < contactSlots; c++)
        {
            ref var ct = ref contacts[c];
            if (!ct.alive || !ct.touching) continue;
            ref var a = ref bodies[ct.bodyA];
            ref var b = ref bodies[ct.bodyB];
            if (!a.awake && !b.awake) continue;
            if (a.kind == BodyKind.Dynamic && b.kind == BodyKind.Dynamic)
            {
                Join(ct.bodyA, ref count);
                Join(ct.bodyB, ref count);
                Union(ct.bodyA, ct.bodyB);
            }
            else if (a.kind == BodyKind.Kinematic && a.awake && a.sleepTime < TimeToSleep && b.kind == BodyKind.Dynamic) KeepAwake(ct.bodyB, ref count);
            else if (b.kind == BodyKind.Kinematic && b.awake && b.sleepTime < TimeToSleep && a.kind == BodyKind.Dynamic) KeepAwake(ct.bodyA, ref count);
        }
        for (int j = 0; j < jointSlots; j++)
        {
            ref var jt = ref joints[j];
            if (!jt.alive) continue;
            ref var a = ref bodies[jt.bodyA];
            ref var b = ref bodies[jt.bodyB];
            if (!a.awake && !b.awake) continue;
            if (a.kind != BodyKind.Dynamic || b.kind != BodyKind.Dynamic || !a.enabled || !b.enabled) continue;
            Join(jt.bodyA, ref count);
            Join(jt.bodyB, ref count);
            Union(jt.bodyA, jt.bodyB);
        }

        // Each root gets the least rest of its members, and whether a sleeping body is among them.
        for (int k = 0; k < count; k++)
        {
            int i = members[k];
            int r = Find(i);
            if (r == i) continue;
            islandRest[r] = MathF.Min(islandRest[r], islandRest[i]);
        }
        for (int k = 0; k < count; k++)
        {
            int i = members[k];
            if (!bodies[i].awake) islandRest[Find(i)] = -1f;
        }
        for (int k = 0; k < count; k++)
        {
            int i = members[k];
            int r = Find(i);
            ref var b = ref bodies[i];
            if (islandRest[r] < 0f)
            {
                // Reaches a sleeping island: everything wakes, and rests again together.
                if (!b.awake) WakeIsland(i);
                else b.sleepTime = 0f;
                continue;
            }
            if (islandRest[r] < TimeToSleep) continue;
            // Chain the island: the root first, then its members in slot order.
            b.awake = false;
            b.velocity = default;
            b.angularVelocity = 0f;
            b.islandHead = r;
            b.islandNext = -1;
            if (i != r)
            {
                int tail = islandTail[r] >= 0 ? islandTail[r] : r;
                bodies[tail].islandNext = i;
            }
            islandTail[r] = i;
            awakeChanged = true;
        }
    }

    /// <summary>
    /// Whether islands may be found from their rested bodies alone (<see cref="SleepRestedIslands"/>);
    /// off, every step unites every touching contact and joint. Both put the same islands to sleep.
    /// </summary>
    internal bool quickSleep = true;

    /// <summary>
    /// Set by this step's narrow phase: a touching contact reaches a sleeping body, or an island was
    /// woken. Such a step has islands that wake others, which only the full pass settles.
    /// </summary>
    bool contactsReachSleepers;
    bool wokeInNarrowPhase;

    /// <summary>Whether a moving kinematic body touches a dynamic one, which it keeps awake: that too is for the full pass.</summary>
    bool KinematicKeepsAwake()
    {
        for (int k = 0; k < awakeCount; k++)
        {
            ref var b = ref bodies[awakeList[k]];
            if (b.kind != BodyKind.Kinematic || b.sleepTime >= TimeToSleep) continue;
            for (int e = b.contactList; e >= 0; e = contactEdgeNext[e])
            {
                ref var ct = ref contacts[e >> 1];
                if (ct.touching && bodies[(e & 1) == 0 ? ct.bodyB : ct.bodyA].kind == BodyKind.Dynamic) return true;
            }
        }
        return false;
    }

    static bool Rested(in SolverBody b) => (b.allowSleep ? b.sleepTime : 0f) >= TimeToSleep;

    /// <summary>
    /// The islands that fall asleep, found without uniting the whole world: in a step whose awake
    /// bodies touch no sleeping body and no moving kinematic one, an island sleeps when all of its bodies
    /// have rested, so only rested bodies need be walked out from, and a walk ends at the first
    /// body that has not rested. A crowd in which a few bodies lie still then costs a few short
    /// walks, not a pass over every contact. The islands and their chains are those the full pass makes.
    /// </summary>
    void SleepRestedIslands()
    {
        EnsureIslandArrays();
        stepStamp++;
        for (int k = 0; k < awakeCount; k++)
        {
            int start = awakeList[k];
            if (stamp[start] == stepStamp || !Rested(bodies[start])) continue;
            // islandTail marks the walk a body was reached by: a body reached before by another walk
            // belongs to an island that did not rest.
            int count = 0;
            stamp[start] = stepStamp;
            islandTail[start] = start;
            members[count++] = start;
            bool rested = true;
            if (bodies[start].kind == BodyKind.Dynamic)
            {
                for (int m = 0; m < count && rested; m++)
                {
                    int i = members[m];
                    for (int e = bodies[i].contactList; e >= 0 && rested; e = contactEdgeNext[e])
                    {
                        ref var ct = ref contacts[e >> 1];
                        if (!ct.touching) continue;
                        int other = (e & 1) == 0 ? ct.bodyB : ct.bodyA;
                        if (bodies[other].kind == BodyKind.Dynamic) rested = Reach(other, start, ref count);
                    }
                    for (int e = bodies[i].jointList; e >= 0 && rested; e = jointEdgeNext[e])
                    {
                        ref var jt = ref joints[e >> 1];
                        int other = (e & 1) == 0 ? jt.bodyB : jt.bodyA;
                        ref var o = ref bodies[other];
                        if (o.kind == BodyKind.Dynamic && o.enabled && bodies[i].enabled) rested = Reach(other, start, ref count);
                    }
                }
            }
            if (!rested) continue;
            // Chained as the full pass chains them: the lowest slot first, then the rest in slot order.
            Array.Sort(members, 0, count);
            SleepMembers(count);
        }
    }

    /// <summary>Puts the first <paramref name="count"/> bodies of <see cref="members"/> to sleep, chained in that order as one island.</summary>
    void SleepMembers(int count)
    {
        int head = members[0];
        for (int k = 0; k < count; k++)
        {
            ref var b = ref bodies[members[k]];
            b.awake = false;
            b.velocity = default;
            b.angularVelocity = 0f;
            b.islandHead = head;
            b.islandNext = k + 1 < count ? members[k + 1] : -1;
        }
        awakeChanged = true;
    }

    /// <summary>One step of a walk: false when the body reached has not rested (or a walk before found its island had not).</summary>
    bool Reach(int body, int walk, ref int count)
    {
        if (stamp[body] == stepStamp) return islandTail[body] == walk;
        if (!Rested(bodies[body])) return false;
        stamp[body] = stepStamp;
        islandTail[body] = walk;
        members[count++] = body;
        return true;
    }

    void KeepAwake(int body, ref int count)
    {
        Join(body, ref count);
        islandRest[body] = 0f;
        bodies[body].sleepTime = 0f;
    }

    /// <summary>Puts the island of an awake body to sleep now: everything linked to it through touching contacts and joints.</summary>
    void SleepIslandOf(int start)
    {
        EnsureIslandArrays();
        stepStamp++;
        int count = 0;
        Join(start, ref count);
        for (int k = 0; k < count; k++)
        {
            int i = members[k];
            for (int e = bodies[i].contactList; e >= 0; e = contactEdgeNext[e])
            {
                ref var ct = ref contacts[e >> 1];
                int other = (e & 1) == 0 ? ct.bodyB : ct.bodyA;
                if (ct.touching && bodies[other].kind == BodyKind.Dynamic) Join(other, ref count);
            }
            for (int e = bodies[i].jointList; e >= 0; e = jointEdgeNext[e])
            {
                ref var jt = ref joints[e >> 1];
                int other = (e & 1) == 0 ? jt.bodyB : jt.bodyA;
                if (bodies[other].kind == BodyKind.Dynamic) Join(other, ref count);
            }
        }
        // A sleeping body reached here is woken first, so that the whole lot sleeps as one island.
        for (int k = 0; k < count; k++)
            if (!bodies[members[k]].awake) WakeIsland(members[k]);
        for (int k = 0; k < count; k++) bodies[members[k]].sleepTime = TimeToSleep;
        SleepMembers(count);
    }
}
