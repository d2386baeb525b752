using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;
using static Ragyard.Platform.Tests.Physics.PhysicsScenes;

namespace Ragyard.Platform.Tests.Physics;

public class ContinuousCollisionTests
{
    [Theory]
    [InlineData(CollisionDetectionMode2D.Continuous, false, true)]
    [InlineData(CollisionDetectionMode2D.Continuous, true, true)]
    [InlineData(CollisionDetectionMode2D.Discrete, false, false)]
    public void Only_continuous_bodies_are_swept_and_they_stop_at_thin_walls_and_limbs(CollisionDetectionMode2D mode, bool wallMoves, bool stops)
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
        Assert.Equal(stops, bullet.Position().X < wall.Position().X);
    }
}
