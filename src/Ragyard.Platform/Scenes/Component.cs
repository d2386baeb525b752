using System.Collections;
using System.Numerics;
using Ragyard.Platform.Loop;
using Ragyard.Platform.Os;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Storage;

namespace Ragyard.Platform.Scenes;

/// <summary>
/// A behaviour attached to a scene object. The engine calls, in this order over a component's life:
/// <c>Awake</c> when it is created on an active object (or when its object first becomes active);
/// <c>OnEnable</c> each time it becomes enabled on an active object; <c>Start</c> once, before its first
/// <c>FixedUpdate</c> or <c>Update</c>; then per frame <c>FixedUpdate</c> (once per fixed physics step,
/// before the step), trigger callbacks (after the step), <c>Update</c>, its due delayed calls and timed
/// routines, <c>LateUpdate</c>; <c>OnDisable</c> when it stops being enabled and active; <c>OnDestroy</c> at
/// the end of the frame in which it or its object was destroyed. Components on inactive objects, or
/// disabled ones, get no per-frame callbacks. Only the callbacks a type overrides are visited.
/// </summary>
public abstract class Component
{
    SceneObject? owner;
    bool enabledFlag = true;

    internal bool awakened;
    internal bool started;
    internal bool enableDelivered;
    internal bool isRemoved;
    internal bool inStartQueue;

    public SceneObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>The running scene this component lives in: time, input, physics and services.</summary>
    public Scene scene => gameObject.scene;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (owner != null && owner.isAlive && !isRemoved) scene.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool isActiveAndEnabled => enabledFlag && owner != null && owner.activeInHierarchy && !isRemoved;

    /// <summary>Destroyed (or marked for destruction this frame), with its object or alone.</summary>
    public bool isDestroyed => isRemoved || owner == null || owner.isDestroyed;

    // ---- lifecycle callbacks ---------------------------------------------------------------

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called for platform components when their object was re-parented.</summary>
    internal virtual void OnHierarchyChangedInternal() { }

    /// <summary>Called once the component is linked to its object, before any callback.</summary>
    internal virtual void OnAttached() { }

    // ---- what components reach through their scene ---------------------------------------

    /// <summary>Frame time, fixed step, frame counter.</summary>
    protected Time Time => scene.time;

    /// <summary>The scene's physics world: ray casts, overlaps, ignored pairs.</summary>
    protected PhysicsWorld Physics2D => scene.physics;

    /// <summary>Pointer and keyboard state of this frame.</summary>
    protected Input.InputState Input => scene.input;

    /// <summary>The player's saved preferences.</summary>
    protected Preferences Preferences => scene.services.preferences;

    /// <summary>The debug log: plain lines.</summary>
    protected DebugLog Debug => scene.services.log;

    protected T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    protected T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    protected T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    protected T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Copies a template into the scene at a world position and angle.</summary>
    protected SceneObject Instantiate(Template template, Vector3 position, float angle = 0f, Transform? parent = null)
        => scene.Instantiate(template, position, angle, parent);

    protected SceneObject Instantiate(Template template) => scene.Instantiate(template);

    /// <summary>Destroys an object (with its children) at the end of this frame, or after a delay.</summary>
    protected void Destroy(SceneObject target, float delaySeconds = 0f) => scene.Destroy(target, delaySeconds);

    /// <summary>Removes a component at the end of this frame.</summary>
    protected void Destroy(Component target) => scene.Destroy(target);

    // ---- delayed calls and timed routines -------------------------------------------------

    /// <summary>
    /// Calls this component's parameterless method <paramref name="methodName"/> after the delay. Delayed
    /// calls are cancelled when the component goes away.
    /// </summary>
    public void Invoke(string methodName, float delaySeconds) => scene.scheduler.Invoke(this, methodName, delaySeconds, -1f);

    /// <summary>Like <see cref="Invoke"/>, then again every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds)
        => scene.scheduler.Invoke(this, methodName, delaySeconds, MathF.Max(repeatSeconds, 1e-4f));

    public void CancelInvoke(string methodName) => scene.scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => scene.scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => scene.scheduler.IsInvoking(this, methodName);

    /// <summary>
    /// Runs a timed routine: the iterator runs at once up to its first <c>yield</c>; <c>yield return null</c>
    /// waits one frame, <c>yield return new WaitForSeconds(s)</c> waits s seconds, and yielding another
    /// iterator runs it to its end first. Routines stop when the object becomes inactive or goes away.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => scene.scheduler.Start(this, routine);

    public void StopCoroutine(Routine routine) => scene.scheduler.Stop(routine);
    public void StopAllCoroutines() => scene.scheduler.StopAll(this);

    // ---- internals -------------------------------------------------------------------------

    internal void Attach(SceneObject o)
    {
        owner = o;
        OnAttached();
    }

    internal SceneObject? OwnerOrNull => owner;

    public override string ToString() => owner == null ? GetType().Name : $"{GetType().Name} on {owner.path}";
}
