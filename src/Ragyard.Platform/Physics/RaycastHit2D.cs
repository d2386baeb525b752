using System.Numerics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Physics;

/// <summary>
/// What a ray cast found. A miss is the default value; the struct converts to <c>false</c> then, so
/// <c>if (hit)</c> reads as "did it hit".
/// </summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    /// <summary>The collider hit; null on a miss.</summary>
    public Collider2D? collider { get; }

    /// <summary>Where the ray met the collider's surface, in world space.</summary>
    public Vector2 point { get; }

    /// <summary>The surface normal at <see cref="point"/>, facing the ray.</summary>
    public Vector2 normal { get; }

    /// <summary>Metres from the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; }

    /// <summary>How far along the cast (0 at the origin, 1 at its end) the hit lies.</summary>
    public float fraction { get; }

    /// <summary>The body the hit collider belongs to; null for colliders on the world's static body.</summary>
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public SceneObject? gameObject => collider?.gameObject;
    public Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
