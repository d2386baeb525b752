using System.Numerics;
using Ragyard.Platform.Input;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// A drag: the placement and motion of every body of the dragged tree (a ragdoll's parts, a prop and what
/// it carries) when the finger took hold and when it let go. Undo puts the tree back as it was taken
/// hold of, redo as it was let go, each with the velocities it had then.
/// </summary>
internal sealed class MoveCommand : UndoCommand
{
    /// <summary>Less than this between taking hold and letting go is a touch that selects, not a move.</summary>
    public const float LeastMove = 0.05f, LeastTurn = 3f;

    struct Pose
    {
        public Transform transform;
        public Rigidbody2D? body;
        public Vector3 position;
        public float angle;
        public Vector2 velocity;
        public float angularVelocity;
    }

    readonly List<Pose> before = new();
    readonly List<Pose> after = new();
    readonly Transform grabbed;
    Vector3 grabbedFrom, grabbedTo;
    float grabbedAngleFrom, grabbedAngleTo;

    public MoveCommand(SceneObject root, FingerDrag drag)
    {
        this.root = root;
        grabbed = drag.transform;
    }

    /// <summary>The root of the tree the drag moved: the object itself, or the ragdoll a part or a held item belongs to.</summary>
    public SceneObject root { get; }

    public override bool IsGone() => Gone(root) || !root.activeInHierarchy;

    public void Capture(UndoHistoryScript history, bool after)
    {
        var poses = after ? this.after : before;
        poses.Clear();
        poses.Add(PoseOf(root.transform, root.GetComponent<Rigidbody2D>()));
        var bodies = history.BodiesOf(root);
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].gameObject != root) poses.Add(PoseOf(bodies[i].transform, bodies[i]));
        bodies.Clear();
        if (after) { grabbedTo = grabbed.position; grabbedAngleTo = grabbed.angle; }
        else { grabbedFrom = grabbed.position; grabbedAngleFrom = grabbed.angle; }
    }

    /// <summary>The part the finger held went far enough, or turned far enough, to count as a move.</summary>
    public bool Moved()
    {
        var d = grabbedTo - grabbedFrom;
        return new Vector2(d.X, d.Y).Length() >= LeastMove || MathF.Abs(grabbedAngleTo - grabbedAngleFrom) >= LeastTurn;
    }

    public override void Undo(UndoHistoryScript history) => Apply(history, before);

    public override void Redo(UndoHistoryScript history) => Apply(history, after);

    static Pose PoseOf(Transform t, Rigidbody2D? body) => new()
    {
        transform = t,
        body = body,
        position = t.position,
        angle = t.angle,
        velocity = body?.velocity ?? Vector2.Zero,
        angularVelocity = body?.angularVelocity ?? 0f,
    };

    void Apply(UndoHistoryScript history, List<Pose> poses)
    {
        // Parents come before their children, so each child is placed after the parent that carries it.
        for (int i = 0; i < poses.Count; i++)
        {
            var p = poses[i];
            if (Gone(p.transform.gameObject)) continue;
            p.transform.position = p.position;
            p.transform.angle = p.angle;
        }
        for (int i = 0; i < poses.Count; i++)
        {
            var body = poses[i].body;
            if (body == null || body.isDestroyed) continue;
            body.velocity = poses[i].velocity;
            body.angularVelocity = poses[i].angularVelocity;
        }
        history.Select(root);
    }
}
