#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Content;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Ragdoll;

/// <summary>The kind of character a ragdoll template is: a fighter that dashes, a zombie, or a bystander. A syringe changes how a ragdoll looks, never this.</summary>
public enum ragdollCharacterTypes { normalRagdoll = 0, zombie = 1, NPC = 2 }

/// <summary>
/// The dash, on the ragdoll's root: the person charges forward fist first, carried rather than
/// balanced (a kinematic root, limbs posed by the dash clip), and a box in front of them knocks away
/// and hurts whoever they run into. A dash that would end with someone or something in the spot ahead
/// keeps going a little longer, a few times at most; a wall or a frozen prop stops it where it is,
/// because a carried body would slide straight through.
/// </summary>
public sealed partial class CharacterSpecialAttacksScript : Component
{
    /// <summary>Fighter, zombie or bystander: only a fighter dashes.</summary>
    public ragdollCharacterTypes ragdollCharacterType;

    /// <summary>The body the dash carries.</summary>
    public Rigidbody2D? rb;

    /// <summary>True while the person is dashing.</summary>
    public bool doSpecialAttack01;

    /// <summary>How fast the dash carries the person, in units a second.</summary>
    [ContentRange(0, 100)]
    public float dashSpeed = 12f;

    /// <summary>How long one dash lasts, in seconds.</summary>
    [ContentRange(0.01, 10)]
    public float specialAttackTimerStartingTime = 0.5f;

    /// <summary>Seconds of the running dash still to go (a whole dash's worth while none runs).</summary>
    public float specialAttackTimercurrentTime;

    /// <summary>The limbs' poses over the dash, played on the root's animator in the physics steps.</summary>
    public AnimationClip? specialAttack01AnimationController;

    /// <summary>Where the hitting box sits in front of the person while dashing, in the root's space.</summary>
    [ContentRange(-20, 20)]
    public Vector2 triggerHittingColliderPositionNormalRagdoll01;

    /// <summary>How big the hitting box is while dashing.</summary>
    [ContentRange(0.01, 20)]
    public Vector2 triggerHittingColliderSizeNormalRagdoll01 = new(1f, 1f);

    /// <summary>How big the spot ahead is that must be free for the dash to end.</summary>
    [ContentRange(0.01, 20)]
    public Vector2 dashEndOverlapBoxSize = new(1f, 1f);

    /// <summary>Marks the middle of that spot; it moves with the person.</summary>
    public SceneObject? dashEndOverlapBoxPosition;

    /// <summary>Which collision layers can fill the spot ahead.</summary>
    public int layerToHit = PhysicsWorld.AllLayers;

    /// <summary>What the last look at the spot ahead found there (kept to spare a list each look).</summary>
    public readonly List<Collider2D> whatsInsideDashEndOverlapBox = new(64);

    /// <summary>The last look found the spot ahead taken.</summary>
    public bool thereIsObjectInsideDashEndOverlapBox;

    /// <summary>The limbs the dash clip poses; they go back to how the template holds them afterwards.</summary>
    public SceneObject[] ragdollPartsToResetPosition = [];

    /// <summary>How much each body part the dash runs into is hurt.</summary>
    [ContentRange(0, 100000)]
    public int damage;

    /// <summary>How hard the dash throws what it hits; nearer things fly harder (it is divided by the distance).</summary>
    [ContentRange(0, 100000)]
    public float explosionForceMulti;

    /// <summary>Extra strength for the throw of another person's body parts.</summary>
    [ContentRange(0, 100)]
    public float enemyExplosionForceMultiplier = 1f;

    /// <summary>The object carrying the hitting box.</summary>
    public SceneObject? triggerHittingColliderPosition;

    /// <summary>The hitting box itself; switched off except while dashing.</summary>
    public BoxCollider2D? triggerHittingBoxCollider;

    /// <summary>The map's shared state.</summary>
    public TemporaryDataScript? temporaryDataScript;

    /// <summary>
    /// How many times a blocked landing zone may add half the time: past it the dash ends wherever it
    /// is, so a ragdoll dashing along a row of crates cannot slide on for ever, nor off the map.
    /// </summary>
    [ContentRange(0, 100)]
    public int dashExtensionsLimit = 4;

    /// <summary>Heights above the root, in its space, of the rays that look ahead for something fixed: above the feet, up to the head.</summary>
    [ContentRange(-20, 20)]
    public float[] wallCheckHeights = [0f];

    /// <summary>How far ahead of the root the front of the dashing body reaches, arms included.</summary>
    [ContentRange(0, 20)]
    public float wallCheckReach = 1f;

    /// <summary>Half extensions taken in the running dash.</summary>
    public int dashExtensionsTaken { get; private set; }

    /// <summary>The dash that just ended was stopped by something fixed ahead.</summary>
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

    /// <summary>
    /// The attack button <paramref name="specialAttackNumber"/> was pressed for this person. Button 1 of a
    /// fighter dashes; a dash already under way, a frozen person and every other button do nothing.
    /// </summary>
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
            // The frame of the test is the first frame of the added half, so that the dash lasts 1.5, 2, 2.5
            // times its time, not a frame more for every test.
            dashExtensionsTaken++;
            specialAttackTimercurrentTime = specialAttackTimerStartingTime * 0.5f;
        }
        specialAttackTimercurrentTime -= Time.deltaTime;
        Dashing();
    }

    /// <summary>One frame of the dash. Everything is set again every frame, so nothing else can undo it halfway.</summary>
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

    /// <summary>Puts the animated limbs back where the template has them, relative to the root.</summary>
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
