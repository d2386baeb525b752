#pragma warning disable IDE1006
using Ragyard.Game.Controls;
using Ragyard.Platform.Input;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// The map's undo history, on the canvas beside the blackboard and the controls. The commands record
/// themselves where the game carries them out (a palette spawn, the two deletes, the end of a drag, the
/// freeze, turn, rotate and decoration buttons); Ctrl+Z takes the last one back and Ctrl+Y (or
/// Ctrl+Shift+Z) does it again, up to <see cref="Depth"/> steps. A new command drops what was undone.
/// </summary>
/// <remarks>
/// A deleted object is not destroyed while its delete can still be undone: it is switched off and kept
/// in its command, so undoing brings back the very object, with its template, placement and whole
/// state (a ragdoll's state, health and blood; what it holds; arrows stuck in it), under its own name,
/// and the selection and the blackboard's lists hold it again, at the place in the spawning order it
/// had. Only when its command falls off the history (or off the redo side) is it destroyed for real.
/// The history belongs to the map visit: another map builds a new canvas, and the old one's switched-off
/// objects go with the old scene.
/// <para>
/// A delete takes its objects out of the blackboard's lists at once, as it always did, and switches
/// them off at the end of the frame, where a destruction would have happened.
/// The keys are read in <c>Update</c> and the steps are taken in <c>LateUpdate</c>, after every update
/// and routine of the frame and just before the destruction at its end, so that no script sees an
/// object come or go half-way through its frame; the bodies reach the world at the next step's sync.
/// A frame without an edit allocates nothing here.
/// </para>
/// </remarks>
public sealed class UndoHistoryScript : Component
{
    /// <summary>How many commands can be undone one after another.</summary>
    public const int Depth = 64;

    /// <summary>Commands done, oldest first.</summary>
    readonly List<UndoCommand> done = new();

    /// <summary>Commands undone, the one undone last at the end.</summary>
    readonly List<UndoCommand> undone = new();

    /// <summary>Deletes of this frame, whose objects are switched off at its end.</summary>
    readonly List<RemovalCommand> switchingOff = new();

    readonly List<Rigidbody2D> bodies = new();
    readonly List<Collider2D> ownColliders = new();
    readonly List<Collider2D> otherColliders = new();
    readonly List<Component> components = new();

    TemporaryDataScript? data;
    GameUIScript? controls;
    MoveCommand? dragging;
    Action<FingerDrag>? dragStarted;
    Action<FingerDrag>? dragEnded;
    int undoRequests;
    int redoRequests;
    bool replaying;

    /// <summary>Commands that Ctrl+Z can take back now.</summary>
    public int undoCount => done.Count;

    /// <summary>Commands that Ctrl+Y can do again now.</summary>
    public int redoCount => undone.Count;

    internal TemporaryDataScript? blackboard => data;
    internal GameUIScript? gameUIScript => controls;

    protected override void Awake()
    {
        data = gameObject.GetComponent<TemporaryDataScript>();
        controls = gameObject.GetComponent<GameUIScript>();
        dragStarted = OnDragStarted;
        dragEnded = OnDragEnded;
    }

    protected override void Update()
    {
        // Under a screen-covering ad the keys do nothing, as every other key.
        if (scene.ui.modalOpen) return;
        var input = Input;
        if (!input.GetKey(Key.LeftControl) && !input.GetKey(Key.RightControl)) return;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Z))
        {
            if (shift) redoRequests++;
            else undoRequests++;
        }
        if (input.GetKeyDown(Key.Y)) redoRequests++;
    }

    protected override void LateUpdate()
    {
        if (switchingOff.Count > 0)
        {
            replaying = true;
            try
            {
                for (int i = 0; i < switchingOff.Count; i++) switchingOff[i].SwitchOff(this);
            }
            finally
            {
                replaying = false;
                switchingOff.Clear();
            }
        }
        // A step in the middle of a drag would pull the object away from the finger; the keys wait for none.
        if (dragging != null) undoRequests = redoRequests = 0;
        for (; undoRequests > 0; undoRequests--) Undo();
        for (; redoRequests > 0; redoRequests--) Redo();
    }

    /// <summary>Asks for one undo step at the end of this frame, as Ctrl+Z does.</summary>
    public void RequestUndo() => undoRequests++;

    /// <summary>Asks for one redo step at the end of this frame, as Ctrl+Y does.</summary>
    public void RequestRedo() => redoRequests++;

    /// <summary>The history of the map's canvas, or null in a scene without one (a test bench).</summary>
    internal static UndoHistoryScript? Of(TemporaryDataScript? data) => data?.gameObject.GetComponent<UndoHistoryScript>();

    // ---- recording ---------------------------------------------------------------------------------------

    /// <summary>An object came out of the palette; it is in the blackboard's list already.</summary>
    public void RecordSpawn(SceneObject spawned)
    {
        if (replaying || data == null) return;
        var command = new RemovalCommand(isSpawn: true);
        command.Collect(data.allObjectsInstantiated, spawned);
        Push(command);
    }

    /// <summary>Deletes <paramref name="target"/> (and what it holds) so that undo can bring it back.</summary>
    public void Delete(SceneObject target)
    {
        if (data == null) return;
        var command = new RemovalCommand(isSpawn: false) { selected = data.IsSelected(target) ? target : null };
        command.Collect(data.allObjectsInstantiated, target);
        Remove(command);
    }

    /// <summary>Deletes every spawned object so that one undo brings them all back.</summary>
    public void DeleteAll()
    {
        if (data == null) return;
        var command = new RemovalCommand(isSpawn: false) { selected = data.SelectedObject() };
        command.Collect(data.allObjectsInstantiated, null);
        Remove(command);
    }

    // The lists let go of the objects at once, as the delete always did; switching them off is a
    // structural change and waits for the end of the frame, as a destruction would.
    void Remove(RemovalCommand command)
    {
        command.Unlist(this);
        switchingOff.Add(command);
        Push(command);
    }

    /// <summary>One of the switching commands was carried out on <paramref name="target"/>.</summary>
    public void Record(UndoToggle toggle, SceneObject target)
    {
        if (!replaying) Push(new ToggleCommand(toggle, target));
    }

    /// <summary>The rotate command turned <paramref name="target"/> by <paramref name="steps"/> steps.</summary>
    public void RecordRotation(SceneObject target, int steps)
    {
        if (!replaying && steps != 0) Push(new RotationCommand(target, steps));
    }

    /// <summary>Records the drags of <paramref name="drag"/>'s object as moves of the tree it belongs to.</summary>
    public void Watch(FingerDrag? drag)
    {
        if (drag == null || dragStarted == null) return;
        drag.dragStarted += dragStarted;
        drag.dragEnded += dragEnded;
    }

    void OnDragStarted(FingerDrag drag)
    {
        if (replaying) return;
        dragging = new MoveCommand(drag.transform.root.gameObject, drag);
        dragging.Capture(this, after: false);
    }

    void OnDragEnded(FingerDrag drag)
    {
        var move = dragging;
        dragging = null;
        // A drag that ends because its object is switched off (deleted while held) moved nothing to keep.
        if (move == null || replaying || !move.root.activeInHierarchy || move.root.isDestroyed) return;
        move.Capture(this, after: true);
        if (move.Moved()) Push(move);
    }

    void Push(UndoCommand command)
    {
        for (int i = undone.Count - 1; i >= 0; i--) undone[i].Forget(this, wasDone: false);
        undone.Clear();
        done.Add(command);
        if (done.Count > Depth)
        {
            var oldest = done[0];
            done.RemoveAt(0);
            oldest.Forget(this, wasDone: true);
        }
    }

    /// <summary>
    /// Forgets every step, destroying what the deletes and undone spawns kept switched off: for a change
    /// that puts a whole other sandbox in place of this one.
    /// </summary>
    public void Clear()
    {
        for (int i = done.Count - 1; i >= 0; i--) done[i].Forget(this, wasDone: true);
        for (int i = undone.Count - 1; i >= 0; i--) undone[i].Forget(this, wasDone: false);
        done.Clear();
        undone.Clear();
        switchingOff.Clear();
        dragging = null;
    }

    // ---- stepping ----------------------------------------------------------------------------------------

    /// <summary>Takes back the last command that still has something to act on; false when there is none.</summary>
    public bool Undo()
    {
        while (done.Count > 0)
        {
            var command = done[^1];
            done.RemoveAt(done.Count - 1);
            // What the game itself removed since (a box that went off, an object that left the map)
            // cannot come back; its commands are passed over.
            if (command.IsGone())
            {
                command.Forget(this, wasDone: true);
                continue;
            }
            Replay(command, undo: true);
            undone.Add(command);
            return true;
        }
        return false;
    }

    /// <summary>Does the last undone command again; false when there is none.</summary>
    public bool Redo()
    {
        while (undone.Count > 0)
        {
            var command = undone[^1];
            undone.RemoveAt(undone.Count - 1);
            if (command.IsGone())
            {
                command.Forget(this, wasDone: false);
                continue;
            }
            Replay(command, undo: false);
            done.Add(command);
            return true;
        }
        return false;
    }

    void Replay(UndoCommand command, bool undo)
    {
        replaying = true;
        try
        {
            if (undo) command.Undo(this);
            else command.Redo(this);
        }
        finally
        {
            replaying = false;
        }
    }

    // ---- what the commands share ----------------------------------------------------------------------

    /// <summary>Selects <paramref name="o"/> as a touch would (a ragdoll by its body, no hand), so the panel fits it.</summary>
    internal void Select(SceneObject o)
    {
        if (data == null) return;
        MoveScript.SelectObject(data, controls, o);
        data.ragdollRightHandIsSelected = false;
        data.ragdollLeftHandIsSelected = false;
    }

    /// <summary>The bodies of <paramref name="o"/>'s tree, in tree order (parents first); the list is reused.</summary>
    internal List<Rigidbody2D> BodiesOf(SceneObject o)
    {
        o.GetComponentsInChildren(bodies);
        return bodies;
    }

    /// <summary>
    /// Stops every delayed call of <paramref name="o"/>'s tree: a switched-off object keeps no timer of
    /// its own (an explosive box waiting for its turn in a chain stays quiet, as a deleted one does).
    /// </summary>
    internal void CancelDelayedCalls(SceneObject o)
    {
        o.GetComponentsInChildren(components, includeInactive: true);
        for (int i = 0; i < components.Count; i++) components[i].CancelInvoke();
        components.Clear();
    }

    /// <summary>
    /// Lets a held item go from its hand, the way the throw command does (its body back, the hand empty
    /// again), before it leaves play on its own; it then comes back lying where it was let go.
    /// </summary>
    internal static void LetGo(SceneObject item)
    {
        switch (item.GetComponent<Weapons.HoldableScript>())
        {
            case Weapons.WeaponsScript w when w.holdingHand != null: w.ThrowWeapon(); break;
            case Weapons.MeleeWeaponScript m when m.holdingHand != null: m.ThrowWeapon(); break;
            case Weapons.HandHoldObjectScript h when h.holdingHand != null: h.ThrowObject(); break;
        }
    }

    /// <summary>
    /// Puts the decoration rule back between an object returned to play and every other spawned object:
    /// a pair passes through each other when either is a decoration. While it was out, decorations may
    /// have been made or unmade without it.
    /// </summary>
    internal void RepairDecorations(SceneObject back)
    {
        if (data == null) return;
        var physics = scene.physics;
        bool backIsDecoration = IsDecoration(back);
        back.GetComponentsInChildren(ownColliders);
        var registry = data.allObjectsInstantiated;
        for (int e = 0; e < registry.Count; e++)
        {
            var other = registry[e];
            if (other == null || other == back || other.isDestroyed || other.transform.IsChildOf(back.transform)) continue;
            bool apart = backIsDecoration || IsDecoration(other);
            other.GetComponentsInChildren(otherColliders);
            for (int a = 0; a < ownColliders.Count; a++)
                for (int b = 0; b < otherColliders.Count; b++)
                    physics.IgnoreCollision(ownColliders[a], otherColliders[b], apart, CollisionReasons.Decoration);
        }
        ownColliders.Clear();
        otherColliders.Clear();
    }

    static bool IsDecoration(SceneObject o) => o.GetComponent<ObjectsScript>() is { isDecoration: true };

    protected override void OnDestroy()
    {
        // The map is going: its switched-off objects go with its scene.
        done.Clear();
        undone.Clear();
        switchingOff.Clear();
        dragging = null;
    }
}
