using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;

namespace Ragyard.Platform.Tests.Physics;

/// <summary>The few objects physics tests are made of.</summary>
internal static class PhysicsScenes
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Semi-implicit Euler in free fall, integrated s times a step (s = 1 on Aether, the sub-steps on our
    /// solver): after n steps of dt the body has dropped g·(dt/s)²·ns(ns+1)/2.
    /// </summary>
    public static float FreeFallDrop(this TestWorld world, int steps)
    {
        int s = world.scene.physics.integrationsPerStep;
        float h = Dt / s;
        int n = steps * s;
        return 9.81f * h * h * n * (n + 1) / 2;
    }

    /// <summary>A static slab whose top is at y = <paramref name="top"/>.</summary>
    public static CodeTemplate Ground(float top = 0f, float width = 40f) =>
        new CodeTemplate("Ground", 0, top - 0.5f).With<BoxCollider2D>(b => b.size = new Vector2(width, 1f));

    public static CodeTemplate Box(string name, float x, float y, float w = 1f, float h = 1f, Action<Rigidbody2D>? body = null, Action<BoxCollider2D>? shape = null) =>
        new CodeTemplate(name, x, y)
            .With<Rigidbody2D>(body)
            .With<BoxCollider2D>(b => { b.size = new Vector2(w, h); shape?.Invoke(b); });

    /// <summary>A collider without a body of its own.</summary>
    public static CodeTemplate StaticBox(string name, float x, float y, float w = 1f, float h = 1f, Action<BoxCollider2D>? shape = null) =>
        new CodeTemplate(name, x, y).With<BoxCollider2D>(b => { b.size = new Vector2(w, h); shape?.Invoke(b); });

    public static Vector2 Position(this SceneObject o)
    {
        var p = o.transform.position;
        return new Vector2(p.X, p.Y);
    }

    public static Rigidbody2D Body(this SceneObject o) => o.GetComponent<Rigidbody2D>()!;
    public static Collider2D Shape(this SceneObject o) => o.GetComponent<Collider2D>()!;

    public static SceneObject Child(this SceneObject o, string name) => o.transform.Find(name)!.gameObject;
}
