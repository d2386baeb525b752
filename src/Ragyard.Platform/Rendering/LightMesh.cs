using System.Numerics;
using Raylib_cs;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// A light's shape in the light map: a fan of rings whose vertex colours fall off with the square of
/// the distance past the inner radius, and, for cones, linearly from the inner angle to the outer one.
/// </summary>
internal static class LightMesh
{
    // Falloff band split into rings, so the quadratic fade is not a linear ramp between two circles.
    const int Rings = 4;

    public static void Draw(in LightShape light, float mapScale, uint texture, Vector2 uv)
    {
        var c = light.center * mapScale;
        float inner = light.innerRadius * mapScale, outer = MathF.Max(light.outerRadius * mapScale, inner + 0.5f);
        float span = light.isCone ? light.outerAngle : 360f;
        float start = light.isCone ? light.directionDegrees - span * 0.5f : 0f;
        int segments = Math.Clamp((int)(outer * span / 360f * 0.5f), 8, 96);

        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        for (int s = 0; s < segments; s++)
        {
            float a0 = start + span * s / segments, a1 = start + span * (s + 1) / segments;
            float g0 = AngularFactor(light, a0), g1 = AngularFactor(light, a1);
            var d0 = Direction(a0);
            var d1 = Direction(a1);
            // The core: full strength out to the inner radius.
            float r0 = 0f, f0 = 1f;
            for (int ring = 0; ring <= Rings; ring++)
            {
                float r1, f1;
                if (ring == 0)
                {
                    if (inner <= 0f) continue;
                    r1 = inner; f1 = 1f;
                }
                else
                {
                    float t = (float)ring / Rings;
                    r1 = inner + (outer - inner) * t;
                    f1 = (1f - t) * (1f - t);
                }
                Quad(c, d0, d1, r0, r1, f0, f1, g0, g1, light.color, uv);
                r0 = r1; f0 = f1;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    static float AngularFactor(in LightShape light, float degrees)
    {
        if (!light.isCone) return 1f;
        float off = MathF.Abs(Scenes.Transform.Wrap180(degrees - light.directionDegrees));
        float halfInner = light.innerAngle * 0.5f, halfOuter = light.outerAngle * 0.5f;
        if (off <= halfInner) return 1f;
        if (off >= halfOuter) return 0f;
        return 1f - (off - halfInner) / MathF.Max(1e-3f, halfOuter - halfInner);
    }

    static void Quad(Vector2 c, Vector2 d0, Vector2 d1, float r0, float r1, float f0, float f1, float g0, float g1, Color col, Vector2 uv)
    {
        var p00 = c + d0 * r0; var p01 = c + d1 * r0;
        var p10 = c + d0 * r1; var p11 = c + d1 * r1;
        Vertex(p00, col, f0 * g0, uv); Vertex(p10, col, f1 * g0, uv); Vertex(p11, col, f1 * g1, uv);
        Vertex(p00, col, f0 * g0, uv); Vertex(p11, col, f1 * g1, uv); Vertex(p01, col, f0 * g1, uv);
    }

    static void Vertex(Vector2 p, Color col, float k, Vector2 uv)
    {
        Rlgl.Color4ub(Color.ToByte(col.r * k), Color.ToByte(col.g * k), Color.ToByte(col.b * k), 255);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
