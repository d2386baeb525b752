namespace Ragyard.Platform.Scenes;

/// <summary>
/// An object of the scene graph: a name, a tag, a layer, an active flag, a <see cref="Transform"/> and
/// ordered components. Objects are made only by instantiating a template or loading a scene, and
/// removed only by destroying them.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> components = new();
    bool activeSelfFlag = true;
    bool activeInHierarchyFlag;
    string objectTag = Untagged;
    int objectLayer;

    internal SceneObject(Scene scene, string name)
    {
        this.scene = scene;
        this.name = name;
        transform = new Transform(this);
    }

    public Scene scene { get; }
    public Transform transform { get; }
    public string name { get; set; }

    /// <summary>Compared exactly and case-sensitively.</summary>
    public string tag
    {
        get => objectTag;
        set => objectTag = value ?? Untagged;
    }

    /// <summary>Physics layer, 0..31.</summary>
    public int layer
    {
        get => objectLayer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (objectLayer == value) return;
            objectLayer = value;
            if (isAlive) scene.OnLayerChanged(this);
        }
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;

    /// <summary>True once this object joined the scene and until it is destroyed.</summary>
    public bool isAlive { get; internal set; }

    /// <summary>Marked for destruction at the end of this frame (or already gone).</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>The pool this copy was taken from, or null for an object that belongs to none.</summary>
    internal ObjectPool? pool;

    /// <summary>Handed back to its pool and waiting there, switched off.</summary>
    internal bool inPool;

    /// <summary>Kept when another scene is loaded (only root objects can be kept).</summary>
    public bool survivesSceneLoad { get; internal set; }

    public int componentCount => components.Count;
    public Component GetComponentAt(int index) => components[index];
    internal List<Component> ComponentList => components;

    public bool CompareTag(string t) => objectTag == t;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        if (!isAlive) return;
        bool parentActive = transform.parent?.gameObject.activeInHierarchyFlag ?? true;
        scene.Lifecycle.PropagateActive(this, parentActive && value);
    }

    internal void SetActiveSelfUnnotified(bool value) => activeSelfFlag = value;
    internal void SetActiveInHierarchyFlag(bool value) => activeInHierarchyFlag = value;

    // ---- components ----------------------------------------------------------------------

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].isRemoved) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].isRemoved) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].isRemoved) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object or its active descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchyFlag || !isAlive)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        var kids = transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].gameObject;
            if (!includeInactive && !child.activeSelfFlag) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelfFlag) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].isRemoved) results.Add(t);
        var kids = transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>The first component of type T on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Adds a component at run time; it wakes at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        var c = AddComponentUnawakened(type);
        if (isAlive) scene.Lifecycle.OnComponentAdded(c);
        return c;
    }

    /// <summary>Creates and links a component without waking it: for building trees from content.</summary>
    internal Component AddComponentUnawakened(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        var c = ComponentTypeInfo.Get(type).Create();
        c.Attach(this);
        components.Add(c);
        return c;
    }

    internal void RemoveComponentNow(Component c) => components.Remove(c);

    internal void OnParentChanged()
    {
        if (!isAlive) return;
        bool parentActive = transform.parent?.gameObject.activeInHierarchyFlag ?? true;
        scene.Lifecycle.PropagateActive(this, parentActive && activeSelfFlag);
        for (int i = 0; i < components.Count; i++) components[i].OnHierarchyChangedInternal();
    }

    /// <summary>The path from the root, names joined by '/'.</summary>
    public string path
    {
        get
        {
            var p = transform.parent;
            return p == null ? name : p.gameObject.path + "/" + name;
        }
    }

    public override string ToString() => $"SceneObject({path})";
}
