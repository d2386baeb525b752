using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.UI;

public sealed partial class UiSystem
{
    /// <summary>One laid-out UI object, in draw order: parents before children, canvases back to front.</summary>
    struct Node
    {
        public SceneObject obj;
        public ScreenRect rect;

        /// <summary>What this object may show and be hit in: the window, narrowed by scroll views above it.</summary>
        public ScreenRect clip;

        /// <summary>One past the last node of this object's subtree.</summary>
        public int end;
        public float scale;
        public bool clipsChildren;
    }

    Node[] nodes = new Node[64];
    int nodeCount;

    /// <summary>The first node of the top-most modal canvas, or -1: nothing before it takes input.</summary>
    int modalFrom = -1;

    /// <summary>True while a modal canvas is laid out: keys and the pointer are its alone.</summary>
    public bool modalOpen => modalFrom >= 0;
    int screenHeight;

    /// <summary>How many UI objects the last layout placed.</summary>
    public int laidOutCount => nodeCount;

    /// <summary>Places every active canvas's objects for a window of this size.</summary>
    public void Layout(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        screenHeight = height;
        SortCanvases();
        nodeCount = 0;
        modalFrom = -1;
        var window = new ScreenRect(0, 0, width, height);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || IsNested(c)) continue;
            float scale = MathF.Max(1e-4f, c.ScaleFor(width, height));
            c.scaleFactor = scale;
            c.size = new Vector2(width / scale, height / scale);
            // Canvases are sorted back to front, so the last modal one is the top-most.
            if (c.modal) modalFrom = nodeCount;
            Visit(c.gameObject, new Vector4(0, 0, width / scale, height / scale), window, scale, isRoot: true);
        }
    }

    static bool IsNested(Canvas c) => c.transform.parent?.gameObject.GetComponentInParent<Canvas>() != null;

    void Visit(SceneObject o, Vector4 parent, ScreenRect clip, float scale, bool isRoot)
    {
        if (!o.activeInHierarchy || o.isDestroyed) return;
        RectTransform? rt = null;
        ScrollView? view = null;
        for (int k = 0; k < o.componentCount; k++)
        {
            var comp = o.GetComponentAt(k);
            if (comp.isDestroyed) continue;
            if (comp is RectTransform r) rt = r;
            else if (comp is ScrollView s && s.isActiveAndEnabled) view = s;
            else if (comp is Cutout cut) cut.scale = scale;
        }
        // A canvas fills the window whatever its own rectangle says.
        var rect = rt != null && !isRoot ? rt.Place(parent) : parent;
        if (rt != null && rt.scrolledBy is { } scroller && scroller.isActiveAndEnabled && scroller.viewRect.Z > 0)
            rect = scroller.Constrain(rt, rect, scroller.viewRect, scale);
        var screen = ToScreen(rect, scale);
        if (rt != null)
        {
            rt.canvasRect = rect;
            rt.screenRect = screen;
        }
        if (view != null)
        {
            view.viewRect = rect;
            // Code may hand a view its content at any time; the content learns its view here.
            if (view.content != null) view.content.scrolledBy = view;
        }

        if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        int index = nodeCount++;
        nodes[index] = new Node { obj = o, rect = screen, clip = clip, scale = scale, clipsChildren = view != null };
        var childClip = view != null ? clip.Intersect(screen) : clip;
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i).gameObject, rect, childClip, scale, isRoot: false);
        nodes[index].end = nodeCount;
    }

    /// <summary>Canvas units (y up from the bottom) to window pixels (y down from the top).</summary>
    ScreenRect ToScreen(Vector4 r, float scale) =>
        new(r.X * scale, screenHeight - (r.Y + r.W) * scale, r.Z * scale, r.W * scale);

    void SortCanvases()
    {
        // Few canvases, nearly always in order already: insertion sort, stable, no allocation.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.enableIndex < b.enableIndex;

    /// <summary>
    /// The top-most node whose component takes the pointer at <paramref name="p"/>, and the widget that
    /// handles it (the nearest one at or above the hit object that accepts pointers now). An open dropdown
    /// list lies over everything. Under a modal canvas the hit stops at it: where nothing of it takes the
    /// pointer, the canvas itself is hit, with no handler.
    /// </summary>
    int HitNode(Vector2 p, out IPointerHandler? handler)
    {
        handler = null;
        int lowest = Math.Max(0, modalFrom);
        if (openDropdown != null && openDropdown.isActiveAndEnabled)
        {
            for (int i = nodeCount - 1; i >= lowest; i--)
            {
                if (nodes[i].obj != openDropdown.gameObject) continue;
                if (((IUiRaycastTarget)openDropdown).Raycast(p, nodes[i].rect))
                {
                    handler = openDropdown;
                    return i;
                }
                break;
            }
        }
        for (int i = nodeCount - 1; i >= lowest; i--)
        {
            ref readonly var n = ref nodes[i];
            if (!n.clip.Contains(p)) continue;
            var o = n.obj;
            for (int k = 0; k < o.componentCount; k++)
            {
                var comp = o.GetComponentAt(k);
                if (comp is not IUiRaycastTarget target || !comp.isActiveAndEnabled || !target.Raycast(p, n.rect)) continue;
                handler = FindHandler(o);
                return i;
            }
        }
        return modalFrom;
    }

    static IPointerHandler? FindHandler(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            var obj = t.gameObject;
            for (int k = 0; k < obj.componentCount; k++)
                if (obj.GetComponentAt(k) is IPointerHandler h && h.acceptsPointer) return h;
            if (obj.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
