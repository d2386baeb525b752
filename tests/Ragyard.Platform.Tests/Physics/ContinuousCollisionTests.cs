using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;
using static Ragyard.Platform.Tests.Physics.PhysicsScenes;

namespace Ragyard.Platform.Tests.Physics;

public class ContinuousCollisionTests
{
    [Theory]
    [InlineData(CollisionDetectionMode2D.Continuous, false)]
    [InlineData(CollisionDetectionMode2D.Continuous, true)]
    [InlineData(CollisionDetectionMode2D.Discrete, false)]
    public void Continuous_bodies_stop_at_thin_walls_and_limbs(CollisionDetectionMode2D mode, bool wallMoves)
    {
        using var world = new TestWorld();
        // Five centimetres thick: less than the bullet travels in a step.
        var wall = wallMoves
            ? world.Spawn(Box("Wall", 5, 0, 0.05f, 4, body: rb => rb.gravityScale = 0))
            : world.Spawn(StaticBox("Wall", 5, 0, 0.05f, 4));
        var bullet = world.Spawn(new CodeTemplate("Bullet")
            .With<Rigidbody2D>(rb => { rb.gravityScale = 0; rb.collisionDetectionMode = mode; })
            .With<CircleCollider2D>(c => c.radius = 0.05f));
        bullet.Body().velocity = new Vector2(110, 0);
        world.Step(3);
        // On Aether only a continuous body is swept, and a discrete one passes; our own solver keeps
        // every body's closing contacts ahead of it, so nothing passes.
        bool stops = mode == CollisionDetectionMode2D.Continuous || world.scene.physics.backend == PhysicsBackend.Own;
        Assert.Equal(stops, bullet.Position().X < wall.Position().X);
    }
}
