using System.Numerics;

namespace Ragyard.Platform.Scenes;

/// <summary>
/// Copies of one template kept for reuse, for things the game makes many times a second (bullets, blood
/// splashes): a copy handed back is switched off and kept as a root, and the next <see cref="Take"/>
/// switches it on again at the new place instead of building the template anew, so a steady stream
/// of them costs nothing once the pool holds as many as are ever out at once. A pooled copy is woken
/// once; its components hear <c>OnDisable</c> when it goes back and <c>OnEnable</c> when it comes out,
/// so whatever must start afresh for each use starts in <c>OnEnable</c>. A copy destroyed while it was
/// out (with the parent it hung under) is simply never reused.
/// </summary>
/// <remarks>Reached through <see cref="Scene.Pool"/>: one pool per template per scene, gone with its scene.</remarks>
public sealed class ObjectPool
{
    readonly Scene scene;
    // Room from the start for the copies a burst hands back at once (a volley of splashes).
    readonly Stack<SceneObject> free = new(64);
    Vector2 madeScale;
    bool madeAny;

    internal ObjectPool(Scene scene, Template template)
    {
        this.scene = scene;
        this.template = template;
    }

    public Template template { get; }

    /// <summary>Copies handed back and waiting to be taken again.</summary>
    public int freeCount => free.Count;

    /// <summary>
    /// A copy of the template at a world position and angle (under a parent if given), at the template's
    /// own scale: one handed back earlier when there is one, a new one otherwise.
    /// </summary>
    public SceneObject Take(Vector3 position, float angle = 0f, Transform? parent = null)
    {
        while (free.Count > 0)
        {
            var o = free.Pop();
            o.inPool = false;
            if (o.isDestroyed || !o.isAlive) continue;
            var t = o.transform;
            if (parent != null) t.SetParent(parent, worldPositionStays: false);
            t.localScale = madeScale;
            t.position = position;
            t.angle = angle;
            o.SetActive(true);
            return o;
        }
        var made = scene.Instantiate(template, position, angle, parent);
        made.pool = this;
        if (!madeAny)
        {
            madeAny = true;
            madeScale = made.transform.localScale;
        }
        return made;
    }

    /// <summary>Takes a copy back: switched off, a root again, kept for the next <see cref="Take"/>. A copy given twice is kept once.</summary>
    internal void Give(SceneObject o)
    {
        if (o.inPool || o.isDestroyed) return;
        o.SetActive(false);
        if (o.transform.parent != null) o.transform.SetParent(null, worldPositionStays: true);
        o.inPool = true;
        free.Push(o);
    }
}
