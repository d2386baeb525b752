#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Content;
using Ragyard.Platform.Input;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Weapons;

/// <summary>
/// An explosive box (tag "TNTBox"). Detonated, it shakes the camera, pushes every loose object and
/// ragdoll part in its radius away from itself (harder the nearer, as one over the distance), hurts
/// and bloodies every ragdoll part there once, sets off the other boxes in its radius a moment later,
/// leaves its explosion behind and is gone, from the scene and from the registry.
/// </summary>
public sealed class TNTBoxScript : Component
{
    /// <summary>The map's blackboard: registry and selection.</summary>
    public TemporaryDataScript? temporaryDataScript;

    /// <summary>Damage each ragdoll part in range takes.</summary>
    [ContentRange(0, 100000)]
    public int damage;

    /// <summary>Radius of the blast, in world units.</summary>
    [ContentRange(0, 50)]
    public float explosionRaduis;

    /// <summary>Push strength.</summary>
    [ContentRange(0, 100000)]
    public float explosionForceMulti;

    /// <summary>Extra push factor for ragdoll parts.</summary>
    [ContentRange(0, 100)]
    public float enemyExplosionForceMultiplier;

    /// <summary>Layers the blast looks at.</summary>
    public int layerToHit = PhysicsWorld.AllLayers;

    /// <summary>The blast's query, filled in place; room for a pile of ragdolls from the start.</summary>
    readonly List<Collider2D> whatsInsideExplosionRaduis = new(256);

    /// <summary>The explosion left where the box was.</summary>
    public Template? TNTBoxExplosionTemplate;

    /// <summary>Seconds before a box in range goes off.</summary>
    [ContentRange(0, 60)]
    public float explodeNextTNTBoxDelay = 0.25f;

    /// <summary>The camera's shake on detonation.</summary>
    public CameraShakeSettings TNTScreenShakeData = new();

    /// <summary>
    /// The push falls off as one over the distance, but never as if nearer than this: a part lying on
    /// the box's centre gets the push it would get at this distance, not an endless one.
    /// </summary>
    [ContentRange(0.05, 100)]
    public float explosionNearestDistance = 0.5f;

    /// <summary>What this blast has dealt with already: a part or object with two colliders is pushed, hurt and bloodied once.</summary>
    readonly List<SceneObject> handled = new(128);

    protected override void Awake() => temporaryDataScript = SceneBlackboard.Find(scene, out _);

    /// <summary>Sets this box off after <paramref name="delay"/> seconds; a box removed by then stays quiet.</summary>
    public void ExplodeAfter(float delay) => Invoke(nameof(ExplodeTNTBox), delay);

    /// <summary>Detonates the box: shake, blast, removal, the explosion left behind.</summary>
    public void ExplodeTNTBox()
    {
        // Gone already (set off twice in one frame, by the button and a chain): a box goes off once.
        if (gameObject.isDestroyed) return;
        Camera.Main(scene)?.gameObject.GetComponent<CameraShake>()?.Play(TNTScreenShakeData);
        Explosion();
        Destroy(gameObject);
        var p = transform.position;
        if (TNTBoxExplosionTemplate != null) scene.Pool(TNTBoxExplosionTemplate).Take(new Vector3(p.X, p.Y, 0f));
        var data = temporaryDataScript;
        if (data == null) return;
        data.allObjectsInstantiated.Remove(gameObject);
        data.decorationObjects.Remove(gameObject);
        // A box set off by another one leaves whatever else the player has selected alone.
        if (data.IsSelected(gameObject)) data.ClearSelection();
    }

    void Explosion()
    {
        var p = transform.position;
        var centre = new Vector2(p.X, p.Y);
        var inside = whatsInsideExplosionRaduis;
        Physics2D.OverlapCircle(centre, explosionRaduis, inside, layerToHit);
        float scale = 1000f * Time.deltaTime;
        float nearest = MathF.Max(explosionNearestDistance, 1e-3f);
        handled.Clear();
        for (int i = 0; i < inside.Count; i++)
        {
            var c = inside[i];
            if (c.isDestroyed) continue;
            var o = c.gameObject;
            if (IsOwn(o) || handled.Contains(o)) continue;
            var q = c.transform.position;
            var d = new Vector2(q.X, q.Y) - centre;
            float a = d.Length();
            if (!float.IsFinite(a)) continue;
            handled.Add(o);
            // Right on the centre there is no way away from it: up, then.
            var n = a > 0.00001f ? d / a : Vector2.UnitY;
            float k = explosionForceMulti / MathF.Max(a, nearest);

            var parent = c.transform.parent?.gameObject;
            if (parent != null)
            {
                if (parent.CompareTag(Tags.Ragdoll))
                {
                    o.GetComponent<Rigidbody2D>()?.AddForce(n * k * enemyExplosionForceMultiplier * scale, ForceMode2D.Force);
                    if (o.GetComponent<RagdollPartsScript>() is { } part)
                    {
                        part.RagdollPartTakeDamage(damage, Vector2.Zero, 0f);
                        part.ShowBlood(c.ClosestPoint(centre), transform.angle);
                    }
                }
                else o.GetComponent<Rigidbody2D>()?.AddForce(n * k * scale, ForceMode2D.Force);
                continue;
            }
            if (o.CompareTag(Tags.TNTBox))
            {
                o.GetComponent<TNTBoxScript>()?.ExplodeAfter(explodeNextTNTBoxDelay);
                continue;
            }
            if (o.GetComponent<ObjectsScript>() is { isDecoration: false } && o.GetComponent<Rigidbody2D>() is { } body)
                body.AddForce(n * k * scale, ForceMode2D.Force);
        }
        handled.Clear();
        inside.Clear();
    }

    /// <summary>The box itself or something hanging from it.</summary>
    bool IsOwn(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t == transform) return true;
        return false;
    }
}
