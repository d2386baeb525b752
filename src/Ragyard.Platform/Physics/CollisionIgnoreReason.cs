namespace Ragyard.Platform.Physics;

/// <summary>
/// Why two colliders pass through each other. A pair of colliders stays apart while any of its reasons
/// holds, so code that ends its own reason (a held item let go) never brings back a pair that another
/// reason (a decoration) still keeps apart. A reason is a flag on the pair, not a count: giving the
/// same reason twice is giving it once, and taking it back once takes it back.
/// </summary>
/// <remarks>
/// The engine names one reason, <see cref="General"/>, for callers that give none; a game names its
/// own with ids from 1 to <see cref="MaxId"/>, each once.
/// </remarks>
public readonly struct CollisionIgnoreReason : IEquatable<CollisionIgnoreReason>
{
    /// <summary>The highest id a reason may have: a pair keeps its reasons as the bits of one integer.</summary>
    public const int MaxId = 31;

    /// <summary>The reason of callers that give none.</summary>
    public static readonly CollisionIgnoreReason General = default;

    /// <param name="id">0 to <see cref="MaxId"/>; 0 is <see cref="General"/>.</param>
    /// <param name="name">How logs and test messages call it.</param>
    public CollisionIgnoreReason(int id, string name)
    {
        if ((uint)id > MaxId) throw new ArgumentOutOfRangeException(nameof(id), id, $"Reasons run from 0 to {MaxId}.");
        this.id = id;
        label = name;
    }

    readonly string? label;

    public int id { get; }
    public string name => label ?? "general";

    internal uint bit => 1u << id;

    public bool Equals(CollisionIgnoreReason other) => id == other.id;
    public override bool Equals(object? obj) => obj is CollisionIgnoreReason r && Equals(r);
    public override int GetHashCode() => id;
    public static bool operator ==(CollisionIgnoreReason a, CollisionIgnoreReason b) => a.id == b.id;
    public static bool operator !=(CollisionIgnoreReason a, CollisionIgnoreReason b) => a.id != b.id;
    public override string ToString() => name;
}
