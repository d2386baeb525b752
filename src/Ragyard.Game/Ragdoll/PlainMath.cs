using System.Numerics;

namespace Ragyard.Game.Ragdoll;

/// <summary>
/// The small geometry of the hinge-chain solver: angles of directions, and closest points. A vector of
/// length 0.00001 or less counts as no direction at all, everywhere here.
/// </summary>
public static class PlainMath
{
    /// <summary>Lengths at or below this are no direction.</summary>
    public const float NoLength = 0.00001f;

    const float RadToDeg = 57.29578f;

    /// <summary>The vector divided by its length, or zero when it is too short to have a direction.</summary>
    public static Vector2 Normalise(Vector2 v)
    {
        float length = v.Length();
        return length > NoLength ? v / length : Vector2.Zero;
    }

    /// <summary>
    /// The direction's angle counter-clockwise from +x, in (0, 360]: straight along +x is 360, not 0, and
    /// the zero vector 270 (arccos of 0 is 90, and y is not above 0).
    /// </summary>
    public static float AngleFromDirection(Vector2 dir)
    {
        var n = Normalise(dir);
        float a = MathF.Acos(Math.Clamp(n.X, -1f, 1f)) * RadToDeg;
        return n.Y > 0f ? a : 360f - a;
    }

    /// <summary>The point of the line through <paramref name="origin"/> along <paramref name="direction"/> closest to <paramref name="point"/>.</summary>
    public static Vector2 ClosestOnLine(Vector2 origin, Vector2 direction, Vector2 point)
    {
        var d = Normalise(direction);
        return origin + d * Vector2.Dot(point - origin, d);
    }

    /// <summary>The angle of the line from <paramref name="B"/> to <paramref name="A"/>, in degrees, from atan2.</summary>
    public static float AngleBetween(Vector2 A, Vector2 B) => MathF.Atan2(A.Y - B.Y, A.X - B.X) * RadToDeg;

    /// <summary>
    /// In the plane through <paramref name="respectPoint"/> whose normal is B − A: the point as far from
    /// A's projection as <paramref name="respectPoint"/> is, toward the projection of <paramref name="targetPoint"/>.
    /// </summary>
    public static Vector3 CalculateClosestToRinPlaneABwD(Vector3 A, Vector3 B, Vector3 respectPoint, Vector3 targetPoint)
    {
        var normal = B - A;
        float nn = normal.LengthSquared();
        Vector3 Project(Vector3 p) => nn > 0f ? p - normal * (Vector3.Dot(p - respectPoint, normal) / nn) : p;
        var pA = Project(A);
        var pT = Project(targetPoint);
        var toward = pT - pA;
        float length = toward.Length();
        var dir = length > NoLength ? toward / length : Vector3.Zero;
        return pA + (respectPoint - pA).Length() * dir;
    }
}
