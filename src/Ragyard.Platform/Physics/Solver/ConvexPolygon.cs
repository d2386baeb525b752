using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>Room for the corners of one polygon, inside the struct that holds it.</summary>
[InlineArray(ConvexPolygon.MaxVertices)]
internal struct PolygonPoints
{
    Vector2 first;
}

/// <summary>
/// A convex polygon in its body's frame: corners counter-clockwise and the outward normal of the edge
/// from each corner to the next. Made only by <see cref="ConvexHull"/>, which guarantees both.
/// </summary>
internal struct ConvexPolygon
{
    /// <summary>The most corners a polygon collider keeps: the game's outlines have at most eight, as the old solver allowed.</summary>
    public const int MaxVertices = 8;

    public PolygonPoints vertices;
    public PolygonPoints normals;
    public int count;
    public Vector2 centroid;

    /// <summary>A box of half extents centred on <paramref name="centre"/> and turned by <paramref name="angle"/>.</summary>
    public static ConvexPolygon Box(Vector2 halfSize, Vector2 centre = default, float angle = 0f)
    {
        var q = Rotation.FromAngle(angle);
        Span<Vector2> corners =
        [
            centre + q.Rotate(new Vector2(-halfSize.X, -halfSize.Y)),
            centre + q.Rotate(new Vector2(halfSize.X, -halfSize.Y)),
            centre + q.Rotate(new Vector2(halfSize.X, halfSize.Y)),
            centre + q.Rotate(new Vector2(-halfSize.X, halfSize.Y)),
        ];
        ConvexHull.TryMake(corners, out var polygon);
        return polygon;
    }

    /// <summary>Mass, centre and inertia about the centre for a density; the centroid of the area.</summary>
    public readonly void MassData(float density, out float mass, out Vector2 centre, out float inertiaAboutCentre)
    {
        // Triangles fanned from the first corner; their inertia about that corner, then moved.
        var origin = vertices[0];
        float area = 0f, i = 0f;
        var c = Vector2.Zero;
        for (int k = 1; k + 1 < count; k++)
        {
            var e1 = vertices[k] - origin;
            var e2 = vertices[k + 1] - origin;
            float d = Vec.Cross(e1, e2);
            float a = 0.5f * d;
            area += a;
            c += a * (e1 + e2) / 3f;
            float intx2 = e1.X * e1.X + e2.X * e1.X + e2.X * e2.X;
            float inty2 = e1.Y * e1.Y + e2.Y * e1.Y + e2.Y * e2.Y;
            i += 0.25f / 3f * d * (intx2 + inty2);
        }
        mass = density * area;
        c /= area;
        centre = origin + c;
        // Inertia about the fan corner, moved to the centroid.
        inertiaAboutCentre = density * i - mass * c.LengthSquared();
    }

    public readonly Aabb Bounds(in Pose pose)
    {
        var lo = pose.Apply(vertices[0]);
        var hi = lo;
        for (int k = 1; k < count; k++)
        {
            var v = pose.Apply(vertices[k]);
            lo = Vector2.Min(lo, v);
            hi = Vector2.Max(hi, v);
        }
        return new Aabb(lo, hi);
    }
}
