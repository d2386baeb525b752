using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

// Which joints get the extra passes that settle a landing: those of the jointed bodies a landing or a hit reached.
internal sealed partial class SolverWorld
{
    // Steps are counted in an int, as the bodies keep them: it wraps after a year of play at 60 steps a
    // second, and the differences below, taken across the wrap, stay right.
    int stepsTaken;
    /// <summary>The latest step any body landed in or was hit for: most steps of a quiet world have none, and skip the groups.</summary>
    int lastLanding;

    // While this step's joints are gathered: per body slot, the step its group was made in, its parent
    // in the union of bodies joined by joints, and per root whether a landing reached that group.
    int[] groupStep = new int[64];
    int[] jointGroup = new int[64];
    bool[] groupLands = new bool[64];
    // Per joint to solve (in jointOrder): whether it gets the extra passes.
    bool[] jointLands = new bool[64];
    bool anyJointLands;

    /// <summary>
    /// Marks the moving bodies of a contact whose bodies close on each other faster than the speed at
    /// which restitution begins: a landing, a hit. Only how the bodies themselves move counts, not how
    /// they turn: a limb its muscle swings closes its contacts that fast at the tip in nearly every
    /// step, and the extra passes are for the impulse of a whole body stopped at once.
    /// </summary>
    void MarkLanding(Vector2 normal, ref SolverBody a, ref SolverBody b, bool aMoves, bool bMoves)
    {
        if (Vector2.Dot(normal, b.velocity - a.velocity) >= -RestitutionThreshold) return;
        if (aMoves) a.landedAt = stepsTaken;
        if (bMoves) b.landedAt = stepsTaken;
        lastLanding = stepsTaken;
    }

    /// <summary>
    /// Marks a body whose velocity a force or an impulse changes in one step by more than a landing's
    /// speed: a blast, a bullet's push. It throws the chain as a landing stops it.
    /// </summary>
    void MarkHit(Vector2 velocityChange, ref SolverBody b, int step)
    {
        if (velocityChange.LengthSquared() <= RestitutionThreshold * RestitutionThreshold) return;
        b.landedAt = step;
        if (step - lastLanding > 0) lastLanding = step;
    }

    bool Landed(in SolverBody b) => b.landedAt != 0 && stepsTaken - b.landedAt <= 1;

    /// <summary>
    /// Picks the joints of this step that get the extra passes: every joint of a group of bodies joined
    /// by joints (a ragdoll, with what it holds) one of whose bodies landed in this step or the last,
    /// whose warm start carries the landing's impulses. A landing elsewhere changes nothing here.
    /// </summary>
    void FindLandingJoints()
    {
        anyJointLands = false;
        if (jointGroup.Length < bodyCount)
        {
            jointGroup = new int[Math.Max(bodyCount, jointGroup.Length * 2)];
            groupLands = new bool[jointGroup.Length];
            Array.Resize(ref groupStep, jointGroup.Length);
        }
        if (jointLands.Length < jointSolveCount) jointLands = new bool[Math.Max(jointSolveCount, jointLands.Length * 2)];
        if (lastLanding == 0 || stepsTaken - lastLanding > 1)
        {
            Array.Clear(jointLands, 0, jointSolveCount);
            return;
        }
        for (int k = 0; k < jointSolveCount; k++)
        {
            ref var jt = ref joints[jointOrder[k]];
            int a = Join(jt.bodyA), b = Join(jt.bodyB);
            // Static and kinematic bodies join no group: a platform would join everything on it.
            if (a == b || bodies[jt.bodyA].kind != BodyKind.Dynamic || bodies[jt.bodyB].kind != BodyKind.Dynamic) continue;
            int low = Math.Min(a, b), high = Math.Max(a, b);
            jointGroup[high] = low;
            groupLands[low] |= groupLands[high];
        }
        for (int k = 0; k < jointSolveCount; k++)
        {
            ref var jt = ref joints[jointOrder[k]];
            // A joint's group is its dynamic body's; a static or kinematic body joins no group.
            int body = bodies[jt.bodyB].kind == BodyKind.Dynamic ? jt.bodyB : jt.bodyA;
            bool lands = groupLands[Group(body)];
            jointLands[k] = lands;
            anyJointLands |= lands;
        }
    }

    /// <summary>Whether the last step gave a joint the extra passes of a landing.</summary>
    internal bool SettlesLanding(JointHandle h)
    {
        for (int k = 0; k < jointSolveCount; k++)
            if (jointOrder[k] == h.index) return jointLands[k];
        return false;
    }

    /// <summary>A body's group, made for it (with whether it landed) the first time this step's joints meet it.</summary>
    int Join(int body)
    {
        if (groupStep[body] == stepsTaken) return Group(body);
        groupStep[body] = stepsTaken;
        jointGroup[body] = body;
        groupLands[body] = Landed(bodies[body]);
        return body;
    }

    int Group(int body)
    {
        while (jointGroup[body] != body)
        {
            jointGroup[body] = jointGroup[jointGroup[body]];
            body = jointGroup[body];
        }
        return body;
    }
}
