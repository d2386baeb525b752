using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// A constraint as a spring and damper of a given stiffness (hertz) and damping ratio, solved
/// implicitly over a sub-step of length h, so that no stiffness can make it unstable. With ω = 2πf:
/// a1 = 2ζ + hω, a2 = hω·a1, a3 = 1 / (1 + a2); the impulse for position error C, velocity error
/// Cdot, effective mass m and accumulated impulse λ is
/// Δλ = −m · massScale · (Cdot + biasRate · C) − impulseScale · λ.
/// </summary>
internal struct Softness
{
    public float biasRate, massScale, impulseScale;

    /// <summary>A rigid constraint: no bias, full mass, no give.</summary>
    public static readonly Softness Rigid = new() { biasRate = 0f, massScale = 1f, impulseScale = 0f };

    public static Softness Make(float hertz, float zeta, float h)
    {
        if (hertz <= 0f) return new Softness { biasRate = 0f, massScale = 1f, impulseScale = 0f };
        float omega = 2f * MathF.PI * hertz;
        float a1 = 2f * zeta + h * omega;
        float a2 = h * omega * a1;
        float a3 = 1f / (1f + a2);
        return new Softness { biasRate = omega / a1, massScale = a2 * a3, impulseScale = a3 };
    }

    /// <summary>
    /// How a gap closes, lane by lane, for the wide contact and joint-limit solvers. An open gap is
    /// speculative: rigid, closing only by the gap this sub-step. A closed one is soft in the bias pass
    /// (its push toward open no faster than <paramref name="maxBias"/>, negative) and rigid in the relax.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void GapTerms(Vector<float> gap, Vector<float> invH, bool useBias, Vector<float> biasRate, Vector<float> softMass, Vector<float> softImpulse,
        Vector<float> maxBias, out Vector<float> bias, out Vector<float> massScale, out Vector<float> impulseScale)
    {
        var open = Vector.GreaterThan(gap, Vector<float>.Zero);
        if (useBias)
        {
            bias = Vector.ConditionalSelect(open, gap * invH, Vector.Max(biasRate * gap, maxBias));
            massScale = Vector.ConditionalSelect(open, Vector<float>.One, softMass);
            impulseScale = Vector.ConditionalSelect(open, Vector<float>.Zero, softImpulse);
        }
        else
        {
            bias = Vector.ConditionalSelect(open, gap * invH, Vector<float>.Zero);
            massScale = Vector<float>.One;
            impulseScale = Vector<float>.Zero;
        }
    }
}
