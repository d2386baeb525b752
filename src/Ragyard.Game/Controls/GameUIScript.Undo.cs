#pragma warning disable IDE1006
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

// Where the commands meet the undo history beside them on the canvas: each records itself there when
// it has been carried out, and the two deletes hand their objects to it instead of destroying them.
public sealed partial class GameUIScript
{
    UndoHistoryScript? undoHistory;

    /// <summary>The map's undo history; null in a scene whose canvas has none (a test bench).</summary>
    UndoHistoryScript? UndoHistory()
    {
        if (undoHistory == null || undoHistory.isDestroyed) undoHistory = gameObject.GetComponent<UndoHistoryScript>();
        return undoHistory;
    }

    void RecordUndo(UndoToggle toggle, SceneObject target) => UndoHistory()?.Record(toggle, target);

    /// <summary>
    /// A turn the walk makes by itself when the walk stick is pushed the other way. It is not a command
    /// of the player's, so the history leaves it out, as it leaves the walking out.
    /// </summary>
    internal void TurnForWalking()
    {
        var stand = SelectedStand();
        if (stand == null || stand.ragdollIsFreezed) return;
        TurnRagdoll(stand);
    }
}
