using System.Numerics;
using Ragyard.Platform.Content;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Platform.Input;

/// <summary>
/// Drags its object's rigid body after the finger: pressed on the object's collider (not over the UI),
/// the point grabbed follows the pointer through a damped spring that sets the body's velocity in each
/// fixed step, so the body still collides and can be thrown when let go. Tuning: <see cref="spring"/>
/// (pull per metre of distance, 1/s²), <see cref="damping"/> (1/s; twice the square root of the spring
/// settles without overshoot), <see cref="maxSpeed"/> (m/s). A kinematic body is moved to the point; an
/// object without a body is placed there. Switch it with <see cref="Component.enabled"/>.
/// </summary>
public sealed class FingerDrag : Component
{
    // Already at a few hundred the body reaches the finger within a few steps; far more only
    // overshoots, held back by maxSpeed.
    [ContentRange(0, 10000)]
    public float spring = 150f;

    // The step takes damping × 1/60 of the velocity away; from 120 on that is more than all of it
    // and the velocity turns round every step.
    [ContentRange(0, 100)]
    public float damping = 24f;

    [ContentRange(0, PhysicalRanges.MaxSpeed)]
    public float maxSpeed = 25f;

    /// <summary>Cancel gravity while held, so the body hangs at the finger instead of below it.</summary>
    public bool cancelGravity = true;
    public bool includeChildColliders;

    public UIEvent onBeginDrag = new();
    public UIEvent onEndDrag = new();
    public event Action<FingerDrag>? dragStarted;
    public event Action<FingerDrag>? dragEnded;

    Rigidbody2D? body;
    Vector2 grabOffset;

    public bool isDragging { get; private set; }

    /// <summary>
    /// The body the drag moves: the nearest one at or above the object when it woke, until a script
    /// points the drag at another (a held item that got a body of its own again). Null places the
    /// object itself.
    /// </summary>
    public Rigidbody2D? rigidbody
    {
        get => body;
        set => body = value;
    }

    /// <summary>Where the grabbed point should be now: the pointer's world point plus where it grabbed.</summary>
    public Vector2 target { get; private set; }

    protected internal override void Awake() => body = GetComponentInParent<Rigidbody2D>();

    protected internal override void Update()
    {
        var input = Input;
        if (isDragging && !input.pointerPressed)
        {
            EndDrag();
            return;
        }
        if (!isDragging)
        {
            if (!FingerTargets.FreshPress(scene, gameObject) || !FingerTargets.PointerWorld(scene, out var down)) return;
            if (!scene.fingerPicker.PressBelongsTo(gameObject) || !input.ClaimPointer(gameObject)) return;
            isDragging = true;
            grabOffset = Position() - down;
            target = Position();
            dragStarted?.Invoke(this);
            onBeginDrag.Invoke();
            return;
        }
        if (!FingerTargets.PointerWorld(scene, out var world)) return;
        target = world + grabOffset;
        var body = LiveBody();
        if (body == null || !body.simulated)
        {
            var p = transform.position;
            transform.position = new Vector3(target, p.Z);
        }
    }

    protected internal override void FixedUpdate()
    {
        var body = LiveBody();
        if (!isDragging || body == null || !body.simulated) return;
        if (body.bodyType == RigidbodyType2D.Kinematic)
        {
            body.MovePosition(target);
            return;
        }
        if (body.bodyType != RigidbodyType2D.Dynamic) return;
        float dt = Time.deltaTime;
        var v = body.velocity;
        var error = target - body.position;
        v += (spring * error - damping * v) * dt;
        float s = v.Length();
        if (s > maxSpeed) v *= maxSpeed / s;
        // The step adds gravity to the velocity; take it off beforehand so the held body does not sag.
        if (cancelGravity) v -= scene.physics.gravity * body.gravityScale * dt;
        body.velocity = v;
        body.WakeUp();
    }

    protected internal override void OnEnable() => scene.fingerPicker.Register(this);

    protected internal override void OnDisable()
    {
        scene.fingerPicker.Unregister(this);
        if (isDragging) EndDrag();
    }

    /// <summary>The body to move, unless it was removed (a held item's own body goes when it is held).</summary>
    Rigidbody2D? LiveBody() => body != null && !body.isDestroyed ? body : null;

    Vector2 Position()
    {
        var body = LiveBody();
        if (body != null && body.simulated) return body.position;
        var p = transform.position;
        return new Vector2(p.X, p.Y);
    }

    void EndDrag()
    {
        isDragging = false;
        dragEnded?.Invoke(this);
        onEndDrag.Invoke();
    }
}
