using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// Draws a scene's frame onto a surface: the main camera's clear colour, the world's sprites and
/// particles by sorting layer, order and creation, the light map over them, then the UI canvases.
/// The lists are kept between frames, so a steady frame allocates nothing.
/// </summary>
public sealed class SceneRenderer
{
    struct Entry : IComparable<Entry>
    {
        public int layer, order;
        public long created;
        public IWorldDrawable drawable;

        public int CompareTo(Entry other)
        {
            int c = layer.CompareTo(other.layer);
            if (c != 0) return c;
            c = order.CompareTo(other.order);
            return c != 0 ? c : created.CompareTo(other.created);
        }
    }

    Entry[] entries = new Entry[256];
    int entryCount;
    readonly List<Light2D> lights = new();

    /// <summary>How many sprites and emitters the last frame drew.</summary>
    public int drawnCount => entryCount;

    /// <summary>How many point and spot lights the last frame drew.</summary>
    public int lightCount { get; private set; }

    public void Render(Scene scene, IGraphics graphics)
    {
        int w = graphics.width, h = graphics.height;
        var camera = Camera.Main(scene);
        graphics.Clear(camera?.backgroundColor ?? Color.Black);

        entryCount = 0;
        lights.Clear();
        for (int i = 0; i < scene.rootCount; i++) Collect(scene.GetRoot(i));

        if (camera != null)
        {
            var view = camera.WorldToScreenMatrix(w, h);
            var span = entries.AsSpan(0, entryCount);
            span.Sort();
            for (int i = 0; i < span.Length; i++) span[i].drawable.Draw(graphics, view);
            DrawLights(graphics, view);
        }
        scene.ui.Draw(graphics);

        // Drop the references, so a destroyed object is not kept alive by the last frame.
        Array.Clear(entries, 0, entryCount);
        lights.Clear();
    }

    void DrawLights(IGraphics graphics, in Affine2 view)
    {
        var ambient = Color.White;
        bool anyGlobal = false;
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].lightType != Light2DType.Global) continue;
            // With several global lights the brightest wins, as switching one on should never darken the map.
            var a = lights[i].ambient;
            ambient = anyGlobal ? new Color(MathF.Max(ambient.r, a.r), MathF.Max(ambient.g, a.g), MathF.Max(ambient.b, a.b)) : a;
            anyGlobal = true;
        }
        lightCount = 0;
        // Under full ambient light the map multiplies by one everywhere: skip the pass.
        if (ambient.r >= 1f && ambient.g >= 1f && ambient.b >= 1f) return;
        graphics.BeginLights(ambient);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.lightType == Light2DType.Global || l.intensity <= 0f || l.outerRadius <= 0f) continue;
            graphics.DrawLight(l.ToScreen(view));
            lightCount++;
        }
        graphics.EndLights();
    }

    void Collect(SceneObject o)
    {
        if (!o.activeInHierarchy || o.isDestroyed) return;
        for (int i = 0; i < o.componentCount; i++)
        {
            var c = o.GetComponentAt(i);
            if (!c.enabled || c.isDestroyed) continue;
            if (c is IWorldDrawable d)
            {
                if (entryCount == entries.Length) Array.Resize(ref entries, entries.Length * 2);
                entries[entryCount++] = new Entry { layer = (int)d.drawLayer, order = d.drawOrder, created = d.creationIndex, drawable = d };
            }
            else if (c is Light2D light) lights.Add(light);
        }
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i).gameObject);
    }
}
