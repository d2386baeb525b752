#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Weapons;

/// <summary>
/// A firearm (a pistol, a crossbow): while its shoot flag is set it fires its projectile from its shot
/// point, one every <see cref="startTimeBtwShots"/> seconds, whether it lies in the map or is held.
/// The shoot button sets the flag while it is held down, an aim joystick while the stick is deflected.
/// A firearm that faces left sends its projectile along its own mirrored axis.
/// </summary>
public sealed class WeaponsScript : HoldableScript
{
    public enum weaponTypes { pistol = 0, crossbow = 1 }

    public weaponTypes weaponType;

    /// <summary>Fire while true.</summary>
    public bool shootButtonClicked;

    /// <summary>The projectile.</summary>
    public Template? bulletTemplate;

    /// <summary>A child at the muzzle: where projectiles appear, and turned as they leave.</summary>
    public SceneObject? shotPoint;

    /// <summary>Seconds until the next shot may leave.</summary>
    float timeBtwShots;

    /// <summary>The interval between shots, in seconds.</summary>
    public float startTimeBtwShots;

    /// <summary>A short flash at the muzzle for every shot; none without one.</summary>
    public Template? muzzleFlashTemplate;

    /// <summary>Seconds until the next shot may leave; 0 or less when the next frame with the flag set fires.</summary>
    public float timeUntilNextShot => timeBtwShots;

    protected override void Update()
    {
        base.Update();
        Shoot();
    }

    /// <summary>
    /// Counts down; once the interval has run out, fires if the flag is set. The countdown and a shot
    /// never share a frame, so at most one projectile leaves per frame.
    /// </summary>
    public void Shoot()
    {
        if (timeBtwShots > 0f)
        {
            timeBtwShots -= Time.deltaTime;
            return;
        }
        if (!shootButtonClicked || bulletTemplate == null) return;
        Fire(bulletTemplate);
        timeBtwShots = startTimeBtwShots;
    }

    void Fire(Template template)
    {
        var muzzle = shotPoint != null ? shotPoint.transform : transform;
        var projectile = scene.Pool(template).Take(muzzle.position, muzzle.angle);
        var bullet = projectile.GetComponent<BulletScript>();

        if (weaponType == weaponTypes.crossbow) KeepArrowApart(projectile, holdingHand?.transform.parent);

        // A left-facing firearm is the right-facing one mirrored, and so is what it fires: the pistol's
        // bullet as much as the crossbow's arrow, or it would leave backwards.
        bool right = GetComponent<ObjectsScript>()?.objectFacingRight ?? true;
        if (bullet != null) bullet.goRight = right;
        if (!right)
        {
            var t = projectile.transform;
            var s = t.localScale;
            t.localScale = new Vector2(s.X, -s.Y);
        }
        // A held firearm's projectiles pass the ragdoll that holds it: the muzzle is at its hip.
        var holder = holdingHand?.transform.parent?.gameObject;
        if (bullet != null) bullet.shooter = holder;

        if (muzzleFlashTemplate != null) scene.Pool(muzzleFlashTemplate).Take(muzzle.position, muzzle.angle, muzzle);
    }

    /// <summary>An arrow starts inside its crossbow (and the ragdoll holding it) and passes through every decoration.</summary>
    void KeepArrowApart(SceneObject arrow, Transform? holder)
    {
        var shot = arrow.GetComponent<Collider2D>();
        if (shot == null) return;
        var physics = scene.physics;
        if (GetComponent<Collider2D>() is { } own) physics.IgnoreCollision(own, shot, true, CollisionReasons.Shot);
        if (holder != null)
            for (int i = 0; i < holder.childCount; i++)
            {
                var part = holder.GetChild(i).gameObject;
                for (int k = 0; k < part.componentCount; k++)
                    if (part.GetComponentAt(k) is Collider2D { isTrigger: false } c) physics.IgnoreCollision(shot, c, true, CollisionReasons.Shot);
            }
        if (temporaryDataScript == null) return;
        var decorations = temporaryDataScript.decorationObjects;
        for (int i = 0; i < decorations.Count; i++)
            if (decorations[i] is { isDestroyed: false } d && d.GetComponent<Collider2D>() is { } c) physics.IgnoreCollision(shot, c, true, CollisionReasons.Decoration);
    }

    /// <summary>Holds the firearm in the hand it touches.</summary>
    public void HoldWeapon() => HoldInHand();

    /// <summary>Drops the firearm from the hand that holds it.</summary>
    public void ThrowWeapon() => ThrowFromHand();
}
