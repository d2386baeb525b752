using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>What a tree walk calls for each leaf whose box meets the query's.</summary>
internal interface ITreeQuery
{
    /// <summary>False stops the walk.</summary>
    bool Leaf(int proxy, int item);
}

/// <summary>What a ray walk calls for each leaf the ray's box reaches; returns the ray's new end (a fraction), 0 to stop.</summary>
internal interface ITreeRay
{
    float Leaf(int proxy, int item, Vector2 origin, Vector2 translation, float maxFraction);
}

/// <summary>
/// A bounding-volume tree of boxes that change: leaves hold fattened boxes of shapes, inner nodes the
/// union of their children. A leaf goes in beside the sibling that grows the tree's box surface least,
/// and every node on the way up is rebalanced by a rotation when one side grows two levels taller
/// than the other, so the tree stays about log2(n) deep whatever order shapes come and go in. Every
/// node also holds the layers of the leaves below it, so that a walk for some layers only passes by
/// the branches that hold none of them (a ragdoll's feet asking what ground lies below them need not
/// walk down through a crowd of other ragdolls' limbs).
/// </summary>
internal sealed class DynamicTree
{
    struct Node
    {
        public Aabb box;
        public int parent;
        public int child1, child2;
        /// <summary>0 for a leaf, -1 for a free node.</summary>
        public int height;
        public int item;
        /// <summary>A bit for the layer of each leaf below (the leaf's own, for a leaf).</summary>
        public uint layers;
        public readonly bool isLeaf => child1 < 0;
    }

    Node[] nodes = new Node[16];
    int root = -1;
    int freeList = -1;
    int nodeCount;
    int[] stack = new int[64];

    public DynamicTree()
    {
        LinkFree(0);
    }

    public int proxyCount { get; private set; }

    void LinkFree(int from)
    {
        for (int i = from; i < nodes.Length - 1; i++) { nodes[i].parent = i + 1; nodes[i].height = -1; }
        nodes[^1].parent = -1;
        nodes[^1].height = -1;
        freeList = from;
    }

    int Allocate()
    {
        if (freeList < 0)
        {
            int old = nodes.Length;
            Array.Resize(ref nodes, old * 2);
            LinkFree(old);
        }
        int id = freeList;
        freeList = nodes[id].parent;
        nodes[id] = new Node { parent = -1, child1 = -1, child2 = -1, height = 0, item = -1 };
        nodeCount++;
        return id;
    }

    void Free(int id)
    {
        nodes[id].parent = freeList;
        nodes[id].height = -1;
        freeList = id;
        nodeCount--;
    }

    public int Item(int proxy) => nodes[proxy].item;

    public int CreateProxy(in Aabb fatBox, int item, uint layers = ~0u)
    {
        int id = Allocate();
        nodes[id].box = fatBox;
        nodes[id].item = item;
        nodes[id].layers = layers;
        InsertLeaf(id);
        proxyCount++;
        return id;
    }

    public void DestroyProxy(int proxy)
    {
        RemoveLeaf(proxy);
        Free(proxy);
        proxyCount--;
    }

    /// <summary>Gives a leaf the layers of its shape anew, and the nodes above it theirs.</summary>
    public void SetLayers(int proxy, uint layers)
    {
        nodes[proxy].layers = layers;
        for (int index = nodes[proxy].parent; index >= 0; index = nodes[index].parent)
            nodes[index].layers = nodes[nodes[index].child1].layers | nodes[nodes[index].child2].layers;
    }

    /// <summary>Gives a leaf a new box and puts it back where that box fits best.</summary>
    public void MoveProxy(int proxy, in Aabb fatBox)
    {
        RemoveLeaf(proxy);
        nodes[proxy].box = fatBox;
        InsertLeaf(proxy);
    }

    void InsertLeaf(int leaf)
    {
        if (root < 0)
        {
            root = leaf;
            nodes[leaf].parent = -1;
            return;
        }
        var box = nodes[leaf].box;
        int index = root;
        while (!nodes[index].isLeaf)
        {
            int c1 = nodes[index].child1, c2 = nodes[index].child2;
            float area = nodes[index].box.perimeter;
            float combined = Aabb.Union(nodes[index].box, box).perimeter;
            // Cost of a new parent here, and the least the leaf adds further down.
            float cost = 2f * combined;
            float inherited = 2f * (combined - area);
            float cost1 = ChildCost(c1, box) + inherited;
            float cost2 = ChildCost(c2, box) + inherited;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 <= cost2 ? c1 : c2;
        }

        int sibling = index;
        int oldParent = nodes[sibling].parent;
        int newParent = Allocate();
        nodes[newParent].parent = oldParent;
        nodes[newParent].box = Aabb.Union(box, nodes[sibling].box);
        nodes[newParent].layers = nodes[leaf].layers | nodes[sibling].layers;
        nodes[newParent].height = nodes[sibling].height + 1;
        nodes[newParent].child1 = sibling;
        nodes[newParent].child2 = leaf;
        nodes[sibling].parent = newParent;
        nodes[leaf].parent = newParent;
        if (oldParent >= 0)
        {
            if (nodes[oldParent].child1 == sibling) nodes[oldParent].child1 = newParent;
            else nodes[oldParent].child2 = newParent;
        }
        else root = newParent;

        Refit(nodes[leaf].parent);
    }

    float ChildCost(int child, in Aabb box)
    {
        float grown = Aabb.Union(box, nodes[child].box).perimeter;
        return nodes[child].isLeaf ? grown : grown - nodes[child].box.perimeter;
    }

    void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = -1;
            return;
        }
        int parent = nodes[leaf].parent;
        int grand = nodes[parent].parent;
        int sibling = nodes[parent].child1 == leaf ? nodes[parent].child2 : nodes[parent].child1;
        if (grand >= 0)
        {
            if (nodes[grand].child1 == parent) nodes[grand].child1 = sibling;
            else nodes[grand].child2 = sibling;
            nodes[sibling].parent = grand;
            Free(parent);
            Refit(grand);
        }
        else
        {
            root = sibling;
            nodes[sibling].parent = -1;
            Free(parent);
        }
    }

    /// <summary>Walks up from a node, rebalancing and refitting boxes and heights.</summary>
    void Refit(int index)
    {
        while (index >= 0)
        {
            index = Balance(index);
            int c1 = nodes[index].child1, c2 = nodes[index].child2;
            nodes[index].height = 1 + Math.Max(nodes[c1].height, nodes[c2].height);
            nodes[index].box = Aabb.Union(nodes[c1].box, nodes[c2].box);
            nodes[index].layers = nodes[c1].layers | nodes[c2].layers;
            index = nodes[index].parent;
        }
    }

    /// <summary>Rotates the taller child up when the two sides differ by more than one level; returns the node now in this place.</summary>
    int Balance(int a)
    {
        if (nodes[a].isLeaf || nodes[a].height < 2) return a;
        int b = nodes[a].child1, c = nodes[a].child2;
        int balance = nodes[c].height - nodes[b].height;
        if (balance > 1) return RotateUp(a, c, b, rightSide: true);
        if (balance < -1) return RotateUp(a, b, c, rightSide: false);
        return a;
    }

    /// <summary>Lifts <paramref name="up"/> (a child of <paramref name="a"/>) into a's place; a keeps the other child and the shorter of up's children.</summary>
    int RotateUp(int a, int up, int other, bool rightSide)
    {
        int f = nodes[up].child1, g = nodes[up].child2;
        nodes[up].child1 = a;
        nodes[up].parent = nodes[a].parent;
        nodes[a].parent = up;
        int upParent = nodes[up].parent;
        if (upParent >= 0)
        {
            if (nodes[upParent].child1 == a) nodes[upParent].child1 = up;
            else nodes[upParent].child2 = up;
        }
        else root = up;

        // The taller grandchild stays under the lifted node, the shorter goes to a.
        int keep = nodes[f].height > nodes[g].height ? f : g;
        int give = keep == f ? g : f;
        nodes[up].child2 = keep;
        if (rightSide) nodes[a].child2 = give; else nodes[a].child1 = give;
        nodes[give].parent = a;
        nodes[a].box = Aabb.Union(nodes[other].box, nodes[give].box);
        nodes[a].layers = nodes[other].layers | nodes[give].layers;
        nodes[a].height = 1 + Math.Max(nodes[other].height, nodes[give].height);
        nodes[up].box = Aabb.Union(nodes[a].box, nodes[keep].box);
        nodes[up].layers = nodes[a].layers | nodes[keep].layers;
        nodes[up].height = 1 + Math.Max(nodes[a].height, nodes[keep].height);
        return up;
    }

    public int height => root < 0 ? 0 : nodes[root].height;

    /// <summary>
    /// Calls the query for every leaf whose box meets <paramref name="box"/> and whose layer is among
    /// <paramref name="layers"/>, in a fixed order for a given tree.
    /// </summary>
    public void Query<T>(in Aabb box, ref T query, uint layers = ~0u) where T : struct, ITreeQuery
    {
        if (root < 0) return;
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int id = stack[--top];
            ref var node = ref nodes[id];
            if ((node.layers & layers) == 0 || !node.box.Overlaps(box)) continue;
            if (node.isLeaf)
            {
                if (!query.Leaf(id, node.item)) return;
                continue;
            }
            if (top + 2 > stack.Length) Array.Resize(ref stack, stack.Length * 2);
            stack[top++] = node.child1;
            stack[top++] = node.child2;
        }
    }

    /// <summary>Walks the leaves of <paramref name="layers"/> a ray from <paramref name="origin"/> along <paramref name="translation"/> may hit; each leaf may shorten the ray.</summary>
    public void RayCast<T>(Vector2 origin, Vector2 translation, float maxFraction, ref T ray, uint layers = ~0u) where T : struct, ITreeRay
    {
        if (root < 0) return;
        var d = translation;
        float length = d.Length();
        if (length <= 0f) return;
        // The separating axis of the segment: its perpendicular.
        var v = Vec.Left(d / length);
        var absV = Vector2.Abs(v);
        var end = origin + maxFraction * d;
        var segBox = new Aabb(Vector2.Min(origin, end), Vector2.Max(origin, end));
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            int id = stack[--top];
            ref var node = ref nodes[id];
            if ((node.layers & layers) == 0 || !node.box.Overlaps(segBox)) continue;
            var c = 0.5f * (node.box.min + node.box.max);
            var h = 0.5f * (node.box.max - node.box.min);
            if (MathF.Abs(Vector2.Dot(v, origin - c)) - Vector2.Dot(absV, h) > 0f) continue;
            if (node.isLeaf)
            {
                float value = ray.Leaf(id, node.item, origin, translation, maxFraction);
                if (value == 0f) return;
                if (value > 0f && value < maxFraction)
                {
                    maxFraction = value;
                    end = origin + maxFraction * d;
                    segBox = new Aabb(Vector2.Min(origin, end), Vector2.Max(origin, end));
                }
                continue;
            }
            if (top + 2 > stack.Length) Array.Resize(ref stack, stack.Length * 2);
            stack[top++] = node.child1;
            stack[top++] = node.child2;
        }
    }
}
