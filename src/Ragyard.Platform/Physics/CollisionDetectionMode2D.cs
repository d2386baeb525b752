namespace Ragyard.Platform.Physics;

/// <summary>Whether a body's contacts are found only at the end of each step or along its path.</summary>
public enum CollisionDetectionMode2D
{
    /// <summary>Contacts at the end of each step; what ragdolls, props and debris use.</summary>
    Discrete,

    /// <summary>
    /// The body's path through the step is swept against every other body, so a small fast thing
    /// (a bullet, an arrow) cannot pass through a thin wall or limb. Costs more; use it for projectiles.
    /// </summary>
    Continuous,
}
