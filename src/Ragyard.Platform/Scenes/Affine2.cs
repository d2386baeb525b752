using System.Numerics;

namespace Ragyard.Platform.Scenes;

/// <summary>
/// A 2D affine placement: a linear part (columns <c>(m00, m10)</c> and <c>(m01, m11)</c>) and a translation.
/// World placements are products of these; the mirror rule lives in <see cref="Decompose"/>.
/// </summary>
public readonly struct Affine2
{
    public readonly float m00, m01, m10, m11, tx, ty;

    public Affine2(float m00, float m01, float m10, float m11, float tx, float ty)
    {
        this.m00 = m00; this.m01 = m01; this.m10 = m10; this.m11 = m11; this.tx = tx; this.ty = ty;
    }

    public static readonly Affine2 Identity = new(1, 0, 0, 1, 0, 0);

    /// <summary>T(position) · R(angle) · diag(sx, sy).</summary>
    public static Affine2 FromPlacement(Vector2 position, float angleDegrees, Vector2 scale)
    {
        float r = angleDegrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Affine2(c * scale.X, -s * scale.Y, s * scale.X, c * scale.Y, position.X, position.Y);
    }

    public static Affine2 operator *(in Affine2 a, in Affine2 b) => new(
        a.m00 * b.m00 + a.m01 * b.m10, a.m00 * b.m01 + a.m01 * b.m11,
        a.m10 * b.m00 + a.m11 * b.m10, a.m10 * b.m01 + a.m11 * b.m11,
        a.m00 * b.tx + a.m01 * b.ty + a.tx, a.m10 * b.tx + a.m11 * b.ty + a.ty);

    public float Determinant => m00 * m11 - m01 * m10;

    public Vector2 Translation => new(tx, ty);

    public Vector2 TransformPoint(Vector2 p) => new(m00 * p.X + m01 * p.Y + tx, m10 * p.X + m11 * p.Y + ty);

    public Vector2 TransformVector(Vector2 v) => new(m00 * v.X + m01 * v.Y, m10 * v.X + m11 * v.Y);

    public Affine2 Inverse()
    {
        float det = Determinant;
        if (det == 0f) return Identity;
        float inv = 1f / det;
        float i00 = m11 * inv, i01 = -m01 * inv, i10 = -m10 * inv, i11 = m00 * inv;
        return new Affine2(i00, i01, i10, i11, -(i00 * tx + i01 * ty), -(i10 * tx + i11 * ty));
    }

    /// <summary>
    /// Splits the linear part into R(angle) · diag(sx, sy) with sy ≥ 0 and sx negative when the
    /// placement is mirrored. The angle is read from the second column, which a mirror of x leaves
    /// alone, so a mirrored chain keeps the angle rule "parent angle minus child angle".
    /// </summary>
    public void Decompose(out float angleDegrees, out Vector2 scale)
    {
        float sy = MathF.Sqrt(m01 * m01 + m11 * m11);
        float sxAbs = MathF.Sqrt(m00 * m00 + m10 * m10);
        float sx = Determinant < 0f ? -sxAbs : sxAbs;
        float angle;
        if (sy > 1e-12f) angle = MathF.Atan2(-m01, m11);
        else if (sxAbs > 1e-12f) angle = MathF.Atan2(m10 / sx, m00 / sx);
        else angle = 0f;
        angleDegrees = angle * 180f / MathF.PI;
        scale = new Vector2(sx, sy);
    }
}
