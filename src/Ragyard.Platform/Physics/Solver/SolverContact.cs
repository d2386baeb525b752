namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// A pair of shapes whose fattened boxes overlap. It lives until the boxes part; while it does, the
/// narrow phase keeps its manifold, whose points may be speculative (a gap the step could close).
/// </summary>
internal struct SolverContact
{
    public int shapeA, shapeB;
    public int bodyA, bodyB;
    public Manifold manifold;
    public float friction, restitution;
    public bool alive;
    /// <summary>The manifold has points: the bodies touch or are about to, and share an island.</summary>
    public bool touching;
    /// <summary>Between polygons: the face that last kept them apart, tested first (see <see cref="Collide.Polygons"/>).</summary>
    public byte apart;
    /// <summary>Free slots chain through here.</summary>
    public int nextFree;
}
