using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>A rotation as its cosine and sine, so that turning a vector costs four multiplications.</summary>
internal struct Rotation
{
    public float c, s;

    public static readonly Rotation Identity = new(1f, 0f);

    public Rotation(float c, float s) { this.c = c; this.s = s; }

    public static Rotation FromAngle(float radians) => new(MathF.Cos(radians), MathF.Sin(radians));

    public readonly float angle => MathF.Atan2(s, c);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector2 Rotate(Vector2 v) => new(c * v.X - s * v.Y, s * v.X + c * v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector2 InverseRotate(Vector2 v) => new(c * v.X + s * v.Y, -s * v.X + c * v.Y);

    /// <summary>This rotation followed by <paramref name="then"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Rotation Then(Rotation then) => new(then.c * c - then.s * s, then.s * c + then.c * s);

    /// <summary>
    /// Turns by a small angle (a sub-step's angular velocity times its length) and renormalises: one
    /// square root instead of a sine and a cosine. The turn falls short of the angle by its cube over
    /// three, a millionth of a radian at a turn a sub-step; the step's end sets the exact angle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Rotation Integrate(float turn)
    {
        float nc = c - turn * s, ns = s + turn * c;
        float inv = 1f / MathF.Sqrt(nc * nc + ns * ns);
        return new Rotation(nc * inv, ns * inv);
    }
}

/// <summary>A position and a rotation: where a body's frame is.</summary>
internal struct Pose
{
    public Vector2 p;
    public Rotation q;

    public Pose(Vector2 p, Rotation q) { this.p = p; this.q = q; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector2 Apply(Vector2 local) => p + q.Rotate(local);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vector2 Inverse(Vector2 world) => q.InverseRotate(world - p);
}

/// <summary>Small vector helpers that System.Numerics leaves out.</summary>
internal static class Vec
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The cross product of a scalar (an angular velocity) and a vector: the vector turned a quarter and scaled.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Cross(float w, Vector2 r) => new(-w * r.Y, w * r.X);

    /// <summary>The vector turned a quarter clockwise (the right-hand perpendicular).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Right(Vector2 v) => new(v.Y, -v.X);

    /// <summary>The vector turned a quarter counter-clockwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 Left(Vector2 v) => new(-v.Y, v.X);

    public static Vector2 Normalize(Vector2 v, out float length)
    {
        length = v.Length();
        return length > 1e-12f ? v / length : Vector2.Zero;
    }
}
