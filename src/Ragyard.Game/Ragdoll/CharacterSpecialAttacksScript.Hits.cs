#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Ragdoll;

// Looking ahead before and during a charge, and what the fist does to whatever it meets.
public sealed partial class CharacterSpecialAttacksScript
{
    /// <summary>One object in the fist's box and how many of its colliders are in: a shin with its foot is one hit, not two.</summary>
    struct Touch
    {
        public SceneObject target;
        public int colliders;
    }

    readonly List<Touch> hitParts = new(32);

    /// <summary>
    /// Whether the charge may stop here. Only people and placed props count: the map's own ground and
    /// walls carry no <see cref="ObjectsScript"/>, else every charge along the floor would run on.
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

    /// <summary>The nearest <see cref="ObjectsScript"/> at or above the collider's object; null for the map's own shapes.</summary>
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
    /// A driven root goes through static shapes, so rays from just over the feet to the head check this
    /// frame's travel for anything pinned down: walls, frozen props and people. The rays pass above the
    /// floor; a shape a ray starts in, triggers and scenery props are not in the way.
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

    /// <summary>Other people's limbs are knocked back, hurt and bloodied; loose props are knocked back. Nearer hits knock harder.</summary>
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

    /// <summary>Once every collider of an object has left the box, the object can be hit again.</summary>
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

    /// <summary>True for the first of an object's colliders to come in.</summary>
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
