#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Weapons;

/// <summary>
/// A projectile: a pistol's bullet or a crossbow's arrow. It moves itself by translation; every frame
/// it first casts a ray ahead along its flight, at least as long as the step it is about to make, and
/// decides by the tags of what the ray meets whether it hit. A ragdoll part is hurt and bleeds; an
/// object or the ground stops it; decorations, holdables and other projectiles are flown through. A
/// bullet that hits goes at once; an arrow sticks in a ragdoll part or an object (unless the object
/// says arrows never stick in it) and stays there, or stops free and goes after twice its life time.
/// Projectiles come from their template's pool and start afresh each time they are fired.
/// </summary>
public sealed class BulletScript : Component
{
    public enum bulletTypes { bullet = 0, arrow = 1 }

    /// <summary>How a hit is told apart by what the ray met.</summary>
    enum hitKinds { ragdoll, objectChild, @object, ground }

    public bulletTypes bulletType;

    /// <summary>Damage dealt to a ragdoll part.</summary>
    public int damage;

    /// <summary>World units per second.</summary>
    public float speed;

    /// <summary>Seconds until a bullet that hit nothing goes; an arrow that stuck nowhere goes after twice this.</summary>
    public float lifeTime;

    /// <summary>Length of the hit ray; stretched to the frame's step when the projectile moves farther.</summary>
    public float distance;

    /// <summary>A child at the projectile's tail: where the hit ray starts.</summary>
    public SceneObject? rayCastPosition;

    /// <summary>The hit of the last frame's ray, when it hit.</summary>
    RaycastHit2D hitInfo;

    Vector2 startPosition, endPosition;

    /// <summary>Start minus end of two position samples 0.008 s apart: against the flight; (0, 0) until then.</summary>
    Vector2 bulletDirection;

    /// <summary>Push strength handed to the ragdoll part.</summary>
    public int bulletForce;

    /// <summary>Turn the projectile by −90° as it is fired, so a picture drawn pointing up flies along the muzzle.</summary>
    public bool fixRotationOffset;

    /// <summary>Fired by a right-facing firearm (true), or by a left-facing one, which mirrors the projectile.</summary>
    public bool goRight = true;

    /// <summary>The projectile hit: it no longer moves or tests.</summary>
    public bool bulletHasHit;

    /// <summary>Made where the projectile strikes anything but a ragdoll (sparks, splinters); none without one.</summary>
    public Template? hitEffectTemplate;

    /// <summary>
    /// The ragdoll holding the firearm that fired this, whose parts its ray passes: the hand, and the
    /// hip the hand hangs beside, which a shot from the hip starts inside of in a side view.
    /// </summary>
    public SceneObject? shooter { get; set; }

    /// <summary>The push direction is sampled this long after firing.</summary>
    public const float DirectionDelay = 0.008f;

    /// <summary>How far into what it hits an arrow's tip goes.</summary>
    const float ArrowBite = 0.15f;

    // Room for the ray through a pile of ragdolls from the start: every copy in the pool grows its own
    // list, and each would otherwise do so the first time it flies through more than it ever met.
    readonly List<RaycastHit2D> hits = new(32);
    float firedAt;
    int firedFrame;
    bool directionKnown;
    SpriteRenderer? sprite;
    int spriteOrder;

    /// <summary>The last hit's direction sample: against the flight, or (0, 0) for a hit within the first 0.008 s.</summary>
    public Vector2 direction => bulletDirection;

    /// <summary>What the ray hit last (its collider, point and object); a miss before any hit.</summary>
    public RaycastHit2D lastHit => hitInfo;

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        spriteOrder = sprite?.sortingOrder ?? 0;
    }

    // Every time it is fired, whether newly made or taken again from the pool.
    protected override void OnEnable()
    {
        bulletHasHit = false;
        goRight = true;
        shooter = null;
        hitInfo = default;
        bulletDirection = Vector2.Zero;
        directionKnown = false;
        if (sprite != null) sprite.sortingOrder = spriteOrder;
        if (fixRotationOffset) transform.angle -= 90f;
        if (bulletType == bulletTypes.arrow) Invoke(nameof(DestroyArrow), lifeTime);
        else Invoke(nameof(RemoveProjectile), lifeTime);
        // The direction sample is taken in the frames that follow (see Direction), without a routine
        // object per shot.
        firedAt = Time.time;
        firedFrame = Time.frameCount;
        startPosition = Position();
    }

    protected override void OnDisable() => CancelInvoke();

    protected override void Update()
    {
        // A copy taken again from the pool may come after its firearm in the frame's updates; a new one
        // always waits for the next frame. Both start flying in the frame after the shot.
        if (Time.frameCount == firedFrame) return;
        BulletMovement();
        Direction();
    }

    /// <summary>
    /// The second position sample, 0.008 s or more after firing and after this frame's move, as a
    /// routine waiting that long would take it. A projectile that has not moved yet is sampled again
    /// in a later frame, so the direction never stays (0, 0) for one that flies.
    /// </summary>
    void Direction()
    {
        if (directionKnown || Time.time - firedAt < DirectionDelay) return;
        endPosition = Position();
        var d = startPosition - endPosition;
        if (d.LengthSquared() < 1e-10f) return;
        bulletDirection = d;
        directionKnown = true;
    }

    /// <summary>
    /// The way the projectile flies: where its tip (its local up) points in the world. A left-facing
    /// firearm turns its projectile upside down, so the tip, and the flight, point against the up of its
    /// angle before the mirror: that is what <see cref="goRight"/> false says.
    /// </summary>
    Vector2 Flight() => transform.up;

    void BulletMovement()
    {
        if (bulletHasHit) return;
        var flight = Flight();
        float step = speed * Time.deltaTime;
        var origin = rayCastPosition != null ? Flat(rayCastPosition.transform.position) : Position();
        // The ray reaches at least as far as this frame's step, so nothing thinner than a step is jumped.
        float reach = MathF.Max(distance, step);
        scene.physics.RaycastAll(origin, flight, reach, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (shooter != null && hit.collider!.transform.parent?.gameObject == shooter) continue;
            hitInfo = hit;
            if (!WhatRayHit(hit)) continue;
            hits.Clear();
            return;
        }
        hits.Clear();
        var p = transform.position;
        transform.position = new Vector3(new Vector2(p.X, p.Y) + flight * step, p.Z);
    }

    /// <summary>Decides by the tags of what the ray met whether the projectile hit it; false flies on past it.</summary>
    bool WhatRayHit(in RaycastHit2D hit)
    {
        var c = hit.collider!;
        var parent = c.transform.parent?.gameObject;
        if (parent != null)
        {
            if (parent.CompareTag(Tags.Ragdoll))
            {
                var part = c.gameObject.GetComponent<RagdollPartsScript>();
                StopAt(hit);
                part?.RagdollPartTakeDamage(damage, bulletDirection, bulletForce);
                TheArrowStucked(hitKinds.ragdoll, hit);
                part?.ShowBlood(hit.point, transform.angle);
                return true;
            }
            if (parent.CompareTag(Tags.Object))
            {
                if (IsDecoration(parent)) return false;
                Strike(hit, hitKinds.objectChild);
                return true;
            }
            if (parent.CompareTag(Tags.Ground))
            {
                Strike(hit, hitKinds.ground);
                return true;
            }
            return false;
        }
        if (!c.gameObject.CompareTag(Tags.Object) || IsDecoration(c.gameObject)) return false;
        Strike(hit, hitKinds.@object);
        return true;
    }

    static bool IsDecoration(SceneObject o) => o.GetComponent<ObjectsScript>() is { isDecoration: true };

    void Strike(in RaycastHit2D hit, hitKinds kind)
    {
        StopAt(hit);
        if (hitEffectTemplate != null) scene.Pool(hitEffectTemplate).Take(new Vector3(hit.point, 0f), transform.angle);
        TheArrowStucked(kind, hit);
    }

    /// <summary>The projectile has hit: it stops with its ray's start on the hit point (an arrow's tip a little inside).</summary>
    void StopAt(in RaycastHit2D hit)
    {
        bulletHasHit = true;
        var p = transform.position;
        var from = rayCastPosition != null ? Flat(rayCastPosition.transform.position) : new Vector2(p.X, p.Y);
        var to = hit.point + (bulletType == bulletTypes.arrow ? Flight() * ArrowBite : Vector2.Zero);
        transform.position = new Vector3(new Vector2(p.X, p.Y) + (to - from), p.Z);
    }

    /// <summary>What a hit does beyond stopping: a bullet goes; an arrow sticks in a ragdoll part or an object that allows it.</summary>
    void TheArrowStucked(hitKinds kind, in RaycastHit2D hit)
    {
        if (bulletType == bulletTypes.bullet)
        {
            RemoveProjectile();
            return;
        }
        var host = hit.collider!.gameObject;
        var owner = host.transform.parent?.gameObject;
        switch (kind)
        {
            case hitKinds.ragdoll:
            case hitKinds.objectChild:
                if (kind == hitKinds.objectChild && owner?.GetComponent<ObjectsScript>() is { arrowCantStuck: true }) return;
                Stick(host);
                if (owner != null)
                {
                    KeepApart(owner);
                    for (int i = 0; i < owner.transform.childCount; i++) KeepApart(owner.transform.GetChild(i).gameObject);
                }
                break;
            case hitKinds.@object:
                if (host.GetComponent<ObjectsScript>() is { arrowCantStuck: true }) return;
                Stick(host);
                KeepApart(host);
                for (int i = 0; i < host.transform.childCount; i++) KeepApart(host.transform.GetChild(i).gameObject);
                break;
        }
    }

    /// <summary>
    /// Sticks this arrow in <paramref name="host"/> (a ragdoll's part, an object or a piece of one) as a
    /// hit there would, without the hit: how a saved sandbox gives its stuck arrows back.
    /// </summary>
    public void StickInto(SceneObject host)
    {
        CancelInvoke();
        bulletHasHit = true;
        Stick(host);
        var owner = host.transform.parent?.gameObject ?? host;
        KeepApart(owner);
        for (int i = 0; i < owner.transform.childCount; i++) KeepApart(owner.transform.GetChild(i).gameObject);
    }

    void Stick(SceneObject host)
    {
        if (GetComponent<Rigidbody2D>() is { } body) Destroy(body);
        transform.SetParent(host.transform, worldPositionStays: true);
        if (sprite != null) sprite.sortingOrder = -1;
    }

    /// <summary>The stuck arrow passes through every collider of a piece of its host (a lower leg has two).</summary>
    void KeepApart(SceneObject other)
    {
        var own = GetComponent<Collider2D>();
        if (own == null || other == gameObject) return;
        for (int i = 0; i < other.componentCount; i++)
            if (other.GetComponentAt(i) is Collider2D { isDestroyed: false } c && !c.isTrigger)
                scene.physics.IgnoreCollision(own, c, true, CollisionReasons.StuckArrow);
    }

    /// <summary>An arrow that stuck nowhere goes after another life time; a stuck one stays with its host.</summary>
    void DestroyArrow()
    {
        if (transform.parent == null) Invoke(nameof(RemoveProjectile), lifeTime);
    }

    void RemoveProjectile() => scene.Recycle(gameObject);

    Vector2 Position()
    {
        var p = transform.position;
        return new Vector2(p.X, p.Y);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
