using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// A spawn, a delete or a delete of everything: objects that leave play and come back. Out of play an
/// object is switched off, kept whole under its own name; back in play it is switched on again, in the
/// blackboard's lists at the places it had, with the velocities it had, and the decoration rule put back
/// between it and the others. A spawn is out of play while undone, a delete while done.
/// </summary>
internal sealed class RemovalCommand(bool isSpawn) : UndoCommand
{
    struct Placed
    {
        public SceneObject o;
        public int index;
    }

    struct Motion
    {
        public Rigidbody2D body;
        public Vector2 velocity;
        public float angularVelocity;
    }

    /// <summary>The objects, in the order of the spawned-object list when they left it.</summary>
    readonly List<Placed> objects = new();
    readonly List<Placed> decorations = new();
    readonly List<Motion> motions = new();

    /// <summary>What was selected when the delete came: selected again when it is undone.</summary>
    public SceneObject? selected;

    /// <summary>
    /// Gathers <paramref name="target"/> with the spawned objects that hang below it (what a ragdoll
    /// holds), or with null every spawned object.
    /// </summary>
    public void Collect(List<SceneObject> registry, SceneObject? target)
    {
        objects.Clear();
        if (target != null && !registry.Contains(target)) objects.Add(new Placed { o = target, index = -1 });
        for (int i = 0; i < registry.Count; i++)
        {
            var o = registry[i];
            if (o == null || Gone(o)) continue;
            if (target == null || o.transform.IsChildOf(target.transform)) objects.Add(new Placed { o = o, index = i });
        }
    }

    public override bool IsGone()
    {
        for (int i = 0; i < objects.Count; i++)
            if (!Gone(objects[i].o)) return false;
        return true;
    }

    public override void Undo(UndoHistoryScript history)
    {
        if (isSpawn) TakeOut(history);
        else
        {
            PutBack(history);
            if (selected != null && !Gone(selected)) history.Select(selected);
        }
    }

    public override void Redo(UndoHistoryScript history)
    {
        if (!isSpawn) TakeOut(history);
        else
        {
            PutBack(history);
            if (objects.Count > 0 && !Gone(objects[0].o)) history.Select(objects[0].o);
        }
    }

    public override void Forget(UndoHistoryScript history, bool wasDone)
    {
        if (isSpawn == wasDone) return;
        for (int i = 0; i < objects.Count; i++)
            if (!Gone(objects[i].o)) history.scene.Destroy(objects[i].o);
        objects.Clear();
        decorations.Clear();
        motions.Clear();
    }

    bool Holds(SceneObject o)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].o == o) return true;
        return false;
    }

    /// <summary>Takes the objects out of play: out of the blackboard's lists, then switched off.</summary>
    public void TakeOut(UndoHistoryScript history)
    {
        Unlist(history);
        SwitchOff(history);
    }

    /// <summary>Takes the objects out of the blackboard's lists and the selection, noting where they stood.</summary>
    public void Unlist(UndoHistoryScript history)
    {
        var data = history.blackboard;
        if (data == null) return;
        var registry = data.allObjectsInstantiated;
        for (int i = 0; i < objects.Count; i++)
        {
            var p = objects[i];
            p.index = registry.IndexOf(p.o);
            objects[i] = p;
        }
        // In the order of the list, so that putting them back in this order restores it.
        objects.Sort(static (a, b) => a.index.CompareTo(b.index));

        decorations.Clear();
        var list = data.decorationObjects;
        for (int i = 0; i < list.Count; i++)
            if (Holds(list[i])) decorations.Add(new Placed { o = list[i], index = i });

        for (int i = objects.Count - 1; i >= 0; i--)
            if (objects[i].index >= 0) registry.RemoveAt(objects[i].index);
        for (int i = decorations.Count - 1; i >= 0; i--) list.RemoveAt(decorations[i].index);
        for (int i = 0; i < objects.Count; i++)
            if (data.IsSelected(objects[i].o)) data.ClearSelection();
    }

    /// <summary>
    /// Switches the unlisted objects off, keeping their motion: a held item lets go of its hand first,
    /// and no delayed call of theirs stays due.
    /// </summary>
    public void SwitchOff(UndoHistoryScript history)
    {
        motions.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i].o;
            if (Gone(o)) continue;
            // An item held by a ragdoll that stays leaves the hand first, as the throw command lets it go.
            var parent = o.transform.parent;
            if (parent != null && !Holds(parent.root.gameObject))
            {
                UndoHistoryScript.LetGo(o);
                if (o.transform.parent != null) o.transform.SetParent(null, worldPositionStays: true);
            }
            if (o.transform.parent == null)
            {
                var bodies = history.BodiesOf(o);
                for (int b = 0; b < bodies.Count; b++)
                    motions.Add(new Motion { body = bodies[b], velocity = bodies[b].velocity, angularVelocity = bodies[b].angularVelocity });
                bodies.Clear();
            }
            history.CancelDelayedCalls(o);
        }
        for (int i = 0; i < objects.Count; i++)
            if (!Gone(objects[i].o)) objects[i].o.SetActive(false);
    }

    /// <summary>Switches the objects on again, back at their places in the blackboard's lists and in motion as they were.</summary>
    void PutBack(UndoHistoryScript history)
    {
        var data = history.blackboard;
        if (data == null) return;
        for (int i = 0; i < objects.Count; i++)
            if (!Gone(objects[i].o)) objects[i].o.SetActive(true);

        var registry = data.allObjectsInstantiated;
        for (int i = 0; i < objects.Count; i++)
        {
            var p = objects[i];
            if (p.index < 0 || Gone(p.o)) continue;
            registry.Insert(Math.Min(p.index, registry.Count), p.o);
        }
        var list = data.decorationObjects;
        for (int i = 0; i < decorations.Count; i++)
        {
            var p = decorations[i];
            if (!Gone(p.o)) list.Insert(Math.Min(p.index, list.Count), p.o);
        }
        decorations.Clear();

        // A switched-off body leaves the world; it comes back where its object lies, at rest, so the
        // motion it had is given back.
        for (int i = 0; i < motions.Count; i++)
        {
            var m = motions[i];
            if (m.body.isDestroyed) continue;
            m.body.velocity = m.velocity;
            m.body.angularVelocity = m.angularVelocity;
        }
        motions.Clear();

        for (int i = 0; i < objects.Count; i++)
            if (!Gone(objects[i].o)) history.RepairDecorations(objects[i].o);
    }
}
