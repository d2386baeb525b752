/*
 * Drives components from waking to destruction, using flags stored on each component (awakened,
 * enableDelivered, inStartQueue, started, isRemoved) to decide which callback is still due. A
 * joined tree goes through SetActiveFlags and then WakeTree, which enters components in the
 * per-frame lists and queues their Start. RunPendingStarts sets the started flag that the three
 * Run loops require, so a component gets no per-frame callback before its Start. TearDown only
 * marks components, and CompactIfNeeded later drops them from the lists.
 */
namespace Ragyard.Platform.Scenes;

/// <summary>
/// Delivers the lifecycle callbacks and keeps the lists of components that override a per-frame
/// callback, so the loop visits only those. Lists keep creation order; removed components are
/// compacted out at the frame boundary.
/// </summary>
internal sealed class SceneLifecycle
{
    readonly Scene scene;
    internal readonly List<Component> updates = new();
    internal readonly List<Component> fixedUpdates = new();
    internal readonly List<Component> lateUpdates = new();
    readonly List<Component> startQueue = new();
    bool needsCompaction;

    static readonly Predicate<Component> IsRemoved = static c => c.isRemoved;
    /// <summary>
    /// Entries whose flag is still set are waiting for their component to become active and
    /// enabled, so they stay queued.
    /// </summary>
    static readonly Predicate<Component> LeavesStartQueue = static c => !c.inStartQueue;

    public SceneLifecycle(Scene scene) { this.scene = scene; }

    // ---- waking --------------------------------------------------------------------------------

    /// <summary>
    /// Sets activeInHierarchy through a freshly joined tree before anything wakes, so that an Awake can
    /// find the active objects below and beside it.
    /// </summary>
    public void SetActiveFlags(SceneObject o, bool parentActive)
    {
        bool active = parentActive && o.activeSelf;
        o.SetActiveInHierarchyFlag(active);
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) SetActiveFlags(kids[i].gameObject, active);
    }

    /// <summary>Wakes what is active in a freshly joined tree whose flags <see cref="SetActiveFlags"/> set.</summary>
    public void WakeTree(SceneObject o, bool parentActive)
    {
        bool active = parentActive && o.activeSelf;
        o.SetActiveInHierarchyFlag(active);
        if (active)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                // A callback may destroy the object halfway through; returning leaves its
                // remaining components and its whole subtree unwoken.
                if (o.isDestroyed) return;
                Wake(comps[i]);
            }
        }
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) WakeTree(kids[i].gameObject, active);
    }

    public void OnComponentAdded(Component c)
    {
        // On an inactive object the component stays unawakened until PropagateActive switches the
        // object on.
        if (c.gameObject.activeInHierarchy) Wake(c);
    }

    void Wake(Component c)
    {
        if (c.isRemoved) return;
        if (!c.awakened)
        {
            // Set before Awake runs, so a nested Wake of the same component cannot call Awake
            // twice or list it twice.
            c.awakened = true;
            var info = ComponentTypeInfo.Get(c.GetType());
            if (info.hasUpdate) updates.Add(c);
            if (info.hasFixedUpdate) fixedUpdates.Add(c);
            if (info.hasLateUpdate) lateUpdates.Add(c);
            Call(c, Callback.Awake);
        }
        // Everything is read again here because Awake may have disabled or removed the component,
        // or switched its object off. The enableDelivered flag pairs each OnEnable with one later
        // OnDisable.
        if (c.enabled && !c.enableDelivered && c.gameObject.activeInHierarchy && !c.isRemoved)
        {
            c.enableDelivered = true;
            Call(c, Callback.OnEnable);
            QueueStart(c);
        }
    }

    void QueueStart(Component c)
    {
        // Start is due once per component, so disabling and enabling again neither queues a second
        // entry nor repeats a Start already made.
        if (c.started || c.inStartQueue) return;
        c.inStartQueue = true;
        startQueue.Add(c);
    }

    public void OnEnabledChanged(Component c)
    {
        // Nothing is delivered while the object is inactive; Wake reads enabled when the object is
        // switched on.
        if (!c.gameObject.activeInHierarchy) return;
        if (c.enabled) Wake(c);
        else if (c.enableDelivered)
        {
            c.enableDelivered = false;
            Call(c, Callback.OnDisable);
        }
    }

    /// <summary>An object's activeInHierarchy may have changed: deliver OnEnable/OnDisable below it.</summary>
    public void PropagateActive(SceneObject o, bool active)
    {
        // An unchanged flag ends the walk for the whole subtree. For example, a child with
        // activeSelf false under a newly activated parent is passed false, already holds false,
        // and stays untouched.
        if (o.activeInHierarchy == active) return;
        // Must precede the callbacks: Wake tests this flag before it delivers OnEnable.
        o.SetActiveInHierarchyFlag(active);
        var comps = o.ComponentList;
        if (active)
        {
            for (int i = 0; i < comps.Count; i++) Wake(comps[i]);
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.enableDelivered) continue;
                c.enableDelivered = false;
                Call(c, Callback.OnDisable);
            }
            scene.scheduler.StopRoutinesOf(o);
        }
        scene.physics.OnActiveChanged(o);
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].gameObject;
            PropagateActive(child, active && child.activeSelf);
        }
    }

    // ---- starting and per-frame callbacks -------------------------------------------------------

    /// <summary>Calls Start on every queued component that is active and enabled, including ones queued meanwhile.</summary>
    public void RunPendingStarts()
    {
        if (startQueue.Count == 0) return;
        // Count is read on each pass, so a component queued by a running Start is reached in the
        // same call.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.isRemoved) { c.inStartQueue = false; continue; }
            // Skipped with inStartQueue still set, so it survives the RemoveAll below. A queue of
            // A enabled, B disabled and C removed ends up holding only B.
            if (!c.isActiveAndEnabled) continue;
            c.inStartQueue = false;
            // Set before the call, so a component whose Start throws still counts as started.
            c.started = true;
            Call(c, Callback.Start);
        }
        startQueue.RemoveAll(LeavesStartQueue);
    }

    public void RunFixedUpdates()
    {
        var list = fixedUpdates;
        // Components added during the loop are reached too, but the started test holds them back
        // until their Start has run.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.started && c.isActiveAndEnabled) Call(c, Callback.FixedUpdate);
        }
    }

    public void RunUpdates()
    {
        var list = updates;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.started && c.isActiveAndEnabled) Call(c, Callback.Update);
        }
    }

    public void RunLateUpdates()
    {
        var list = lateUpdates;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.started && c.isActiveAndEnabled) Call(c, Callback.LateUpdate);
        }
    }

    // ---- tearing down ---------------------------------------------------------------------------

    public void TearDownTree(SceneObject o)
    {
        var kids = o.transform.ChildList;
        // Children go first, the reverse of waking, so a parent's OnDestroy runs after those of
        // its descendants.
        for (int i = 0; i < kids.Count; i++) TearDownTree(kids[i].gameObject);
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) TearDown(comps[i]);
        o.SetActiveInHierarchyFlag(false);
    }

    public void TearDown(Component c)
    {
        if (c.isRemoved) return;
        if (c.enableDelivered)
        {
            c.enableDelivered = false;
            Call(c, Callback.OnDisable);
        }
        bool wasAwake = c.awakened;
        // Set after OnDisable but before OnDestroy, so a Wake or second TearDown made from
        // OnDestroy returns at once.
        c.isRemoved = true;
        needsCompaction = true;
        scene.scheduler.CancelAllOf(c);
        // A component that never woke gets no OnDestroy.
        if (wasAwake) Call(c, Callback.OnDestroy);
    }

    /// <summary>
    /// Call this only outside the Run loops. RemoveAll shifts later entries down, so dropping index
    /// 2 during a loop would move entry 3 into its place and the loop would skip it.
    /// </summary>
    public void CompactIfNeeded()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        updates.RemoveAll(IsRemoved);
        fixedUpdates.RemoveAll(IsRemoved);
        lateUpdates.RemoveAll(IsRemoved);
        startQueue.RemoveAll(IsRemoved);
    }

    // ---- calling into components ------------------------------------------------------------------

    internal enum Callback { Awake, OnEnable, OnDisable, Start, Update, FixedUpdate, LateUpdate, OnDestroy }

    /// <summary>
    /// With rethrowExceptions set, the catch filter lets the exception leave and end the running
    /// pass; otherwise it is reported and the next component still gets its turn.
    /// </summary>
    void Call(Component c, Callback which)
    {
        try
        {
            switch (which)
            {
                case Callback.Awake: c.Awake(); break;
                case Callback.OnEnable: c.OnEnable(); break;
                case Callback.OnDisable: c.OnDisable(); break;
                case Callback.Start: c.Start(); break;
                case Callback.Update: c.Update(); break;
                case Callback.FixedUpdate: c.FixedUpdate(); break;
                case Callback.LateUpdate: c.LateUpdate(); break;
                case Callback.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (!scene.rethrowExceptions)
        {
            ReportException(c, which.ToString(), e);
        }
    }

    /// <summary>Logs a component's exception; the frame goes on.</summary>
    internal void ReportException(Component c, string where, Exception e)
    {
        scene.swallowedExceptions++;
        // With no owner the path is null and prints as an empty pair of quotes.
        scene.services.log.Log($"{e.GetType().Name} in {c.GetType().Name}.{where} on \"{c.OwnerOrNull?.path}\": {e.Message}");
    }
}
