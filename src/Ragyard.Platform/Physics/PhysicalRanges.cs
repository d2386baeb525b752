namespace Ragyard.Platform.Physics;

/// <summary>
/// The ranges content may give physical values, with their reasons, in one place: the physics
/// components name these in their <see cref="Content.ContentRangeAttribute"/> and
/// <see cref="Content.PlacementRangeAttribute"/>, and so can the game's own tuning fields. They are
/// wide enough for any sensible prop, from a pebble a centimetre across to a building 200 m tall and
/// from a gram to a few thousand tonnes, and narrow enough that a slip of the keyboard in a player's
/// file (a mass of 1e-40, a box 1e30 wide) never reaches the solver, which would turn it into
/// infinities within a step.
/// </summary>
public static class PhysicalRanges
{
    // ---- lengths, in metres ----------------------------------------------------------------------

    // Aether keeps a contact slop of half a centimetre and a skin of a centimetre around every
    // polygon, so a shape under a millimetre is all skin and sinks through what it rests on. A
    // kilometre is five times the tallest building a player might bring, or a long stretch of ground.

    /// <summary>Smallest size of a shape: a box's width or height, a circle's radius (1 mm).</summary>
    public const double MinExtent = 0.001;

    /// <summary>Largest size of a shape (1 km).</summary>
    public const double MaxExtent = 1000;

    /// <summary>Largest offset within an object's own space: a collider's offset, a polygon's points, a hinge's anchor (1 km either way).</summary>
    public const double MaxOffset = 1000;

    // A float still resolves a millimetre, a fifth of the contact slop, 10 km from the origin;
    // further out, contacts start to jitter by more than the slop allows for.

    /// <summary>Largest distance from the origin of a position in the world (10 km either way).</summary>
    public const double MaxCoordinate = 10000;

    // Scaled from a one-metre sprite, these give the same millimetre to kilometre; the ground of a
    // test yard is a unit box scaled 240 times. A negative scale mirrors and counts by its size.

    /// <summary>Smallest size of each scale axis of an object with physics at or below it.</summary>
    public const double MinScale = 0.001;

    /// <summary>Largest size of each scale axis of an object with physics at or below it.</summary>
    public const double MaxScale = 1000;

    // ---- mass and forces -----------------------------------------------------------------------

    /// <summary>Lightest body: a gram, a pebble.</summary>
    public const double MinMass = 0.001;

    /// <summary>Heaviest body: ten thousand tonnes; a 200 m building of brick and steel weighs a few thousand.</summary>
    public const double MaxMass = 1e7;

    /// <summary>Largest force in newtons: ten times the weight of the heaviest body.</summary>
    public const double MaxForce = 1e9;

    /// <summary>Largest torque in newton-metres: what a motor needs to swing the heaviest body, 200 m long, round in a few seconds.</summary>
    public const double MaxTorque = 1e10;

    // ---- motion -----------------------------------------------------------------------------------

    // Aether moves a body at most 2 m and turns it at most a quarter turn per step (120 m/s and
    // 5400°/s at our 60 steps a second) and holds it to that; about ten times more is left for
    // faster steps, and past it a number is a typo, not a prop.

    /// <summary>Largest speed, or velocity component, in metres per second.</summary>
    public const double MaxSpeed = 1000;

    /// <summary>Largest angular speed in degrees per second.</summary>
    public const double MaxAngularSpeed = 50000;

    // Aether damps a velocity v to v / (1 + step × drag): any positive drag is stable, 1000 stops a
    // body within one step, and a negative one would feed the motion until it overflows.

    /// <summary>Largest linear or angular drag, per second.</summary>
    public const double MaxDrag = 1000;

    /// <summary>Largest pull of gravity on a body, in either direction (negative floats it up, like a balloon).</summary>
    public const double MaxGravityScale = 100;

    // ---- surfaces ----------------------------------------------------------------------------------

    /// <summary>Largest friction coefficient: rubber on asphalt is about one; ten is beyond any real pair of surfaces.</summary>
    public const double MaxFriction = 10;

    /// <summary>Largest bounciness: above one a body gains speed with every bounce until it overflows.</summary>
    public const double MaxBounciness = 1;

    // ---- joints ------------------------------------------------------------------------------------

    /// <summary>Largest hinge limit, in degrees either way: a full turn; past that a limit limits nothing.</summary>
    public const double MaxJointAngle = 360;
}
