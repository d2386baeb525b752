using Ragyard.Game.Ragdoll;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>The switching commands that undo takes back by switching once more.</summary>
public enum UndoToggle { ObjectFreeze, ObjectTurn, Decoration, RagdollFreeze, RagdollTurn }

/// <summary>
/// One step of the undo history: what a command changed, kept so that it can be taken back and done
/// again. The history replays a step with recording off, so a command that acts through the controls'
/// own buttons does not record itself a second time.
/// </summary>
internal abstract class UndoCommand
{
    public abstract void Undo(UndoHistoryScript history);

    public abstract void Redo(UndoHistoryScript history);

    /// <summary>The game removed what this command acted on (a box went off, an object left the map).</summary>
    public abstract bool IsGone();

    /// <summary>
    /// The step leaves the history, from the undo side (<paramref name="wasDone"/>) or the redo side:
    /// what it keeps switched off can never come back now and is destroyed.
    /// </summary>
    public virtual void Forget(UndoHistoryScript history, bool wasDone) { }

    protected static bool Gone(SceneObject o) => o.isDestroyed || !o.isAlive;
}

/// <summary>Freeze, turn or decoration of one object or ragdoll: each is its own inverse.</summary>
internal sealed class ToggleCommand : UndoCommand
{
    readonly UndoToggle toggle;
    readonly SceneObject target;
    readonly bool turnedRight, turnedLeft;

    /// <summary>A ragdoll's turn is recorded before it happens, for the walk's turned flags it had.</summary>
    public ToggleCommand(UndoToggle toggle, SceneObject target)
    {
        this.toggle = toggle;
        this.target = target;
        if (target.GetComponent<StandScript>() is { } stand)
        {
            turnedRight = stand.ragdollTurnedRightForJoystick;
            turnedLeft = stand.ragdollTurnedLeftForJoystick;
        }
    }

    public override bool IsGone() => Gone(target) || !target.activeInHierarchy;

    public override void Undo(UndoHistoryScript history)
    {
        Switch(history);
        // A turn sets both flags to the new facing; a turn back would leave them set where a ragdoll
        // that never turned has neither.
        if (toggle == UndoToggle.RagdollTurn && target.GetComponent<StandScript>() is { } stand)
        {
            stand.ragdollTurnedRightForJoystick = turnedRight;
            stand.ragdollTurnedLeftForJoystick = turnedLeft;
        }
    }

    public override void Redo(UndoHistoryScript history) => Switch(history);

    // The controls' command acts on the selection, so the object is selected first; the panel then
    // shows its new state, as after a press of the button.
    void Switch(UndoHistoryScript history)
    {
        var controls = history.gameUIScript;
        if (controls == null) return;
        history.Select(target);
        switch (toggle)
        {
            case UndoToggle.ObjectFreeze: controls.ObjectFreezeButton(); break;
            case UndoToggle.ObjectTurn: controls.ObjectDirectionButton(); break;
            case UndoToggle.Decoration: controls.ObjectDecorationButton(); break;
            case UndoToggle.RagdollFreeze: controls.RagdollFreezeButton(); break;
            case UndoToggle.RagdollTurn: controls.RagdollDirectionButton(); break;
        }
    }
}

/// <summary>Presses of the rotate buttons: taken back by as many steps the other way.</summary>
internal sealed class RotationCommand(SceneObject target, int steps) : UndoCommand
{
    public override bool IsGone() => Gone(target) || !target.activeInHierarchy;

    public override void Undo(UndoHistoryScript history) => Rotate(history, -steps);

    public override void Redo(UndoHistoryScript history) => Rotate(history, steps);

    void Rotate(UndoHistoryScript history, int by)
    {
        var controls = history.gameUIScript;
        if (controls == null) return;
        history.Select(target);
        controls.ObjectRotationButton(by);
    }
}
