/*
 * Keeps two lists for one scene, delayed calls by method name and stepped iterators, and runs
 * whatever is due when the frame loop calls RunDue. Invoke turns a name into a cached delegate and
 * queues it; Start runs a routine up to its first wait before returning it. Cancelling and
 * stopping only set flags, so indexes stay valid while callbacks run, and RunDue removes flagged
 * entries after each pass. Due times follow the scene's game time, which stands still during a
 * pause, while the frame count goes on.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Loop;

/// <summary>
/// Named delayed calls and timed routines of one scene. Both run after the frame's updates, in the
/// order they were scheduled; both end with the component that owns them.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// A struct, so reading calls[i] yields a copy; changes to a queued entry must go through a
    /// span over the list.
    /// </summary>
    struct DelayedCall
    {
        public Component owner;
        public string method;
        public Action<Component> call;
        public double due;
        public float repeat;
        public bool cancelled;
    }

    /// <summary>
    /// Shared by all scenes and keyed by the owner's runtime type. A failed lookup is cached as
    /// null, so reflection runs once per name even then.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> methodCache = new();

    readonly Scene scene;
    readonly List<DelayedCall> calls = new();
    readonly List<Routine> routines = new();
    bool callsNeedCompaction, routinesNeedCompaction;

    static readonly Predicate<Routine> RoutineEnded = static r => !r.isRunning;

    internal Scheduler(Scene scene) { this.scene = scene; }

    public int pendingCallCount => calls.Count;
    public int runningRoutineCount => routines.Count;

    // ---- delayed calls -------------------------------------------------------------------------

    internal void Invoke(Component owner, string methodName, float delay, float repeat)
    {
        var call = Resolve(owner.GetType(), methodName);
        if (call == null)
        {
            scene.services.log.Log($"Invoke: {owner.GetType().Name} has no parameterless method \"{methodName}\".");
            return;
        }
        // A negative delay counts as zero. A repeat of zero or less makes the call run once.
        calls.Add(new DelayedCall
        {
            owner = owner, method = methodName, call = call,
            due = scene.time.timeAsDouble + Math.Max(0f, delay), repeat = repeat,
        });
    }

    internal void CancelInvoke(Component owner, string? methodName)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls);
        for (int i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (c.owner == owner && (methodName == null || c.method == methodName)) { c.cancelled = true; callsNeedCompaction = true; }
        }
    }

    /// <summary>
    /// A one-shot call is flagged before it runs, so from inside its own method this is already
    /// false, while a repeating one still reads true.
    /// </summary>
    internal bool IsInvoking(Component owner, string methodName)
    {
        for (int i = 0; i < calls.Count; i++)
            if (!calls[i].cancelled && calls[i].owner == owner && calls[i].method == methodName) return true;
        return false;
    }

    static Action<Component>? Resolve(Type type, string methodName) =>
        methodCache.GetOrAdd((type, methodName), static key =>
        {
            var (t, name) = key;
            // Climbs the hierarchy one type at a time because GetMethod on a derived type does not
            // return private methods of its bases. The most derived match wins.
            MethodInfo? m = null;
            for (var k = t; k != null && m == null; k = k.BaseType)
                m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m == null) return null;
            var p = Expression.Parameter(typeof(Component), "c");
            var body = Expression.Call(Expression.Convert(p, m.DeclaringType!), m);
            return Expression.Lambda<Action<Component>>(body, p).Compile();
        });

    // ---- routines ----------------------------------------------------------------------------

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // Refuses only when the object is inactive too: a disabled component on an active object
        // can still start routines.
        if (!owner.isActiveAndEnabled && owner.OwnerOrNull?.activeInHierarchy != true)
        {
            // A routine cannot start on an inactive object.
            r.isRunning = false;
            return r;
        }
        // Listed before its first step, so a StopAll made by the body itself finds it. The routine
        // may already have ended when Start returns.
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (!r.isRunning) return;
        r.isRunning = false;
        routinesNeedCompaction = true;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].owner == owner) Stop(routines[i]);
    }

    internal void StopRoutinesOf(SceneObject o)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].owner.OwnerOrNull == o) Stop(routines[i]);
    }

    internal void CancelAllOf(Component owner)
    {
        CancelInvoke(owner, null);
        StopAll(owner);
    }

    // ---- the frame's turn --------------------------------------------------------------------

    /// <summary>Runs the delayed calls and routines that are due this frame.</summary>
    internal void RunDue()
    {
        double now = scene.time.timeAsDouble + Time.Epsilon;
        int frame = scene.time.frameCount;

        // Calls scheduled while these run wait for a later frame.
        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (c.cancelled || c.due > now) continue;
            // Only destruction ends a call here; a disabled owner's calls still run.
            if (c.owner.isDestroyed) { MarkCancelled(i); continue; }
            if (c.repeat > 0f)
            {
                // Moved on before the call, so a method that throws stays scheduled and one that
                // cancels itself is obeyed. Adding to the due time keeps the rhythm, one run per
                // frame: due 1.0 with repeat 0.5 at time 2.2 runs once and becomes 1.5, then
                // catches up over the next frames.
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls);
                span[i].due += c.repeat;
            }
            else MarkCancelled(i);
            try { c.call(c.owner); }
            catch (Exception e) when (!scene.rethrowExceptions) { scene.Lifecycle.ReportException(c.owner, c.method, e); }
        }
        if (callsNeedCompaction)
        {
            callsNeedCompaction = false;
            calls.RemoveAll(static c => c.cancelled);
        }

        n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            // Both the frame and the time must have come. A routine started by a delayed call
            // above has already stepped this frame and waits.
            if (!r.isRunning || r.resumeFrame > frame || r.resumeAt > now) continue;
            Advance(r);
        }
        if (routinesNeedCompaction)
        {
            routinesNeedCompaction = false;
            routines.RemoveAll(RoutineEnded);
        }
    }

    void MarkCancelled(int i)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls);
        span[i].cancelled = true;
        callsNeedCompaction = true;
    }

    void Advance(Routine r)
    {
        try
        {
            while (r.isRunning)
            {
                if (r.owner.isDestroyed) { Stop(r); return; }
                var top = r.stack.Peek();
                if (!top.MoveNext())
                {
                    r.stack.Pop();
                    if (r.stack.Count == 0) { Stop(r); return; }
                    // The outer routine goes on at once, as if the inner one were inlined.
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        r.resumeFrame = scene.time.frameCount + 1;
                        r.resumeAt = 0;
                        return;
                    case WaitForSeconds w:
                        // Waits at least one frame even for zero seconds. Yielding 0.5 s in frame
                        // 600 at time 10.0 resumes from frame 601 on, once time reaches 10.5.
                        r.resumeFrame = scene.time.frameCount + 1;
                        r.resumeAt = scene.time.timeAsDouble + w.seconds;
                        return;
                    case IEnumerator inner:
                        r.stack.Push(inner);
                        continue;
                    case Routine other:
                        // Waiting for another routine: poll it each frame.
                        r.stack.Push(WaitFor(other));
                        continue;
                    default:
                        r.resumeFrame = scene.time.frameCount + 1;
                        r.resumeAt = 0;
                        return;
                }
            }
        }
        catch (Exception e) when (!scene.rethrowExceptions)
        {
            Stop(r);
            scene.Lifecycle.ReportException(r.owner, "routine", e);
        }
    }

    /// <summary>
    /// If the other routine has already ended, the waiter goes on at once. Otherwise it checks once
    /// a frame, so it resumes in the frame the other ends only if the other is stepped earlier in
    /// the list, else one frame later.
    /// </summary>
    static IEnumerator WaitFor(Routine other)
    {
        while (other.isRunning) yield return null;
    }
}
