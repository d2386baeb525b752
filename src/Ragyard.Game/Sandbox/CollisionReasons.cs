using Ragyard.Platform.Physics;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// Why the game keeps two colliders from colliding. Each reason is given and taken back by its own
/// owner, and a pair collides again only when none holds: a decoration held in a hand and then
/// thrown keeps passing through the ragdoll, which its decoration still asks for.
/// </summary>
public static class CollisionReasons
{
    /// <summary>A held item and the ragdoll that holds it (and what hangs from its parts).</summary>
    public static readonly CollisionIgnoreReason Holding = new(1, "holding");

    /// <summary>An arrow stuck in a ragdoll or an object, and its host's pieces.</summary>
    public static readonly CollisionIgnoreReason StuckArrow = new(2, "stuck arrow");

    /// <summary>The pieces of one compound object (a ragdoll's parts among them).</summary>
    public static readonly CollisionIgnoreReason Compound = new(3, "compound object");

    /// <summary>A decoration and the other spawned objects; an arrow and every decoration.</summary>
    public static readonly CollisionIgnoreReason Decoration = new(4, "decoration");

    /// <summary>A crossbow and the arrow it fired, which starts inside it.</summary>
    public static readonly CollisionIgnoreReason Shot = new(5, "shot");
}
