#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Content;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Ragdoll;

/// <summary>Which attack buttons a template's people get. Syringes change looks, not this.</summary>
public enum ragdollCharacterTypes { normalRagdoll = 0, zombie = 1, NPC = 2 }

/// <summary>
/// A fighter's charge, fist first. While it runs the muscles are out of the loop: the root is driven
/// at a set speed and the clip poses the limbs. It won't stop on top of someone (it runs on a few
/// times at most), and it stops short of walls and frozen things, which a driven body would pass
/// through.
/// </summary>
public sealed partial class CharacterSpecialAttacksScript : Component
{
    public ragdollCharacterTypes ragdollCharacterType;
    public Rigidbody2D? rb;
    public bool doSpecialAttack01;

    [ContentRange(0, 100)]
    public float dashSpeed = 12f;

    [ContentRange(0.01, 10)]
    public float specialAttackTimerStartingTime = 0.5f;

    public float specialAttackTimercurrentTime;

    /// <summary>Played in the physics steps, so the posed limbs move in step with the driven root.</summary>
    public AnimationClip? specialAttack01AnimationController;

    /// <summary>In the root's space.</summary>
    [ContentRange(-20, 20)]
    public Vector2 triggerHittingColliderPositionNormalRagdoll01;

    [ContentRange(0.01, 20)]
    public Vector2 triggerHittingColliderSizeNormalRagdoll01 = new(1f, 1f);

    [ContentRange(0.01, 20)]
    public Vector2 dashEndOverlapBoxSize = new(1f, 1f);

    /// <summary>A child of the root, so the box it centres travels with the fighter.</summary>
    public SceneObject? dashEndOverlapBoxPosition;

    public int layerToHit = PhysicsWorld.AllLayers;

    /// <summary>Kept between looks so that a look allocates nothing.</summary>
    public readonly List<Collider2D> whatsInsideDashEndOverlapBox = new(64);

    public bool thereIsObjectInsideDashEndOverlapBox;

    /// <summary>Their template poses are remembered on creation and given back after each dash.</summary>
    public SceneObject[] ragdollPartsToResetPosition = [];

    [ContentRange(0, 100000)]
    public int damage;

    /// <summary>Divided by the distance to what is hit.</summary>
    [ContentRange(0, 100000)]
    public float explosionForceMulti;

    [ContentRange(0, 100)]
    public float enemyExplosionForceMultiplier = 1f;

    public SceneObject? triggerHittingColliderPosition;

    /// <summary>Off between dashes.</summary>
    public BoxCollider2D? triggerHittingBoxCollider;

    public TemporaryDataScript? temporaryDataScript;

    /// <summary>
    /// A cap on the run-ons: without it a fighter charging along a row of crates never found room to
    /// stop and slid off the map.
    /// </summary>
    [ContentRange(0, 100)]
    public int dashExtensionsLimit = 4;

    /// <summary>Where, above the root, the wall rays start: from just over the feet up to the head.</summary>
    [ContentRange(-20, 20)]
    public float[] wallCheckHeights = [0f];

    /// <summary>The charging body's reach in front of the root, fists included.</summary>
    [ContentRange(0, 20)]
    public float wallCheckReach = 1f;

    public int dashExtensionsTaken { get; private set; }

    public bool dashStoppedByWall { get; private set; }

    const float TimeLeftThatCountsAsNone = 1e-5f;

    StandScript? stand;
    Animator? animator;
    Vector3[] restPositions = [];
    float[] restAngles = [];
    readonly List<RaycastHit2D> wallCheck = new(32);

    protected override void Awake()
    {
        temporaryDataScript = SceneBlackboard.Find(scene, out _);
        rb = gameObject.GetComponent<Rigidbody2D>();
        stand = gameObject.GetComponent<StandScript>();
        specialAttackTimercurrentTime = specialAttackTimerStartingTime;
        triggerHittingBoxCollider = triggerHittingColliderPosition?.GetComponent<BoxCollider2D>();
        if (triggerHittingBoxCollider != null) triggerHittingBoxCollider.enabled = false;
        restPositions = new Vector3[ragdollPartsToResetPosition.Length];
        restAngles = new float[ragdollPartsToResetPosition.Length];
        for (int i = 0; i < ragdollPartsToResetPosition.Length; i++)
        {
            var part = ragdollPartsToResetPosition[i];
            if (part == null) continue;
            restPositions[i] = part.transform.localPosition;
            restAngles[i] = part.transform.localAngle;
        }
    }

    /// <summary>Only a fighter's first button does anything, and not while it charges or is frozen.</summary>
    public void SetWhichSpecialAttackToDo(int specialAttackNumber)
    {
        if (ragdollCharacterType != ragdollCharacterTypes.normalRagdoll || specialAttackNumber != 1) return;
        if (doSpecialAttack01) return;
        // A frozen ragdoll is fixed where it is; the dash would carry its root away from its parts.
        if (stand != null && stand.ragdollIsFreezed) return;
        doSpecialAttack01 = true;
        dashExtensionsTaken = 0;
        dashStoppedByWall = false;
        hitParts.Clear();
    }

    protected override void Update() => SpecialAttack01();

    void SpecialAttack01()
    {
        if (!doSpecialAttack01 || rb == null) return;
        // A duration of whole frames, counted down by frames, ends a few millionths of a second short of
        // zero in single precision; it has run out all the same.
        if (specialAttackTimercurrentTime <= TimeLeftThatCountsAsNone)
        {
            DashEndOverlapBox();
            if (!thereIsObjectInsideDashEndOverlapBox || dashExtensionsTaken >= dashExtensionsLimit)
            {
                EndDash();
                return;
            }
            // This frame already counts toward the run-on, or every run-on would add a frame.
            dashExtensionsTaken++;
            specialAttackTimercurrentTime = specialAttackTimerStartingTime * 0.5f;
        }
        specialAttackTimercurrentTime -= Time.deltaTime;
        Dashing();
    }

    /// <summary>Set again in every frame, so a script touching the body mid-charge cannot undo it.</summary>
    void Dashing()
    {
        var body = rb!;
        var box = triggerHittingBoxCollider;
        if (box != null)
        {
            box.enabled = true;
            box.transform.localPosition = new Vector3(triggerHittingColliderPositionNormalRagdoll01, 0f);
            box.size = triggerHittingColliderSizeNormalRagdoll01;
        }
        body.bodyType = RigidbodyType2D.Kinematic;
        var root = transform;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i).gameObject.GetComponent<Rigidbody2D>();
            if (child != null) child.simulated = false;
        }
        PlayDashAnimation();

        float direction = stand == null || stand.ragdollFacingRight ? 1f : -1f;
        if (SomethingFixedAhead(direction))
        {
            dashStoppedByWall = true;
            EndDash();
            return;
        }
        body.velocity = new Vector2(direction * dashSpeed, 0f);
        body.angularVelocity = 0f;
    }

    void PlayDashAnimation()
    {
        var clip = specialAttack01AnimationController;
        if (clip == null) return;
        animator ??= gameObject.GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.Physics;
        if (animator.currentClip != clip) animator.Play(clip);
    }

    void EndDash()
    {
        doSpecialAttack01 = false;
        specialAttackTimercurrentTime = specialAttackTimerStartingTime;
        var box = triggerHittingBoxCollider;
        if (box != null)
        {
            box.enabled = false;
            box.transform.localPosition = Vector3.Zero;
            box.size = Vector2.One;
        }
        hitParts.Clear();
        var body = rb!;
        body.velocity = Vector2.Zero;
        body.bodyType = RigidbodyType2D.Dynamic;
        var root = transform;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i).gameObject.GetComponent<Rigidbody2D>();
            if (child != null) child.simulated = true;
        }
        // The animator stays for the next dash, stopped: it costs nothing idle, and binding its clip again
        // every dash would.
        animator?.Stop();
        ResetRagdollPartsPosition();
    }

    void ResetRagdollPartsPosition()
    {
        for (int i = 0; i < ragdollPartsToResetPosition.Length; i++)
        {
            var part = ragdollPartsToResetPosition[i];
            if (part == null || part.isDestroyed) continue;
            part.transform.localPosition = restPositions[i];
            part.transform.localAngle = restAngles[i];
        }
    }
}
