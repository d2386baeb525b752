#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Ragdoll;

// What the dash runs into: the spot it would stop on, a wall in its way, and whoever its fist meets.
public sealed partial class CharacterSpecialAttacksScript
{
    /// <summary>A part or object the hitting box is touching, with how many of its colliders are inside.</summary>
    struct Touch
    {
        public SceneObject target;
        public int colliders;
    }

    readonly List<Touch> hitParts = new(32);

    /// <summary>
    /// Looks at the spot the dash would stop on: another person, or a prop the player placed that is not
    /// scenery, keeps the dash going. The map itself (floor, walls, backdrop) carries no
    /// <see cref="ObjectsScript"/> and is never in the way, or every dash along the floor would run on for ever.
    /// </summary>
    void DashEndOverlapBox()
    {
        thereIsObjectInsideDashEndOverlapBox = false;
        var inside = whatsInsideDashEndOverlapBox;
        inside.Clear();
        if (dashEndOverlapBoxPosition == null) return;
        var p = dashEndOverlapBoxPosition.transform.position;
        Physics2D.OverlapBox(new Vector2(p.X, p.Y), dashEndOverlapBoxSize, transform.localAngle, inside, layerToHit);
        for (int i = 0; i < inside.Count; i++)
        {
            if (Blocks(inside[i]))
            {
                thereIsObjectInsideDashEndOverlapBox = true;
                return;
            }
        }
    }

    bool Blocks(Collider2D c)
    {
        if (c.isDestroyed) return false;
        var o = c.gameObject;
        var parent = o.transform.parent?.gameObject;
        if (parent != null && parent.CompareTag(Tags.Ragdoll)) return parent != gameObject;
        return OwnerObject(o) is { isDecoration: false };
    }

    /// <summary>The <see cref="ObjectsScript"/> of a spawned object the collider belongs to (on it or an ancestor), or null.</summary>
    static ObjectsScript? OwnerObject(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            var objects = t.gameObject.GetComponent<ObjectsScript>();
            if (objects != null) return objects;
        }
        return null;
    }

    /// <summary>
    /// A kinematic root passes through static shapes, so the dash looks ahead, along rays at the heights
    /// of <see cref="wallCheckHeights"/>, as far as the front of the body goes in this frame, for a solid
    /// collider that does not move: the map's walls, a frozen prop or ragdoll. The floor it slides over
    /// lies below every ray; a ray that starts inside a shape does not count that shape; scenery props
    /// collide with nothing and do not count either.
    /// </summary>
    bool SomethingFixedAhead(float direction)
    {
        var dir = new Vector2(direction, 0f);
        float reach = wallCheckReach + dashSpeed * Time.deltaTime;
        for (int h = 0; h < wallCheckHeights.Length; h++)
        {
            var origin = transform.TransformPoint(new Vector2(0f, wallCheckHeights[h]));
            Physics2D.RaycastAll(origin, dir, reach, wallCheck, PhysicsWorld.AllLayers);
            for (int i = 0; i < wallCheck.Count; i++)
            {
                var hit = wallCheck[i];
                var c = hit.collider;
                if (c == null || c.isDestroyed || c.isTrigger || !(hit.distance > 0f) || IsOwn(c.gameObject)) continue;
                var body = c.attachedRigidbody;
                if (body != null && body.bodyType != RigidbodyType2D.Static) continue;
                if (OwnerObject(c.gameObject) is { isDecoration: true }) continue;
                wallCheck.Clear();
                return true;
            }
        }
        wallCheck.Clear();
        return false;
    }

    bool IsOwn(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t == transform) return true;
        return false;
    }

    /// <summary>
    /// Something ran into the fist: another person's body part is thrown away from the dasher (harder
    /// the nearer it is), hurt and made to bleed; a loose prop is thrown. Each arrival hits once: a shin's
    /// second collider coming in behind the first is the same hit.
    /// </summary>
    public void OnHittingBoxEnter(Collider2D collision)
    {
        if (!doSpecialAttack01 || collision.isDestroyed) return;
        var o = collision.gameObject;
        var root = transform.position;
        var q = o.transform.position;
        var d = new Vector2(q.X - root.X, q.Y - root.Y);
        float dist = d.Length();
        if (!(dist > 0f)) return;
        var dir = dist <= 0.00001f ? Vector2.Zero : d / dist;
        float strength = explosionForceMulti / dist;
        float scale = 1000f * Time.deltaTime;

        var parent = o.transform.parent?.gameObject;
        if (parent != null && parent.CompareTag(Tags.Ragdoll))
        {
            if (parent == gameObject) return;
            var body = o.GetComponent<Rigidbody2D>();
            if (body == null || !Enter(o)) return;
            body.AddForce(dir * strength * enemyExplosionForceMultiplier * scale, ForceMode2D.Force);
            if (o.GetComponent<RagdollPartsScript>() is { } part)
            {
                part.RagdollPartTakeDamage(damage, Vector2.Zero, 0f);
                part.ShowBlood(collision.ClosestPoint(new Vector2(root.X, root.Y)), transform.angle);
            }
            return;
        }
        if (OwnerObject(o) is { isDecoration: true }) return;
        var objectBody = o.GetComponent<Rigidbody2D>();
        if (objectBody == null || !Enter(o)) return;
        objectBody.AddForce(dir * strength * scale, ForceMode2D.Force);
    }

    /// <summary>A collider left the hitting box; its part or object may be hit again once all of it is out.</summary>
    public void OnHittingBoxExit(Collider2D collision)
    {
        if (collision.isDestroyed) return;
        var o = collision.gameObject;
        for (int i = 0; i < hitParts.Count; i++)
        {
            if (hitParts[i].target != o) continue;
            var t = hitParts[i];
            t.colliders--;
            if (t.colliders <= 0) hitParts.RemoveAt(i);
            else hitParts[i] = t;
            return;
        }
    }

    /// <summary>Counts one more collider of the object inside; true when it is the first, a new entry.</summary>
    bool Enter(SceneObject o)
    {
        for (int i = 0; i < hitParts.Count; i++)
        {
            if (hitParts[i].target != o) continue;
            var t = hitParts[i];
            t.colliders++;
            hitParts[i] = t;
            return false;
        }
        hitParts.Add(new Touch { target = o, colliders = 1 });
        return true;
    }
}
