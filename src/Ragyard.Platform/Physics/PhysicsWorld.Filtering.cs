using nkast.Aether.Physics2D.Dynamics;

namespace Ragyard.Platform.Physics;

// Which colliders may touch: layer pairs and ignored collider pairs.
public sealed partial class PhysicsWorld
{
    /// <summary>Per layer, the layers it collides with (a bit per layer).</summary>
    readonly int[] layerMasks = new int[32];
    /// <summary>Per ignored collider pair, the bits of the reasons that keep it apart; a pair with none is not here.</summary>
    readonly Dictionary<long, uint> ignoredPairs = new();

    /// <summary>
    /// Makes two colliders pass through each other for <paramref name="reason"/> (or, with
    /// <paramref name="ignore"/> false, takes that reason back). The pair passes through while any
    /// reason holds it, until each is taken back or either collider is destroyed. Contacts between
    /// them end before the next step; triggers among them report their exits.
    /// </summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true, CollisionIgnoreReason reason = default)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        long key = PairKey(a.serial, b.serial);
        ignoredPairs.TryGetValue(key, out uint reasons);
        uint next = ignore ? reasons | reason.bit : reasons & ~reason.bit;
        if (next == reasons) return;
        if (next != 0) ignoredPairs[key] = next;
        else ignoredPairs.Remove(key);
        // Only a pair that starts or stops passing through changes what collides.
        if ((reasons == 0) == (next == 0)) return;
        if (next != 0)
        {
            (a.ignoredPartners ??= new List<Collider2D>()).Add(b);
            (b.ignoredPartners ??= new List<Collider2D>()).Add(a);
        }
        else
        {
            a.ignoredPartners?.Remove(b);
            b.ignoredPartners?.Remove(a);
        }
        EnsureSynced();
        if (own != null) { IgnoreOwnShapes(a, b, next != 0); return; }
        Refilter(a);
        Refilter(b);
    }

    /// <summary>Whether the pair passes through each other, for any reason.</summary>
    public bool GetIgnoreCollision(Collider2D a, Collider2D b) =>
        a != null && b != null && ignoredPairs.ContainsKey(PairKey(a.serial, b.serial));

    /// <summary>Whether <paramref name="reason"/> is one of the reasons the pair passes through each other.</summary>
    public bool GetIgnoreCollision(Collider2D a, Collider2D b, CollisionIgnoreReason reason) =>
        a != null && b != null && ignoredPairs.TryGetValue(PairKey(a.serial, b.serial), out uint reasons) && (reasons & reason.bit) != 0;

    /// <summary>Makes everything on two layers pass through each other (or collide again); a layer may be paired with itself.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31) throw new ArgumentOutOfRangeException(nameof(layerA), layerA, "Layers run from 0 to 31.");
        if ((uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerB), layerB, "Layers run from 0 to 31.");
        if (ignore)
        {
            layerMasks[layerA] &= ~(1 << layerB);
            layerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1 << layerB;
            layerMasks[layerB] |= 1 << layerA;
        }
        EnsureSynced();
        if (own != null) { own.SetLayerCollision(layerA, layerB, !ignore); return; }
        // Rare (set up once per scene), so walking every shape is fine.
        RefilterLayers(ground, layerA, layerB);
        for (int i = 0; i < liveBodies.Count; i++) RefilterLayers(liveBodies[i].body!, layerA, layerB);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (layerMasks[layerA & 31] & (1 << (layerB & 31))) == 0;

    void RefilterLayers(Body b, int layerA, int layerB)
    {
        var fixtures = b.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var c = ((ColliderShape)fixtures[i].Tag).collider;
            int layer = c.gameObject.layer;
            if (layer == layerA || layer == layerB) ApplyFilter(c);
        }
    }

    /// <summary>Sets a collider's shapes' layer bits; Aether re-checks their contacts before the next step.</summary>
    void ApplyFilter(Collider2D c)
    {
        if (c.shapes.Count == 0) return;
        if (own != null) { ApplyOwnFilter(c); return; }
        int layer = c.gameObject.layer;
        var category = (Category)(1 << layer);
        var mask = (Category)layerMasks[layer];
        bool changed = false;
        for (int i = 0; i < c.shapes.Count; i++)
        {
            var f = c.shapes[i].fixture;
            if (f.CollisionCategories != category) { f.CollisionCategories = category; changed = true; }
            if (f.CollidesWith != mask) { f.CollidesWith = mask; changed = true; }
        }
        if (changed) WakeShapes(c);
    }

    /// <summary>
    /// Makes Aether re-check the contacts of a collider's shapes against the filter: its fixtures
    /// re-check only when their filter data is set, so the group is set to another value and back.
    /// Contacts that no longer pass end before the next step; pairs that pass again meet in it.
    /// </summary>
    void Refilter(Collider2D c)
    {
        for (int i = 0; i < c.shapes.Count; i++)
        {
            var f = c.shapes[i].fixture;
            short group = f.CollisionGroup;
            f.CollisionGroup = (short)(group + 1);
            f.CollisionGroup = group;
        }
        WakeShapes(c);
    }

    void WakeShapes(Collider2D c)
    {
        for (int i = 0; i < c.shapes.Count; i++) WakeTouching(c.shapes[i].fixture);
    }

    void ForgetIgnoredPairs(Collider2D c)
    {
        var partners = c.ignoredPartners;
        if (partners == null) return;
        for (int i = 0; i < partners.Count; i++)
        {
            ignoredPairs.Remove(PairKey(c.serial, partners[i].serial));
            partners[i].ignoredPartners?.Remove(c);
        }
        c.ignoredPartners = null;
    }

    /// <summary>
    /// Aether's contact filter, after its own layer-bit test: no contacts for triggers (the trigger
    /// pass finds their overlaps), none for ignored collider pairs.
    /// </summary>
    bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.IsSensor || b.IsSensor) return false;
        if (ignoredPairs.Count == 0) return true;
        return !ignoredPairs.ContainsKey(PairKey(((ColliderShape)a.Tag).collider.serial, ((ColliderShape)b.Tag).collider.serial));
    }

    /// <summary>The whole filter (layer bits both ways and ignored pairs), for pairs we find ourselves.</summary>
    bool Accepts(Fixture fa, Fixture fb, Collider2D a, Collider2D b) =>
        ((int)fa.CollisionCategories & (int)fb.CollidesWith) != 0
        && ((int)fb.CollisionCategories & (int)fa.CollidesWith) != 0
        && (ignoredPairs.Count == 0 || !ignoredPairs.ContainsKey(PairKey(a.serial, b.serial)));
}
