using nkast.Aether.Physics2D.Dynamics;
using Ragyard.Platform.Physics.Solver;

namespace Ragyard.Platform.Physics;

/// <summary>
/// One Aether fixture of a collider (a concave polygon has several). Hung on the fixture's tag, so
/// contact callbacks and queries get from a fixture to its collider without a lookup.
/// </summary>
internal sealed class ColliderShape
{
    public ColliderShape(Collider2D collider, Fixture fixture, float area, int serial)
    {
        this.collider = collider;
        this.fixture = fixture;
        this.area = area;
        this.serial = serial;
    }

    /// <summary>The same on our own solver: no fixture, a shape handle.</summary>
    public ColliderShape(Collider2D collider, ShapeHandle handle, int serial)
    {
        this.collider = collider;
        fixture = null!;
        this.handle = handle;
        this.serial = serial;
    }

    public readonly Collider2D collider;
    /// <summary>The Aether fixture; null on our own solver.</summary>
    public readonly Fixture fixture;
    /// <summary>The shape in our own solver; null on Aether.</summary>
    public readonly ShapeHandle handle;
    /// <summary>Area in square metres, for spreading the body's mass over its shapes.</summary>
    public readonly float area;
    /// <summary>Unique in the world, to key pairs of shapes.</summary>
    public readonly int serial;
    /// <summary>Where a trigger shape sits in the world's list of trigger shapes; -1 for solid ones.</summary>
    public int triggerIndex = -1;
}
