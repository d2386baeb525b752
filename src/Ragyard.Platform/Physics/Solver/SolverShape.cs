using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>How a shape starts: its surface, filter and whether it only senses.</summary>
internal struct ShapeDef
{
    public float density;
    public float friction;
    public float restitution;
    /// <summary>0 to 31: which layer's row of the world's layer table filters it.</summary>
    public int layer;
    public bool isSensor;
    public int userData;
    /// <summary>
    /// Where queries list the shape among others (overlaps in this order, equally near ray hits the
    /// lower first); 0 takes the order the shapes are made. An owner that rebuilds shapes (a collider
    /// moved to another body) gives its own creation order here, so that rebuilding changes no answer.
    /// </summary>
    public long order;

    public static ShapeDef Solid(float density = 1f, float friction = 0.4f) => new() { density = density, friction = friction };
}

/// <summary>A circle or a convex polygon fixed to a body, in that body's frame.</summary>
internal struct SolverShape
{
    // What every step reads of every pair comes first, so that it shares the first cache lines.
    public ShapeKind kind;
    public int body;
    /// <summary>What the shape covers during this step: its box swept along its body's motion, not fattened.</summary>
    public Aabb box;
    /// <summary>The box its proxy has in its tree (fattened in the moving tree): kept here so that a pair's test reads no tree node.</summary>
    public Aabb fatBox;
    public ConvexPolygon polygon;
    public Vector2 circleCentre;
    public float radius;
    public float density, friction, restitution;
    public int layer;
    public bool isSensor;
    public bool alive;
    public int generation;
    public int nextShape;
    public int proxy;
    /// <summary>The proxy lives in the tree of static shapes.</summary>
    public bool inStaticTree;
    /// <summary>Queued to look for new partners in this step's broad phase.</summary>
    public bool moved;
    /// <summary>Counts up as shapes are made: the order sensor pairs are kept and told in.</summary>
    public long serial;
    /// <summary>The order queries report hits in: <see cref="ShapeDef.order"/>, or the serial.</summary>
    public long order;
    public int userData;
}
