#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Input;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Weapons;

/// <summary>
/// What a ragdoll's hand can hold: a firearm, a melee weapon or a hand-held light. The player freezes
/// a ragdoll, lays the item on one of its hands and presses hold: the item loses its own body, hangs
/// under the hand at its hand offset and angle, faces the way the ragdoll faces and no longer collides
/// with that ragdoll. Throwing drops it where it is, with a body of its own again. The item's trigger
/// collider (a second collider, a little larger than the solid one) tells it which hands it touches.
/// </summary>
public abstract class HoldableScript : Component
{
    /// <summary>While a hand holds something its box reaches round it.</summary>
    public static readonly Vector2 HoldingHandOffset = new(0f, -0.325f), HoldingHandSize = new(0.71f, 1.63f);

    /// <summary>An empty hand's box.</summary>
    public static readonly Vector2 EmptyHandOffset = Vector2.Zero, EmptyHandSize = new(0.41f, 0.98f);

    /// <summary>Sorting orders of a held item: in front of the body in the right hand, behind it in the left; after a throw.</summary>
    public const int RightHandSortingOrder = 2, LeftHandSortingOrder = -2, ThrownSortingOrder = 4;

    /// <summary>The hand of a frozen ragdoll this item touched last; the one that holds it while held.</summary>
    protected SceneObject? ragdollHand;

    /// <summary>Local position under the hand while held.</summary>
    public Vector3 weaponHandPosition;

    /// <summary>Local rotation under the hand while held (Euler angles, degrees; only z turns a flat item).</summary>
    public Vector3 weaponHandRotation;

    /// <summary>A firearm lies along the forearm while its arm is aimed (<see cref="AimAlongTheArm"/>); a blade or a light keeps its hold.</summary>
    public bool aimsAlongTheArm;

    /// <summary>Local position under the hand while the arm is aimed.</summary>
    public Vector3 weaponAimHandPosition;

    /// <summary>Local rotation under the hand while the arm is aimed (Euler angles, degrees).</summary>
    public Vector3 weaponAimHandRotation;

    /// <summary>The item lies in its aimed pose now.</summary>
    bool heldAimed;

    /// <summary>The ragdoll of <see cref="ragdollHand"/>, set by hold and throw.</summary>
    protected SceneObject? theParentRagdoll;

    /// <summary>The map's blackboard: the touching flag and the hand flags of the selection.</summary>
    protected TemporaryDataScript? temporaryDataScript;

    /// <summary>The hands the trigger overlaps now, oldest first; frozen or not.</summary>
    readonly List<Collider2D> handsTouching = new();

    /// <summary>
    /// The ragdoll that just threw this item, while the item still overlaps it: a thrown item hangs in
    /// the middle of its holder, and would be wedged in a frozen one if they collided at once.
    /// </summary>
    SceneObject? fallingClearOf;
    readonly List<Collider2D> holderColliders = new();

    /// <summary>The item's own body as its template made it (taken on creation), so every throw gives it back.</summary>
    BodySettings ownBody;
    bool hasOwnBody;

    protected override void Awake()
    {
        temporaryDataScript = SceneBlackboard.Find(scene, out _);
        if (GetComponent<Rigidbody2D>() is { } body) Remember(body);
    }

    protected override void Update() => FallClear();

    /// <summary>The thrown item collides with its old holder again once no part of the holder overlaps it.</summary>
    void FallClear()
    {
        var holder = fallingClearOf;
        if (holder == null) return;
        if (!holder.isDestroyed && OverlapsRagdoll(holder)) return;
        fallingClearOf = null;
        if (holder.isDestroyed) return;
        theParentRagdoll = holder;
        IgnoreTheRagdoll(false);
    }

    bool OverlapsRagdoll(SceneObject ragdoll)
    {
        var own = GetComponent<Collider2D>();
        if (own == null) return false;
        var mine = own.bounds;
        ragdoll.GetComponentsInChildren(holderColliders);
        bool overlaps = false;
        for (int i = 0; i < holderColliders.Count && !overlaps; i++)
        {
            var c = holderColliders[i];
            if (c == own || c.isTrigger || c.gameObject == gameObject) continue;
            var b = c.bounds;
            overlaps = b.min.X < mine.max.X && mine.min.X < b.max.X && b.min.Y < mine.max.Y && mine.min.Y < b.max.Y;
        }
        holderColliders.Clear();
        return overlaps;
    }

    /// <summary>The hand this item hangs from, or null while it is free.</summary>
    public SceneObject? holdingHand
    {
        get
        {
            var parent = transform.parent;
            return parent != null && Tags.IsHand(parent.gameObject.tag) ? parent.gameObject : null;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!Tags.IsHand(other.gameObject.tag)) return;
        if (!handsTouching.Contains(other)) handsTouching.Add(other);
        if (other.gameObject.GetComponentInParent<StandScript>() is not { ragdollIsFreezed: true }) return;
        if (temporaryDataScript != null) temporaryDataScript.theWeaponTouchingHand = true;
        ragdollHand = other.gameObject;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!Tags.IsHand(other.gameObject.tag)) return;
        handsTouching.Remove(other);
        // The blackboard's flag is one for all items: any item leaving any hand clears it.
        if (temporaryDataScript != null) temporaryDataScript.theWeaponTouchingHand = false;
    }

    /// <summary>
    /// The hand a hold would put this item into now: one of a frozen ragdoll that the item's trigger
    /// touches, an empty one before one that holds something, then the one the player touched last,
    /// then the one touched most recently. Null when the item touches no frozen ragdoll's hand.
    /// </summary>
    public SceneObject? HandToHoldBy()
    {
        SceneObject? best = null;
        int bestScore = -1;
        for (int i = handsTouching.Count - 1; i >= 0; i--)
        {
            var c = handsTouching[i];
            if (c.isDestroyed) { handsTouching.RemoveAt(i); continue; }
            var hand = c.gameObject;
            var stand = hand.transform.parent?.gameObject.GetComponent<StandScript>();
            if (stand == null || !stand.ragdollIsFreezed) continue;
            bool full = hand.CompareTag(Tags.RagdollRightHand) ? stand.ragdollRightHandHasAWeapon : stand.ragdollLeftHandHasAWeapon;
            int score = (full ? 0 : 2) + (temporaryDataScript?.handLastTouched == hand ? 1 : 0);
            if (score > bestScore)
            {
                best = hand;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>The hold button fits this item: it lies free and touches a frozen ragdoll's hand now.</summary>
    public bool canBeHeld => transform.parent == null && HandToHoldBy() != null;

    /// <summary>
    /// Puts the item into the hand: the one it touches now, else the one it touched last if that hand
    /// and its ragdoll still exist; with neither, or while it is held already, nothing happens.
    /// </summary>
    protected void HoldInHand()
    {
        if (transform.parent != null) return;
        var hand = HandToHoldBy() ?? (ragdollHand is { isDestroyed: false } last && last.transform.parent != null ? last : null);
        var root = hand?.transform.parent;
        if (hand == null || root == null) return;
        ragdollHand = hand;
        if (fallingClearOf != null) FallClearNow();

        transform.SetParent(hand.transform, worldPositionStays: true);
        var body = GetComponent<Rigidbody2D>();
        if (body != null)
        {
            // Off before it goes at the end of the frame, for every kind: a step in between would have
            // the solver push the item, which already overlaps the hand, off its place in it.
            body.simulated = false;
            Destroy(body);
        }
        theParentRagdoll = root.gameObject;

        var stand = root.gameObject.GetComponent<StandScript>();
        var props = GetComponent<ObjectsScript>();
        if (stand != null && props != null && stand.ragdollFacingRight != props.objectFacingRight) props.TurnRound();

        IgnoreTheRagdoll(true);
        transform.localPosition = weaponHandPosition;
        transform.localEulerAngles = weaponHandRotation;
        heldAimed = false;

        bool right = hand.CompareTag(Tags.RagdollRightHand);
        SetHandFlag(stand, right, true);
        SetSortingOrder(right ? RightHandSortingOrder : LeftHandSortingOrder);
        ShapeHand(hand, HoldingHandOffset, HoldingHandSize);
        // Dragging the held item drags the arm that holds it.
        if (GetComponent<FingerDrag>() is { } drag) drag.rigidbody = hand.GetComponent<Rigidbody2D>();
    }

    /// <summary>
    /// Puts the item straight into <paramref name="hand"/>, a hand of a ragdoll, as a hold there would:
    /// how a saved sandbox gives its held items back, before any trigger has told the item what it touches.
    /// </summary>
    public void HoldInHandOf(SceneObject hand)
    {
        if (transform.parent != null || hand.transform.parent == null) return;
        handsTouching.Clear();
        ragdollHand = hand;
        HoldInHand();
    }

    /// <summary>
    /// Lays a held firearm along the forearm while its arm is aimed, so that it points where the arm
    /// points, and back into its ordinary hold when the arm is freed. Only a change moves it: the item's
    /// colliders follow every move of its transform.
    /// </summary>
    public void AimAlongTheArm(bool aimed)
    {
        if (!aimsAlongTheArm || aimed == heldAimed || holdingHand == null) return;
        heldAimed = aimed;
        transform.localPosition = aimed ? weaponAimHandPosition : weaponHandPosition;
        transform.localEulerAngles = aimed ? weaponAimHandRotation : weaponHandRotation;
    }

    /// <summary>Drops the item from the hand it hangs from, with its own body back and at rest.</summary>
    protected void ThrowFromHand()
    {
        var hand = holdingHand;
        if (hand == null) return;
        ragdollHand = hand;
        theParentRagdoll = hand.transform.parent?.gameObject;
        // Collisions with the holder come back once the item has fallen clear of it (see FallClear).
        fallingClearOf = theParentRagdoll;
        transform.SetParent(null, worldPositionStays: true);
        heldAimed = false;

        var body = gameObject.AddComponent<Rigidbody2D>();
        if (hasOwnBody) ownBody.ApplyTo(body);
        if (GetComponent<FingerDrag>() is { } drag) drag.rigidbody = body;
        if (GetComponent<ObjectsScript>() is { } props) props.objectIsFreezed = false;

        var stand = theParentRagdoll?.GetComponent<StandScript>();
        SetHandFlag(stand, hand.CompareTag(Tags.RagdollRightHand), false);
        SetSortingOrder(ThrownSortingOrder);
        ShapeHand(hand, EmptyHandOffset, EmptyHandSize);
    }

    void FallClearNow()
    {
        var holder = fallingClearOf!;
        fallingClearOf = null;
        if (holder.isDestroyed) return;
        var keep = theParentRagdoll;
        theParentRagdoll = holder;
        IgnoreTheRagdoll(false);
        theParentRagdoll = keep;
    }

    protected override void OnDestroy()
    {
        // Deleted while held: the hand is empty again, unless its ragdoll goes too.
        var hand = holdingHand;
        var root = hand?.transform.parent;
        if (hand == null || hand.isDestroyed || root == null || root.gameObject.isDestroyed) return;
        SetHandFlag(root.gameObject.GetComponent<StandScript>(), hand.CompareTag(Tags.RagdollRightHand), false);
        ShapeHand(hand, EmptyHandOffset, EmptyHandSize);
    }

    /// <summary>
    /// Switches collisions between this item and the holding ragdoll off (or back on): every part, and
    /// what hangs directly under each part (the item itself is skipped, stuck arrows are not). Every
    /// collider of each counts, not only the first: a lower leg's foot is a second one. On the item's
    /// side every solid shape counts too, its own and its children's (a lighter's open and closed
    /// shapes are children, and the one enabled while held may be either).
    /// </summary>
    void IgnoreTheRagdoll(bool ignore)
    {
        if (theParentRagdoll == null) return;
        CollectOwnShapes();
        if (ownShapes.Count == 0) return;
        var physics = scene.physics;
        var root = theParentRagdoll.transform;
        for (int s = 0; s < ownShapes.Count; s++)
        {
            var own = ownShapes[s];
            for (int i = 0; i < root.childCount; i++)
            {
                var part = root.GetChild(i);
                Pair(physics, own, part.gameObject, ignore);
                for (int k = 0; k < part.childCount; k++) Pair(physics, own, part.GetChild(k).gameObject, ignore);
            }
        }
        ownShapes.Clear();
    }

    readonly List<Collider2D> ownShapes = new();

    /// <summary>The item's solid colliders: on itself and on its direct children that are not arrows stuck in it.</summary>
    void CollectOwnShapes()
    {
        ownShapes.Clear();
        AddSolid(gameObject);
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.CompareTag(Tags.Arrow)) AddSolid(child);
        }
    }

    void AddSolid(SceneObject o)
    {
        for (int i = 0; i < o.componentCount; i++)
            if (o.GetComponentAt(i) is Collider2D { isDestroyed: false } c && !c.isTrigger) ownShapes.Add(c);
    }

    void Pair(PhysicsWorld physics, Collider2D own, SceneObject other, bool ignore)
    {
        if (other == gameObject || other.transform.parent == transform) return;
        for (int i = 0; i < other.componentCount; i++)
            if (other.GetComponentAt(i) is Collider2D { isDestroyed: false } c && !c.isTrigger)
                physics.IgnoreCollision(own, c, ignore, CollisionReasons.Holding);
    }

    void SetHandFlag(StandScript? stand, bool right, bool holds)
    {
        var data = temporaryDataScript;
        if (right)
        {
            if (data != null) data.ragdollRightHandHasAWeapon = holds;
            if (stand != null) stand.ragdollRightHandHasAWeapon = holds;
        }
        else
        {
            if (data != null) data.ragdollLeftHandHasAWeapon = holds;
            if (stand != null) stand.ragdollLeftHandHasAWeapon = holds;
        }
    }

    void SetSortingOrder(int order)
    {
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.sortingOrder = order;
    }

    static void ShapeHand(SceneObject hand, Vector2 offset, Vector2 size)
    {
        if (hand.GetComponent<BoxCollider2D>() is not { } box) return;
        box.offset = offset;
        box.size = size;
    }

    void Remember(Rigidbody2D body)
    {
        ownBody = BodySettings.Of(body);
        hasOwnBody = true;
    }

    /// <summary>The settings a body's template gives it, so a thrown item weighs, drags and sweeps as it did before it was held.</summary>
    readonly record struct BodySettings(float mass, float gravityScale, float linearDrag, float angularDrag, bool freezeRotation,
        CollisionDetectionMode2D collisionDetectionMode, RigidbodySleepMode2D sleepMode)
    {
        public static BodySettings Of(Rigidbody2D b) =>
            new(b.mass, b.gravityScale, b.linearDrag, b.angularDrag, b.freezeRotation, b.collisionDetectionMode, b.sleepMode);

        public void ApplyTo(Rigidbody2D b)
        {
            b.mass = mass;
            b.gravityScale = gravityScale;
            b.linearDrag = linearDrag;
            b.angularDrag = angularDrag;
            b.freezeRotation = freezeRotation;
            b.collisionDetectionMode = collisionDetectionMode;
            b.sleepMode = sleepMode;
        }
    }
}
