#pragma warning disable IDE1006
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// The pieces of one compound object never collide with each other: on creation, every pair of
/// colliders on the object and its active descendants stops colliding.
/// </summary>
public sealed class IgnoreCollisionScript : Component
{
    protected override void Awake()
    {
        var colliders = GetComponentsInChildren<Collider2D>();
        var physics = scene.physics;
        for (int i = 0; i < colliders.Length; i++)
            for (int j = i + 1; j < colliders.Length; j++)
                physics.IgnoreCollision(colliders[i], colliders[j], true, CollisionReasons.Compound);
    }
}
