namespace Ragyard.Platform.Physics.Solver;

internal enum ShapeKind : byte
{
    Circle,
    Polygon,
}

internal enum BodyKind : byte
{
    /// <summary>Never moves; not part of any island.</summary>
    Static,
    /// <summary>Moves at the velocity it is given, pushes and is not pushed.</summary>
    Kinematic,
    /// <summary>Moved by gravity, forces, contacts and joints.</summary>
    Dynamic,
}
