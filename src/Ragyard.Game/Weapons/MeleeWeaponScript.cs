#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Weapons;

/// <summary>
/// A melee weapon (knife, axe, bat): every frame it asks which colliders overlap its hitting area, a box
/// or a circle at a marker child that turns with the weapon. A ragdoll part that comes into the area is
/// pushed away from the area's centre, hurt and made to bleed, once for each time it comes in: it is
/// remembered while it stays inside, per weapon and per part. Lying free or held, it works the same,
/// but a held weapon never hurts the ragdoll that holds it, nor one lying on a frozen ragdoll's hand
/// that ragdoll.
/// </summary>
public sealed class MeleeWeaponScript : HoldableScript
{
    public enum overlapObjectTypes { overlapBox = 0, overlapCircle = 1 }

    public overlapObjectTypes overlapObjectType;

    /// <summary>Damage per hit on a ragdoll part.</summary>
    public int damage;

    /// <summary>Width and height of the box area, in the weapon's frame.</summary>
    public Vector2 overlapeHittingBoxSize;

    public float overlapeHittingCircleRadius;

    /// <summary>A child marking the area's centre.</summary>
    public SceneObject? overlapeHittingBoxPosition;

    /// <summary>Push strength; nearer parts are pushed harder, in inverse proportion to their distance from the centre.</summary>
    public float explosionForceMulti;

    /// <summary>Extra push factor for ragdoll parts.</summary>
    public float enemyExplosionForceMultiplier;

    /// <summary>Layers the area looks at.</summary>
    public int layerToHit = PhysicsWorld.AllLayers;

    /// <summary>Scratch flag: the collider under test belongs to a part already hit during its stay.</summary>
    public bool objectHittedByMeleeWeapon;

    /// <summary>One collider per part hit during its current stay inside the area.</summary>
    public List<Collider2D> objectsHittedByMeleeWeaponList = new(16);

    /// <summary>This frame's area query, filled in place; room for a pile of ragdolls from the start.</summary>
    public List<Collider2D> whatsInsideOverlapeHittingBoxList = new(32);

    protected override void Update()
    {
        base.Update();
        WeaponHit();
    }

    /// <summary>The area's centre in the world.</summary>
    public Vector2 areaCentre
    {
        get
        {
            var p = (overlapeHittingBoxPosition != null ? overlapeHittingBoxPosition.transform : transform).position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The angle the box area is turned by: the weapon's own angle in the world, held or free.</summary>
    public float areaAngle => transform.angle;

    public void WeaponHit()
    {
        var centre = areaCentre;
        var inside = whatsInsideOverlapeHittingBoxList;
        if (overlapObjectType == overlapObjectTypes.overlapCircle) Physics2D.OverlapCircle(centre, overlapeHittingCircleRadius, inside, layerToHit);
        else Physics2D.OverlapBox(centre, overlapeHittingBoxSize, areaAngle, inside, layerToHit);

        // Parts that left the area may be hit again when they come back.
        var hit = objectsHittedByMeleeWeaponList;
        for (int i = hit.Count - 1; i >= 0; i--)
            if (hit[i].isDestroyed || IndexOfPart(inside, hit[i].gameObject) < 0) hit.RemoveAt(i);

        // The ragdoll holding the weapon is spared, and so is the frozen one whose hand it lies on,
        // waiting to be held: laying a knife in a hand should not cut the hand's owner.
        var holder = transform.parent?.parent?.gameObject ?? HandToHoldBy()?.transform.parent?.gameObject;
        var own = transform.position;
        for (int i = 0; i < inside.Count; i++)
        {
            var c = inside[i];
            // Asked afresh for every collider, so a skipped one never passes its answer to the next.
            objectHittedByMeleeWeapon = IndexOfPart(hit, c.gameObject) >= 0;
            var p = c.transform.position;
            var d = new Vector2(p.X, p.Y) - centre;
            float a = d.Length();
            if (!(a > 0f)) continue;
            var parent = c.transform.parent?.gameObject;
            if (parent == null || objectHittedByMeleeWeapon) continue;
            if (!parent.CompareTag(Tags.Ragdoll)) continue;
            if (holder != null && parent == holder) continue;

            var n = a > 0.00001f ? d / a : Vector2.Zero;
            c.attachedRigidbody?.AddForce(n * (explosionForceMulti / a) * enemyExplosionForceMultiplier * 1000f * Time.deltaTime, ForceMode2D.Force);
            var part = c.gameObject.GetComponent<RagdollPartsScript>();
            part?.RagdollPartTakeDamage(damage, Vector2.Zero, 0f);
            part?.ShowBlood(c.ClosestPoint(new Vector2(own.X, own.Y)), transform.angle);
            hit.Add(c);
        }
        objectHittedByMeleeWeapon = false;
    }

    /// <summary>A part may carry several colliders (a lower leg and its foot): it is one part all the same.</summary>
    static int IndexOfPart(List<Collider2D> colliders, SceneObject part)
    {
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].gameObject == part) return i;
        return -1;
    }

    /// <summary>Holds the weapon in the hand it touches.</summary>
    public void HoldWeapon() => HoldInHand();

    /// <summary>Drops the weapon from the hand that holds it.</summary>
    public void ThrowWeapon() => ThrowFromHand();
}
