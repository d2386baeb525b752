namespace Ragyard.Platform.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> and its kin apply what they are given.</summary>
public enum ForceMode2D
{
    /// <summary>A force in newtons (a torque in newton-metres), acting over the next step.</summary>
    Force,

    /// <summary>An impulse in newton-seconds (newton-metre-seconds), changing the velocity at once.</summary>
    Impulse,
}
