using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ragyard.Platform.Physics;

/// <summary>
/// Building Aether shapes from our outlines, and the exact tests the queries need (overlap, closest
/// point, bounds). The tests are ours rather than Aether's distance functions because those build
/// their support arrays on every call, and queries run every frame. They work on the shape as the
/// level describes it, without the centimetre of skin Aether keeps around polygons for its solver.
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>Shapes thinner than this (in metres) are left out: Aether cannot give them a mass.</summary>
    public const float MinimumExtent = 1e-4f;
    const float MinimumArea = MinimumExtent * MinimumExtent;

    // ---- building ---------------------------------------------------------------------------------------

    /// <summary>A convex polygon of at most eight corners; null when it has no area.</summary>
    public static PolygonShape? ToPolygon(ReadOnlySpan<Vector2> corners, bool mirrored)
    {
        var vertices = new Vertices(corners.Length);
        // A mirror turns a counter-clockwise outline clockwise; Aether needs counter-clockwise corners
        // (its normals point outwards only then), so a mirrored outline is walked backwards.
        if (mirrored) for (int i = corners.Length - 1; i >= 0; i--) vertices.Add(corners[i].ToAether());
        else for (int i = 0; i < corners.Length; i++) vertices.Add(corners[i].ToAether());
        float area = vertices.GetSignedArea();
        // Written so that NaN fails too: corners that are not finite (a NaN scale) make no shape.
        if (!(MathF.Abs(area) >= MinimumArea) || !float.IsFinite(area)) return null;
        if (area < 0f) vertices.Reverse();
        return new PolygonShape(vertices, 1f);
    }

    /// <summary>Adds a polygon outline as one convex shape, or as convex pieces when it is concave or has many corners.</summary>
    public static void AddPolygonPieces(ReadOnlySpan<Vector2> outline, bool mirrored, List<Shape> into)
    {
        var vertices = new Vertices(outline.Length);
        if (mirrored) for (int i = outline.Length - 1; i >= 0; i--) vertices.Add(outline[i].ToAether());
        else for (int i = 0; i < outline.Length; i++) vertices.Add(outline[i].ToAether());
        float area = vertices.GetSignedArea();
        if (!(MathF.Abs(area) >= MinimumArea) || !float.IsFinite(area)) return;
        // Level data may wind either way; the decomposition and Aether both want counter-clockwise.
        vertices.ForceCounterClockWise();
        if (vertices.Count <= Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            into.Add(new PolygonShape(vertices, 1f));
            return;
        }
        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A self-crossing outline has no decomposition; the collider simply has no shape.
            return;
        }
        foreach (var piece in pieces)
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) >= MinimumArea)
                into.Add(new PolygonShape(piece, 1f));
    }

    // ---- exact tests --------------------------------------------------------------------------------

    /// <summary>A shape in world space: an Aether shape on its body, a query box or a query circle.</summary>
    public readonly struct Convex
    {
        readonly PolygonShape? polygon;
        readonly Vector2 position;
        readonly float cos, sin;
        readonly Vector2 halfSize;
        public readonly bool isCircle;
        public readonly Vector2 center;
        public readonly float radius;
        public readonly int count;

        Convex(PolygonShape? polygon, Vector2 position, float cos, float sin, Vector2 halfSize, bool isCircle, Vector2 center, float radius, int count)
        {
            this.polygon = polygon;
            this.position = position;
            this.cos = cos;
            this.sin = sin;
            this.halfSize = halfSize;
            this.isCircle = isCircle;
            this.center = center;
            this.radius = radius;
            this.count = count;
        }

        public static Convex Of(ColliderShape s)
        {
            s.fixture.Body.GetTransform(out var xf);
            var p = xf.p.ToNumerics();
            float c = xf.q.R, sn = xf.q.i;
            if (s.fixture.Shape is CircleShape circle)
            {
                var local = circle.Position;
                var world = new Vector2(c * local.X - sn * local.Y, sn * local.X + c * local.Y) + p;
                return new Convex(null, p, c, sn, default, true, world, circle.Radius, 0);
            }
            var polygon = (PolygonShape)s.fixture.Shape;
            return new Convex(polygon, p, c, sn, default, false, default, 0f, polygon.Vertices.Count);
        }

        public static Convex Box(Vector2 center, Vector2 size, float angleRadians) =>
            new(null, center, MathF.Cos(angleRadians), MathF.Sin(angleRadians), size * 0.5f, false, center, 0f, 4);

        public static Convex Circle(Vector2 center, float radius) =>
            new(null, center, 1f, 0f, default, true, center, radius, 0);

        public Vector2 Vertex(int i)
        {
            Vector2 local;
            if (polygon != null) local = polygon.Vertices[i].ToNumerics();
            else local = i switch
            {
                0 => new Vector2(-halfSize.X, -halfSize.Y),
                1 => new Vector2(halfSize.X, -halfSize.Y),
                2 => new Vector2(halfSize.X, halfSize.Y),
                _ => new Vector2(-halfSize.X, halfSize.Y),
            };
            return new Vector2(cos * local.X - sin * local.Y, sin * local.X + cos * local.Y) + position;
        }

        public Vector2 Normal(int i)
        {
            Vector2 local;
            if (polygon != null) local = polygon.Normals[i].ToNumerics();
            else local = i switch
            {
                0 => new Vector2(0f, -1f),
                1 => new Vector2(1f, 0f),
                2 => new Vector2(0f, 1f),
                _ => new Vector2(-1f, 0f),
            };
            return new Vector2(cos * local.X - sin * local.Y, sin * local.X + cos * local.Y);
        }
    }

    public static bool Overlaps(in Convex a, in Convex b)
    {
        if (a.isCircle && b.isCircle)
        {
            float r = a.radius + b.radius;
            return Vector2.DistanceSquared(a.center, b.center) <= r * r;
        }
        if (a.isCircle) return PolygonCircle(b, a.center, a.radius);
        if (b.isCircle) return PolygonCircle(a, b.center, b.radius);
        return !SeparatedBy(a, b) && !SeparatedBy(b, a);
    }

    /// <summary>True when one of <paramref name="a"/>'s edge normals separates the two polygons.</summary>
    static bool SeparatedBy(in Convex a, in Convex b)
    {
        for (int i = 0; i < a.count; i++)
        {
            var n = a.Normal(i);
            var v = a.Vertex(i);
            float least = float.MaxValue;
            for (int j = 0; j < b.count; j++) least = MathF.Min(least, Vector2.Dot(n, b.Vertex(j) - v));
            if (least > 0f) return true;
        }
        return false;
    }

    static bool PolygonCircle(in Convex polygon, Vector2 center, float radius)
    {
        if (Inside(polygon, center)) return true;
        return Vector2.DistanceSquared(ClosestOnBoundary(polygon, center), center) <= radius * radius;
    }

    static bool Inside(in Convex polygon, Vector2 p)
    {
        for (int i = 0; i < polygon.count; i++)
            if (Vector2.Dot(polygon.Normal(i), p - polygon.Vertex(i)) > 0f) return false;
        return true;
    }

    static Vector2 ClosestOnBoundary(in Convex polygon, Vector2 p)
    {
        Vector2 best = p;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < polygon.count; i++)
        {
            var a = polygon.Vertex(i);
            var b = polygon.Vertex(i + 1 == polygon.count ? 0 : i + 1);
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * t;
            float d = Vector2.DistanceSquared(q, p);
            if (d < bestDistance) { bestDistance = d; best = q; }
        }
        return best;
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public static Vector2 ClosestPoint(ColliderShape s, Vector2 p)
    {
        var c = Convex.Of(s);
        if (c.isCircle)
        {
            var d = p - c.center;
            float len = d.Length();
            return len <= c.radius ? p : c.center + d * (c.radius / len);
        }
        return Inside(c, p) ? p : ClosestOnBoundary(c, p);
    }

    /// <summary>Grows a world box to hold the shape.</summary>
    public static void Extend(ColliderShape s, ref Vector2 min, ref Vector2 max)
    {
        var c = Convex.Of(s);
        if (c.isCircle)
        {
            min = Vector2.Min(min, c.center - new Vector2(c.radius));
            max = Vector2.Max(max, c.center + new Vector2(c.radius));
            return;
        }
        for (int i = 0; i < c.count; i++)
        {
            var v = c.Vertex(i);
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
    }
}
