namespace Ragyard.Platform.Physics.Solver;

/// <summary>Why a pair of shapes passes through each other; a pair collides again only when every reason is gone.</summary>
internal enum IgnoreReason
{
    /// <summary>A script asked for it.</summary>
    Script,
    /// <summary>The pieces of one compound object.</summary>
    Compound,
    /// <summary>A held item and its holder, a stuck arrow and its target.</summary>
    Attachment,
    /// <summary>Anything else the game layer keeps apart.</summary>
    Other,
}

// Which shapes may touch: layer pairs, ignored pairs counted per reason, and jointed bodies.
internal sealed partial class SolverWorld
{
    /// <summary>Per layer, the layers it collides with (a bit per layer).</summary>
    readonly int[] layerMasks = new int[32];
    /// <summary>Per ignored pair, a count per reason, eight bits each.</summary>
    readonly PairTable ignores = new();
    /// <summary>Per shape slot, the shapes it has ignore entries with, so that they go with it.</summary>
    List<int>?[] ignorePartners = new List<int>?[64];

    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "Layers run from 0 to 31.");
        if (collide)
        {
            layerMasks[layerA] |= 1 << layerB;
            layerMasks[layerB] |= 1 << layerA;
        }
        else
        {
            layerMasks[layerA] &= ~(1 << layerB);
            layerMasks[layerB] &= ~(1 << layerA);
        }
        RefilterAll();
    }

    public bool GetLayerCollision(int layerA, int layerB) => (layerMasks[layerA & 31] & (1 << (layerB & 31))) != 0;

    public void SetLayer(ShapeHandle h, int layer)
    {
        int s = Index(h);
        if (shapes[s].layer == (layer & 31)) return;
        shapes[s].layer = layer & 31;
        if (shapes[s].proxy >= 0) TreeOf(shapes[s]).SetLayers(shapes[s].proxy, 1u << shapes[s].layer);
        Refilter(s);
    }

    /// <summary>Adds one reason for two shapes to pass through each other; their contact ends at once.</summary>
    public void Ignore(ShapeHandle a, ShapeHandle b, IgnoreReason reason)
    {
        int sa = Index(a), sb = Index(b);
        if (sa == sb) return;
        ulong key = PairTable.Key(sa, sb);
        int shift = 8 * (int)reason;
        ignores.TryGet(key, out int counts);
        bool fresh = counts == 0;
        if (((counts >> shift) & 0xFF) == 0xFF) throw new InvalidOperationException("Too many ignores of one pair for one reason.");
        ignores.Set(key, counts + (1 << shift));
        if (!fresh) return;
        Partners(sa).Add(sb);
        Partners(sb).Add(sa);
        if (contactTable.TryGet(key, out int c)) DestroyContactAt(c, wake: true);
    }

    /// <summary>Takes one reason away; when none is left the pair may collide again from the next step.</summary>
    public void Unignore(ShapeHandle a, ShapeHandle b, IgnoreReason reason)
    {
        int sa = Index(a), sb = Index(b);
        ulong key = PairTable.Key(sa, sb);
        int shift = 8 * (int)reason;
        if (!ignores.TryGet(key, out int counts) || ((counts >> shift) & 0xFF) == 0) return;
        counts -= 1 << shift;
        if (counts != 0) { ignores.Set(key, counts); return; }
        ignores.Remove(key);
        Partners(sa).Remove(sb);
        Partners(sb).Remove(sa);
        QueueMoved(sa);
        QueueMoved(sb);
    }

    public bool IsIgnored(ShapeHandle a, ShapeHandle b) => ignores.Contains(PairTable.Key(Index(a), Index(b)));

    public int IgnoreCount(ShapeHandle a, ShapeHandle b, IgnoreReason reason)
    {
        ignores.TryGet(PairTable.Key(Index(a), Index(b)), out int counts);
        return (counts >> (8 * (int)reason)) & 0xFF;
    }

    List<int> Partners(int s)
    {
        if (ignorePartners.Length <= s) Array.Resize(ref ignorePartners, Math.Max(s + 1, ignorePartners.Length * 2));
        return ignorePartners[s] ??= new List<int>();
    }

    void ForgetIgnores(int s)
    {
        if (s >= ignorePartners.Length || ignorePartners[s] is not { Count: > 0 } list) return;
        for (int i = 0; i < list.Count; i++)
        {
            ignores.Remove(PairTable.Key(s, list[i]));
            ignorePartners[list[i]]?.Remove(s);
        }
        list.Clear();
    }

    /// <summary>The whole filter for a pair of solid shapes on two different bodies.</summary>
    bool ShouldCollide(int a, int b)
    {
        ref var sa = ref shapes[a];
        ref var sb = ref shapes[b];
        if (sa.isSensor || sb.isSensor) return false;
        ref var ba = ref bodies[sa.body];
        ref var bb = ref bodies[sb.body];
        if (ba.kind != BodyKind.Dynamic && bb.kind != BodyKind.Dynamic) return false;
        if (!LayersMeet(sa.layer, sb.layer)) return false;
        if (ignores.Count > 0 && ignores.Contains(PairTable.Key(a, b))) return false;
        return !JointKeepsApart(sa.body, sb.body);
    }

    bool LayersMeet(int la, int lb) => (layerMasks[la] & (1 << lb)) != 0 && (layerMasks[lb] & (1 << la)) != 0;

    /// <summary>True when a joint between the two bodies says they do not collide.</summary>
    bool JointKeepsApart(int a, int b)
    {
        for (int e = bodies[a].jointList; e >= 0; e = jointEdgeNext[e])
        {
            ref var j = ref joints[e >> 1];
            int other = (e & 1) == 0 ? j.bodyB : j.bodyA;
            if (other == b && !j.collideConnected) return true;
        }
        return false;
    }

    /// <summary>A shape's filter changed: its contacts that no longer pass end, and it looks for partners again.</summary>
    void Refilter(int s)
    {
        ref var sh = ref shapes[s];
        WakeIsland(sh.body);
        int body = sh.body;
        for (int e = bodies[body].contactList; e >= 0;)
        {
            int c = e >> 1;
            e = contactEdgeNext[e];
            ref var ct = ref contacts[c];
            if ((ct.shapeA == s || ct.shapeB == s) && !ShouldCollide(ct.shapeA, ct.shapeB)) DestroyContactAt(c, wake: true);
        }
        QueueMoved(s);
    }

    void RefilterAll()
    {
        for (int c = 0; c < contactSlots; c++)
            if (contacts[c].alive && !ShouldCollide(contacts[c].shapeA, contacts[c].shapeB)) DestroyContactAt(c, wake: true);
        for (int s = 0; s < shapeCount; s++)
            if (shapes[s].alive && shapes[s].proxy >= 0) QueueMoved(s);
    }
}
