namespace Ragyard.Platform.Physics;

/// <summary>How a <see cref="Rigidbody2D"/> takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity (or MovePosition/MoveRotation); pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Does not move unless a script moves its transform.</summary>
    Static,
}
