using System.Numerics;
using Ragyard.Platform.Input;
using Ragyard.Platform.Loop;
using Ragyard.Platform.Physics;
using Ragyard.Platform.UI;

namespace Ragyard.Platform.Scenes;

/// <summary>
/// The running scene: its object trees, the physics world, the clock, this frame's input, the
/// scheduler of delayed calls and routines, and the services the program handed down. Loading another
/// scene by name replaces every object except those marked to survive scene loads.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    readonly List<SceneObject> pendingDestroy = new();
    readonly List<Component> pendingComponentDestroy = new();
    readonly List<(SceneObject target, double due)> delayedDestroy = new();
    readonly List<Transform> writtenTransforms = new();
    readonly List<SceneObject> buildBuffer = new();
    readonly Dictionary<Template, ObjectPool> pools = new();
    string? pendingLoad;

    public Scene(GameServices services, IContentLibrary content, Time? time = null)
    {
        this.services = services;
        this.content = content;
        this.time = time ?? new Time();
        input = new InputState();
        scheduler = new Scheduler(this);
        Lifecycle = new SceneLifecycle(this);
        physics = new PhysicsWorld(this);
        ui = new UiSystem(this);
        fingerPicker = new FingerPicker(this);
    }

    /// <summary>The name of the scene last loaded; "" before any load.</summary>
    public string name { get; private set; } = "";

    public GameServices services { get; }
    public IContentLibrary content { get; }
    public Time time { get; }
    public InputState input { get; }
    public Scheduler scheduler { get; }
    public PhysicsWorld physics { get; }

    /// <summary>The scene's UI canvases: layout, pointer dispatch, whether the pointer is over UI.</summary>
    public UiSystem ui { get; }

    /// <summary>Which object a press of the finger gestures goes to when several lie under the pointer.</summary>
    public FingerPicker fingerPicker { get; }
    internal SceneLifecycle Lifecycle { get; }

    /// <summary>
    /// When true, an exception thrown by a component propagates out of the frame (tests want that);
    /// when false it is written to the debug log and the frame goes on, as a player expects.
    /// </summary>
    public bool rethrowExceptions { get; set; } = true;

    /// <summary>How many component exceptions were logged and swallowed.</summary>
    public int swallowedExceptions { get; internal set; }

    public int rootCount => roots.Count;
    public SceneObject GetRoot(int index) => roots[index];

    // ---- building ----------------------------------------------------------------------------

    /// <summary>Copies a template into the scene at its stored placement.</summary>
    public SceneObject Instantiate(Template template)
    {
        var root = template.Build(this);
        Join(root, null);
        return root;
    }

    /// <summary>Copies a template into the scene at a world position and angle (under a parent if given).</summary>
    public SceneObject Instantiate(Template template, Vector3 position, float angle = 0f, Transform? parent = null)
    {
        var root = template.Build(this);
        var t = root.transform;
        if (parent != null) parent.AttachBuiltChild(t);
        // Placed before it wakes, so Awake and OnEnable see where the copy is (an emitter that plays
        // on waking throws its burst from there); joining then puts its bodies at that place.
        t.position = position;
        t.angle = angle;
        Join(root, parent?.gameObject);
        return root;
    }

    /// <summary>
    /// Copies only the look of a template at a world position: its objects with their placement and
    /// their components of type <typeparamref name="T"/> (sprites, for a drag preview). Bodies,
    /// colliders and scripts are left out before anything wakes, so the copy touches nothing and runs no
    /// behaviour, and every object is untagged, so nothing that looks for a tag finds the picture. The
    /// same template file serves the real object and its picture.
    /// </summary>
    public SceneObject InstantiateLook<T>(Template template, Vector3 position) where T : Component
    {
        var root = template.Build(this);
        KeepOnly<T>(root);
        Join(root, null);
        root.transform.position = position;
        return root;
    }

    static void KeepOnly<T>(SceneObject o) where T : Component
    {
        o.tag = SceneObject.Untagged;
        var list = o.ComponentList;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is not T) list.RemoveAt(i);
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) KeepOnly<T>(kids[i].gameObject);
    }

    /// <summary>
    /// A name no object of the scene carries, active or not: <paramref name="baseName"/> itself when it
    /// is free, else "baseName (1)", "baseName (2)" and so on. The game finds objects by name, so every
    /// copy that can be selected needs one of its own. O(objects): for spawning, not for every frame.
    /// </summary>
    public string UniqueName(string baseName)
    {
        if (!NameInUse(baseName)) return baseName;
        for (int n = 1; ; n++)
        {
            string candidate = $"{baseName} ({n.ToString(System.Globalization.CultureInfo.InvariantCulture)})";
            if (!NameInUse(candidate)) return candidate;
        }
    }

    bool NameInUse(string name)
    {
        for (int i = 0; i < roots.Count; i++)
            if (NameIn(roots[i], name)) return true;
        return false;
    }

    static bool NameIn(SceneObject o, string name)
    {
        if (o.isDestroyed) return false;
        if (o.name == name) return true;
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (NameIn(kids[i].gameObject, name)) return true;
        return false;
    }

    /// <summary>Copies a template into the scene at a world position under a name no other object carries.</summary>
    public SceneObject InstantiateUniquelyNamed(Template template, Vector3 position, float angle = 0f)
    {
        string unique = UniqueName(template.name);
        var copy = Instantiate(template, position, angle);
        copy.name = unique;
        return copy;
    }

    /// <summary>Finds a template by name in the content.</summary>
    public Template? FindTemplate(string templateName) => content.FindTemplate(templateName);

    internal SceneObject CreateUnjoined(string objectName) => new(this, objectName);

    void Join(SceneObject root, SceneObject? parent)
    {
        if (parent == null) roots.Add(root);
        MarkAlive(root);
        bool parentActive = parent == null || parent.activeInHierarchy;
        Lifecycle.SetActiveFlags(root, parentActive);
        Lifecycle.WakeTree(root, parentActive);
        physics.OnTreeJoined(root);
        OnTransformWritten(root.transform);
    }

    static void MarkAlive(SceneObject o)
    {
        o.isAlive = true;
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) MarkAlive(kids[i].gameObject);
    }

    // ---- finding ------------------------------------------------------------------------------

    /// <summary>The first active object with this tag, in hierarchy order; null when none.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindIn(roots[i], tag, byTag: true);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first active object of this name, in hierarchy order; null when none.</summary>
    public SceneObject? Find(string objectName)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindIn(roots[i], objectName, byTag: false);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every active object of this tag.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        for (int i = 0; i < roots.Count; i++) CollectTagged(roots[i], tag, results);
    }

    /// <summary>Fills <paramref name="results"/> with every live component of type T on active objects.</summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < roots.Count; i++) CollectComponents(roots[i], results);
    }

    static SceneObject? FindIn(SceneObject o, string key, bool byTag)
    {
        if (!o.activeSelf || o.isDestroyed) return null;
        if (byTag ? o.tag == key : o.name == key) return o;
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var f = FindIn(kids[i].gameObject, key, byTag);
            if (f != null) return f;
        }
        return null;
    }

    static void CollectTagged(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.activeSelf || o.isDestroyed) return;
        if (o.tag == tag) results.Add(o);
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) CollectTagged(kids[i].gameObject, tag, results);
    }

    static void CollectComponents<T>(SceneObject o, List<T> results) where T : class
    {
        if (!o.activeSelf || o.isDestroyed) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].isRemoved) results.Add(t);
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) CollectComponents(kids[i].gameObject, results);
    }

    /// <summary>Visits every live object, roots first, depth first.</summary>
    public void ForEachObject(Action<SceneObject> visit)
    {
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], visit);
    }

    static void Visit(SceneObject o, Action<SceneObject> visit)
    {
        if (o.isDestroyed) return;
        visit(o);
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].gameObject, visit);
    }

    // ---- destroying -----------------------------------------------------------------------

    /// <summary>Destroys an object and its children at the end of this frame, or after a delay in seconds.</summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f)
    {
        if (target == null || target.isDestroyed || !target.isAlive) return;
        if (delaySeconds > 0f)
        {
            delayedDestroy.Add((target, time.timeAsDouble + delaySeconds));
            return;
        }
        target.isDestroyed = true;
        pendingDestroy.Add(target);
    }

    /// <summary>Removes a component at the end of this frame.</summary>
    public void Destroy(Component target)
    {
        if (target == null || target.isRemoved) return;
        pendingComponentDestroy.Add(target);
    }

    /// <summary>The scene's pool of copies of <paramref name="template"/>, made on first use.</summary>
    public ObjectPool Pool(Template template)
    {
        if (!pools.TryGetValue(template, out var pool))
        {
            pool = new ObjectPool(this, template);
            pools.Add(template, pool);
        }
        return pool;
    }

    /// <summary>
    /// Puts an object out of play: one taken from a pool goes back to it at once (switched off); any
    /// other is destroyed at the end of the frame, as <see cref="Destroy(SceneObject, float)"/> does.
    /// </summary>
    public void Recycle(SceneObject target)
    {
        if (target == null || target.isDestroyed || !target.isAlive) return;
        if (target.pool != null) target.pool.Give(target);
        else Destroy(target);
    }

    /// <summary>Keeps a root object (with its children) when another scene is loaded.</summary>
    public void DontDestroyOnLoad(SceneObject target)
    {
        target.transform.root.gameObject.survivesSceneLoad = true;
    }

    // ---- scene loading ----------------------------------------------------------------------

    /// <summary>Loads the named scene at the end of this frame.</summary>
    public void LoadScene(string sceneName) => pendingLoad = sceneName;

    /// <summary>Loads the named scene now; false (and nothing changes) when the content has no such scene.</summary>
    public bool LoadSceneNow(string sceneName)
    {
        var stored = content.FindScene(sceneName);
        if (stored == null)
        {
            services.log.Log($"Scene \"{sceneName}\" was not found in the content.");
            return false;
        }
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].survivesSceneLoad && !roots[i].isDestroyed) { roots[i].isDestroyed = true; pendingDestroy.Add(roots[i]); }
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            if (delayedDestroy[i].target.isDestroyed) delayedDestroy.RemoveAt(i);
        ApplyDestruction();
        pools.Clear();
        // Nothing of a visit survives it: the next scene starts at full speed, running.
        time.ResetSpeed();

        buildBuffer.Clear();
        stored.Build(this, buildBuffer);
        name = stored.name;
        // Every object of the scene exists before the first Awake, so Awake may look others up.
        for (int i = 0; i < buildBuffer.Count; i++)
        {
            roots.Add(buildBuffer[i]);
            MarkAlive(buildBuffer[i]);
            Lifecycle.SetActiveFlags(buildBuffer[i], true);
        }
        for (int i = 0; i < buildBuffer.Count; i++)
        {
            var root = buildBuffer[i];
            if (root.isDestroyed) continue;
            Lifecycle.WakeTree(root, true);
            physics.OnTreeJoined(root);
            OnTransformWritten(root.transform);
        }
        buildBuffer.Clear();
        return true;
    }

    /// <summary>
    /// Ends the scene for good, as the game closes: every object goes now, those kept across scene loads
    /// too, each with its <c>OnDisable</c> and <c>OnDestroy</c>. No frame runs on a closed scene.
    /// </summary>
    public void Close()
    {
        pendingLoad = null;
        delayedDestroy.Clear();
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].isDestroyed) { roots[i].isDestroyed = true; pendingDestroy.Add(roots[i]); }
        ApplyDestruction();
    }

    // ---- frame boundary -----------------------------------------------------------------------

    /// <summary>Applies the destruction queued this frame, then a pending scene load.</summary>
    internal void EndOfFrame()
    {
        double now = time.timeAsDouble;
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, due) = delayedDestroy[i];
            if (target.isDestroyed) { delayedDestroy.RemoveAt(i); continue; }
            if (due <= now + Time.Epsilon)
            {
                delayedDestroy.RemoveAt(i);
                target.isDestroyed = true;
                pendingDestroy.Add(target);
            }
        }
        ApplyDestruction();
        if (pendingLoad != null)
        {
            var next = pendingLoad;
            pendingLoad = null;
            LoadSceneNow(next);
        }
    }

    void ApplyDestruction()
    {
        // OnDestroy may destroy more; keep going until nothing is queued.
        while (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            for (int i = 0; i < pendingComponentDestroy.Count; i++)
            {
                var c = pendingComponentDestroy[i];
                if (c.isRemoved) continue;
                Lifecycle.TearDown(c);
                c.OwnerOrNull?.RemoveComponentNow(c);
                physics.OnComponentRemoved(c);
            }
            pendingComponentDestroy.Clear();

            for (int i = 0; i < pendingDestroy.Count; i++)
            {
                var o = pendingDestroy[i];
                if (!o.isAlive) continue;
                Lifecycle.TearDownTree(o);
                physics.OnTreeRemoved(o);
                if (o.transform.parent == null) roots.Remove(o);
                o.transform.DetachFromParentForDestroy();
                MarkDead(o);
            }
            pendingDestroy.Clear();
        }
        Lifecycle.CompactIfNeeded();
    }

    static void MarkDead(SceneObject o)
    {
        o.isAlive = false;
        o.isDestroyed = true;
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) MarkDead(kids[i].gameObject);
    }

    // ---- bookkeeping used by transforms and physics -----------------------------------------------

    internal void OnTransformWritten(Transform t)
    {
        if (t.writtenSinceSync) return;
        t.writtenSinceSync = true;
        writtenTransforms.Add(t);
    }

    /// <summary>The transforms scripts wrote since the physics last read them; the reader clears it.</summary>
    internal List<Transform> WrittenTransforms => writtenTransforms;

    internal void OnLayerChanged(SceneObject o) => physics.OnLayerChanged(o);

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => roots.IndexOf(o);
}
