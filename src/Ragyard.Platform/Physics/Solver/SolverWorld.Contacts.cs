using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

// Contacts: made by the broad phase, updated by the narrow phase once a step, gone when their boxes part.
internal sealed partial class SolverWorld
{
    SolverContact[] contacts = new SolverContact[64];
    /// <summary>Per contact edge (slot × 2 + side): the next and previous edge in that body's list.</summary>
    int[] contactEdgeNext = new int[128], contactEdgePrev = new int[128];
    int contactSlots;
    int freeContact = -1;
    readonly PairTable contactTable = new();
    public int contactCount => contactTable.Count;

    void CreateContact(int a, int b, ulong key)
    {
        // A polygon against a circle is always solved with the polygon first.
        if (shapes[a].kind == ShapeKind.Circle && shapes[b].kind == ShapeKind.Polygon) (a, b) = (b, a);
        int c;
        if (freeContact >= 0)
        {
            c = freeContact;
            freeContact = contacts[c].nextFree;
        }
        else
        {
            if (contactSlots == contacts.Length)
            {
                Array.Resize(ref contacts, contacts.Length * 2);
                Array.Resize(ref contactEdgeNext, contacts.Length * 2);
                Array.Resize(ref contactEdgePrev, contacts.Length * 2);
            }
            c = contactSlots++;
        }
        ref var sa = ref shapes[a];
        ref var sb = ref shapes[b];
        contacts[c] = new SolverContact
        {
            shapeA = a,
            shapeB = b,
            bodyA = sa.body,
            bodyB = sb.body,
            friction = MathF.Sqrt(sa.friction * sb.friction),
            restitution = MathF.Max(sa.restitution, sb.restitution),
            alive = true,
            nextFree = -1,
        };
        LinkEdge(contactEdgeNext, contactEdgePrev, ref bodies[sa.body].contactList, 2 * c);
        LinkEdge(contactEdgeNext, contactEdgePrev, ref bodies[sb.body].contactList, 2 * c + 1);
        contactTable.Set(key, c);
    }

    static void LinkEdge(int[] next, int[] prev, ref int head, int edge)
    {
        next[edge] = head;
        prev[edge] = -1;
        if (head >= 0) prev[head] = edge;
        head = edge;
    }

    static void UnlinkEdge(int[] next, int[] prev, ref int head, int edge)
    {
        int n = next[edge], p = prev[edge];
        if (p >= 0) next[p] = n; else head = n;
        if (n >= 0) prev[n] = p;
    }

    void DestroyContactAt(int c, bool wake = false)
    {
        ref var ct = ref contacts[c];
        if (wake && ct.touching)
        {
            WakeIsland(ct.bodyA);
            WakeIsland(ct.bodyB);
        }
        contactTable.Remove(PairTable.Key(ct.shapeA, ct.shapeB));
        UnlinkEdge(contactEdgeNext, contactEdgePrev, ref bodies[ct.bodyA].contactList, 2 * c);
        UnlinkEdge(contactEdgeNext, contactEdgePrev, ref bodies[ct.bodyB].contactList, 2 * c + 1);
        ct.alive = false;
        ct.touching = false;
        ct.nextFree = freeContact;
        freeContact = c;
    }

    void DestroyContactsOf(int body)
    {
        while (bodies[body].contactList >= 0) DestroyContactAt(bodies[body].contactList >> 1, wake: true);
    }

    void DestroyContactsOfShape(int s)
    {
        int body = shapes[s].body;
        for (int e = bodies[body].contactList; e >= 0;)
        {
            int c = e >> 1;
            e = contactEdgeNext[e];
            if (contacts[c].shapeA == s || contacts[c].shapeB == s) DestroyContactAt(c, wake: true);
        }
    }

    /// <summary>Wakes every body that touches this one (through touching contacts and joints).</summary>
    void WakeTouching(int body)
    {
        for (int e = bodies[body].contactList; e >= 0; e = contactEdgeNext[e])
        {
            ref var ct = ref contacts[e >> 1];
            if (ct.touching) WakeIsland((e & 1) == 0 ? ct.bodyB : ct.bodyA);
        }
        for (int e = bodies[body].jointList; e >= 0; e = jointEdgeNext[e])
        {
            ref var j = ref joints[e >> 1];
            WakeIsland((e & 1) == 0 ? j.bodyB : j.bodyA);
        }
    }

    /// <summary>
    /// The narrow phase: every contact with an awake body gets its manifold for this step, its points
    /// inheriting the impulses of last step's points of the same features. A contact whose fattened
    /// boxes parted ends. A contact that starts touching a sleeping body wakes that body's island.
    /// </summary>
    void UpdateContacts(float dt)
    {
        contactsReachSleepers = false;
        int quads = 0;
        for (int c = 0; c < contactSlots; c++)
        {
            ref var ct = ref contacts[c];
            if (!ct.alive) continue;
            ref var ba = ref bodies[ct.bodyA];
            ref var bb = ref bodies[ct.bodyB];
            if (!ba.awake && !bb.awake) continue;
            ref var sa = ref shapes[ct.shapeA];
            ref var sb = ref shapes[ct.shapeB];
            if (!sa.fatBox.Overlaps(sb.fatBox))
            {
                DestroyContactAt(c);
                continue;
            }
            ref var m = ref ct.manifold;
            // Boxes that cover each shape's whole motion this step and still keep apart: no point can form.
            if (!sa.box.Grown(SpeculativeDistance).Overlaps(sb.box))
            {
                m.count = 0;
                ct.touching = false;
                continue;
            }
            float margin = Margin(ba, bb, dt);
            // Two boxes are collided together with the next pairs of boxes, as many as there are lanes.
            // What follows their collision depends on no other contact, so it may wait for them,
            // unless it could wake an island, which changes what the rest of this pass does.
            bool quad = wideCollide && sa.kind == ShapeKind.Polygon && sb.kind == ShapeKind.Polygon && sa.polygon.count == 4 && sb.polygon.count == 4;
            if (quad && (ct.touching || (ba.awake || ba.kind == BodyKind.Static) && (bb.awake || bb.kind == BodyKind.Static)))
            {
                quadContacts[quads] = c;
                quadMargins[quads] = margin;
                quadSleeper[quads] = Sleeper(ba) || Sleeper(bb);
                if (++quads == quadContacts.Length) CollideQuads(ref quads);
                continue;
            }
            var old = new OldPoints(m);
            Narrow(ct.shapeA, ba.pose, ct.shapeB, bb.pose, margin, ref m, ref ct.apart);
            // A body this contact has just woken no longer counts as a sleeper.
            if (AfterNarrow(ref ct, old) && (Sleeper(ba) || Sleeper(bb))) contactsReachSleepers = true;
        }
        CollideQuads(ref quads);
        wokeInNarrowPhase = awakeChanged;
    }

    // Pairs of boxes met in the pass and not collided yet, a lane each, and whether either body slept when met.
    readonly int[] quadContacts = new int[Vector<float>.Count];
    readonly float[] quadMargins = new float[Vector<float>.Count];
    readonly bool[] quadSleeper = new bool[Vector<float>.Count];
    readonly QuadOutcome[] quadOutcomes = new QuadOutcome[Vector<float>.Count];

    void CollideQuads(ref int quads)
    {
        WideCollide.Quads(quadContacts.AsSpan(0, quads), quadMargins, contacts, shapes, bodies, quadOutcomes);
        for (int i = 0; i < quads; i++)
        {
            ref var ct = ref contacts[quadContacts[i]];
            var old = new OldPoints(ct.manifold);
            quadOutcomes[i].WriteTo(ref ct.manifold);
            if (AfterNarrow(ref ct, old) && quadSleeper[i]) contactsReachSleepers = true;
        }
        quads = 0;
    }

    static bool Sleeper(in SolverBody b) => !b.awake && b.kind == BodyKind.Dynamic;

    /// <summary>How far apart a contact's points may be found: their surfaces can close by their relative speed, turning included.</summary>
    static float Margin(in SolverBody a, in SolverBody b, float dt)
    {
        float closing = (b.velocity - a.velocity).Length() + MathF.Abs(a.angularVelocity) * a.extent + MathF.Abs(b.angularVelocity) * b.extent;
        return SpeculativeDistance + closing * dt;
    }

    /// <summary>Last step's points, for their impulses: two ids and four numbers, not the whole manifold.</summary>
    readonly struct OldPoints(in Manifold m)
    {
        public readonly int count = m.count;
        public readonly ushort id0 = m.points[0].id, id1 = m.points[1].id;
        public readonly float n0 = m.points[0].normalImpulse, t0 = m.points[0].tangentImpulse;
        public readonly float n1 = m.points[1].normalImpulse, t1 = m.points[1].tangentImpulse;
    }

    /// <summary>
    /// A contact's new points get their anchors and the impulses of the old points of the same
    /// features; a contact that starts touching a sleeping body wakes its island. True when it touches.
    /// </summary>
    bool AfterNarrow(ref SolverContact ct, in OldPoints old)
    {
        ref var m = ref ct.manifold;
        ref var ba = ref bodies[ct.bodyA];
        ref var bb = ref bodies[ct.bodyB];
        for (int k = 0; k < m.count; k++)
        {
            ref var p = ref m.points[k];
            p.anchorA = p.point - ba.centre;
            p.anchorB = p.point - bb.centre;
            p.maxNormalImpulse = p.relativeVelocity = 0f;
            if (old.count > 0 && old.id0 == p.id) { p.normalImpulse = old.n0; p.tangentImpulse = old.t0; }
            else if (old.count > 1 && old.id1 == p.id) { p.normalImpulse = old.n1; p.tangentImpulse = old.t1; }
            else p.normalImpulse = p.tangentImpulse = 0f;
        }
        bool touching = m.count > 0;
        if (touching && !ct.touching)
        {
            if (!ba.awake && ba.kind != BodyKind.Static) WakeIsland(ct.bodyA);
            if (!bb.awake && bb.kind != BodyKind.Static) WakeIsland(ct.bodyB);
        }
        ct.touching = touching;
        return touching;
    }

    void Narrow(int a, in Pose xa, int b, in Pose xb, float margin, ref Manifold m, ref byte apart)
    {
        ref var sa = ref shapes[a];
        ref var sb = ref shapes[b];
        if (sa.kind == ShapeKind.Polygon)
        {
            if (sb.kind == ShapeKind.Polygon) Collide.Polygons(sa.polygon, xa, sb.polygon, xb, margin, ref m, ref apart);
            else Collide.PolygonCircle(sa.polygon, xa, xb.Apply(sb.circleCentre), sb.radius, margin, ref m);
        }
        else Collide.Circles(xa.Apply(sa.circleCentre), sa.radius, xb.Apply(sb.circleCentre), sb.radius, margin, ref m);
    }

    /// <summary>The contact points between two shapes as last found, for tests and debugging.</summary>
    public bool TryGetManifold(ShapeHandle a, ShapeHandle b, out Manifold manifold)
    {
        manifold = default;
        if (!contactTable.TryGet(PairTable.Key(Index(a), Index(b)), out int c)) return false;
        manifold = contacts[c].manifold;
        return true;
    }
}
