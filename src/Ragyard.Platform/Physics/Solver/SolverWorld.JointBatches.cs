using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

// Joints solved as many at a time as a vector has lanes, in an order that gives the same numbers as
// solving them one by one in slot order.
internal sealed partial class SolverWorld
{
    /// <summary>
    /// Whether the joints are solved in wide batches; off, one by one in slot order. Both give the
    /// same bits: a batch only ever holds joints that the one-by-one order could have solved in any order.
    /// </summary>
    internal bool wideJoints = true;

    WideJoint[] jointBatches = new WideJoint[8];
    // Per batch: whether its joints get a landing's extra passes (a batch holds such joints only, or none).
    bool[] batchLands = new bool[8];
    int jointBatchCount;
    // Per lane: the joint, the bodies read, and the bodies written back (-1 for a static or kinematic one).
    int[] batchJoint = new int[8 * 16], batchA = new int[8 * 16], batchB = new int[8 * 16];
    int[] batchWritesA = new int[8 * 16], batchWritesB = new int[8 * 16];

    // Per body slot: one more than the level of the last joint seen on it (0: none yet).
    int[] bodyJointLevel = new int[64];
    // Per joint: the part of its level it is batched in (2 × level, and + 1 unless it gets a
    // landing's extra passes); per part, its size and then where its batches start.
    int[] jointPart = new int[64];
    int[] levelSizes = new int[32];

    /// <summary>
    /// Levels the joints of this step and packs each level into wide batches. A joint's level is one
    /// more than the highest level among the earlier joints (in slot order) that share a dynamic body
    /// with it. So the joints of a level share no body with each other, and of two joints sharing a body
    /// the earlier one always has the lower level: solving the levels in turn reads and writes every
    /// body in the same order as solving the joints one by one, and gives the same bits. Static and
    /// kinematic bodies are read, never written, so they order nothing. What this buys is independence
    /// within a level: a chain of joints, each waiting on the last one's bodies, becomes eight chains at once.
    /// Within a level the joints that get a landing's extra passes fill batches of their own, so that
    /// those passes solve only them.
    /// </summary>
    void BatchJoints(float h)
    {
        jointBatchCount = 0;
        if (!wideJoints || jointSolveCount == 0) return;
        if (bodyJointLevel.Length < bodyCount) bodyJointLevel = new int[Math.Max(bodyCount, bodyJointLevel.Length * 2)];
        else Array.Clear(bodyJointLevel, 0, bodyCount);
        if (jointPart.Length < jointSolveCount) jointPart = new int[Math.Max(jointSolveCount, jointPart.Length * 2)];
        int levels = 0;
        for (int k = 0; k < jointSolveCount; k++)
        {
            ref var jt = ref joints[jointOrder[k]];
            bool aMoves = bodies[jt.bodyA].kind == BodyKind.Dynamic, bMoves = bodies[jt.bodyB].kind == BodyKind.Dynamic;
            int level = Math.Max(aMoves ? bodyJointLevel[jt.bodyA] : 0, bMoves ? bodyJointLevel[jt.bodyB] : 0);
            if (aMoves) bodyJointLevel[jt.bodyA] = level + 1;
            if (bMoves) bodyJointLevel[jt.bodyB] = level + 1;
            int part = 2 * level + (jointLands[k] ? 0 : 1);
            jointPart[k] = part;
            if (level == levels)
            {
                if (2 * levels == levelSizes.Length) Array.Resize(ref levelSizes, levelSizes.Length * 2);
                levelSizes[2 * levels] = levelSizes[2 * levels + 1] = 0;
                levels++;
            }
            levelSizes[part]++;
        }

        // Each part of a level starts a batch of its own; within it, joints keep slot order lane by lane.
        int lanes = Vector<float>.Count;
        int batches = 0;
        for (int p = 0; p < 2 * levels; p++)
        {
            int size = levelSizes[p];
            levelSizes[p] = batches * lanes;
            batches += (size + lanes - 1) / lanes;
        }
        if (jointBatches.Length < batches)
        {
            int size = Math.Max(batches, jointBatches.Length * 2);
            jointBatches = new WideJoint[size];
            batchLands = new bool[size];
            batchJoint = new int[size * lanes];
            batchA = new int[size * lanes];
            batchB = new int[size * lanes];
            batchWritesA = new int[size * lanes];
            batchWritesB = new int[size * lanes];
        }
        jointBatchCount = batches;
        for (int slot = 0; slot < batches * lanes; slot++) batchJoint[slot] = -1;
        for (int k = 0; k < jointSolveCount; k++)
        {
            int slot = levelSizes[jointPart[k]]++;
            batchJoint[slot] = jointOrder[k];
            batchLands[slot / lanes] = jointLands[k];
        }
        // Slots first, then the batches in order, each filled whole before the next.
        for (int slot = 0; slot < batches * lanes; slot++)
        {
            int j = batchJoint[slot];
            ref var batch = ref jointBatches[slot / lanes];
            if (j < 0)
            {
                batch.Clear(slot % lanes);
                batchA[slot] = batchB[slot] = batchWritesA[slot] = batchWritesB[slot] = -1;
                continue;
            }
            ref var jt = ref joints[j];
            ref readonly var sa = ref states[jt.bodyA];
            ref readonly var sb = ref states[jt.bodyB];
            batch.Set(slot % lanes, jt, h, sa.invInertia + sb.invInertia);
            batchA[slot] = jt.bodyA;
            batchB[slot] = jt.bodyB;
            batchWritesA[slot] = bodies[jt.bodyA].kind == BodyKind.Dynamic ? jt.bodyA : -1;
            batchWritesB[slot] = bodies[jt.bodyB].kind == BodyKind.Dynamic ? jt.bodyB : -1;
        }
    }

    void WarmStartJoints()
    {
        if (jointBatchCount == 0)
        {
            for (int k = 0; k < jointSolveCount; k++) JointSolver.WarmStart(ref joints[jointOrder[k]], states);
            return;
        }
        int lanes = Vector<float>.Count;
        for (int k = 0; k < jointBatchCount; k++)
            WideJointSolver.WarmStart(ref jointBatches[k], states, batchA, batchB, batchWritesA, batchWritesB, k * lanes);
    }

    /// <summary>One pass over this step's joints; <paramref name="landingsOnly"/> over those a landing reached.</summary>
    void SolveJoints(float h, float invH, bool useBias, in Softness jointSoft, in Softness limitSoft, bool landingsOnly = false)
    {
        if (jointBatchCount == 0)
        {
            for (int k = 0; k < jointSolveCount; k++)
                if (!landingsOnly || jointLands[k]) JointSolver.Solve(ref joints[jointOrder[k]], states, h, invH, useBias, jointSoft, limitSoft);
            return;
        }
        int lanes = Vector<float>.Count;
        for (int k = 0; k < jointBatchCount; k++)
            if (!landingsOnly || batchLands[k]) WideJointSolver.Solve(ref jointBatches[k], states, batchA, batchB, batchWritesA, batchWritesB, k * lanes, invH, useBias, jointSoft, limitSoft);
    }

    /// <summary>Gives the batches' accumulated impulses back to their joints, for the next step's warm start.</summary>
    void StoreJointImpulses()
    {
        int lanes = Vector<float>.Count;
        for (int slot = 0; slot < jointBatchCount * lanes; slot++)
        {
            int j = batchJoint[slot];
            if (j >= 0) jointBatches[slot / lanes].Store(slot % lanes, ref joints[j]);
        }
    }
}
