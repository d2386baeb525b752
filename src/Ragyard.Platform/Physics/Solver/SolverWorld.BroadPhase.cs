using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

// The broad phase: boxes of moving shapes follow their bodies, and shapes whose box moved look for new partners.
internal sealed partial class SolverWorld
{
    int[] moveBuffer = new int[64];
    int moveCount;

    void QueueMoved(int s)
    {
        ref var sh = ref shapes[s];
        if (sh.moved) return;
        sh.moved = true;
        if (moveCount == moveBuffer.Length) Array.Resize(ref moveBuffer, moveBuffer.Length * 2);
        moveBuffer[moveCount++] = s;
    }

    /// <summary>
    /// Each awake body's shapes get the box they will sweep in this step (their motion at the current
    /// velocity, turning included); a box that leaves its fattened box is fattened again around it and
    /// queued. Sweeping the box is what lets a fast body meet a plank it would pass in one step: the
    /// pair is found now, and the narrow phase keeps a speculative point as far out as the body can go.
    /// </summary>
    void UpdateBroadPhase(float dt)
    {
        for (int k = 0; k < awakeCount; k++)
        {
            int i = awakeList[k];
            ref var b = ref bodies[i];
            var sweep = b.velocity * dt;
            float turn = MathF.Abs(b.angularVelocity) * dt * b.extent;
            for (int s = b.shapeList; s >= 0; s = shapes[s].nextShape)
            {
                ref var sh = ref shapes[s];
                if (sh.proxy < 0 || sh.inStaticTree) continue;
                var box = ShapeBox(s, b.pose).Swept(sweep).Grown(turn);
                sh.box = box;
                if (sh.fatBox.Contains(box)) continue;
                sh.fatBox = box.Grown(AabbMargin);
                movingTree.MoveProxy(sh.proxy, sh.fatBox);
                QueueMoved(s);
            }
        }
        FindNewPairs();
    }

    struct PairFinder : ITreeQuery
    {
        public SolverWorld world;
        public int shape;

        public readonly bool Leaf(int proxy, int item)
        {
            world.TryPair(shape, item);
            return true;
        }
    }

    void FindNewPairs()
    {
        var finder = new PairFinder { world = this };
        for (int k = 0; k < moveCount; k++)
        {
            int s = moveBuffer[k];
            ref var sh = ref shapes[s];
            sh.moved = false;
            if (!sh.alive || sh.proxy < 0 || sh.isSensor) continue;
            finder.shape = s;
            var box = sh.fatBox;
            // Only layers this shape's layer meets can make a contact with it.
            uint meets = (uint)layerMasks[sh.layer];
            movingTree.Query(box, ref finder, meets);
            if (!sh.inStaticTree) staticTree.Query(box, ref finder, meets);
        }
        moveCount = 0;
    }

    void TryPair(int a, int b)
    {
        if (a == b) return;
        ref var sa = ref shapes[a];
        ref var sb = ref shapes[b];
        if (sa.body == sb.body) return;
        ulong key = PairTable.Key(a, b);
        if (contactTable.Contains(key)) return;
        if (!ShouldCollide(a, b)) return;
        CreateContact(a, b, key);
    }

    /// <summary>Wakes the sleeping bodies whose boxes meet a box of the moving tree.</summary>
    void WakeInBox(DynamicTree tree, in Aabb box)
    {
        var waker = new Waker { world = this };
        tree.Query(box, ref waker);
    }

    struct Waker : ITreeQuery
    {
        public SolverWorld world;

        public readonly bool Leaf(int proxy, int item)
        {
            world.WakeIsland(world.shapes[item].body);
            return true;
        }
    }
}
