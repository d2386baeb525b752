#pragma warning disable IDE1006
using Ragyard.Game.Controls;
using Ragyard.Game.Ragdoll;
using Ragyard.Platform.Content;
using Ragyard.Platform.Input;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// On a ragdoll's two lower legs: touching one selects the ragdoll, and while the player holds the leg
/// its two stand forces are off, so the balance lets the leg be dragged; letting go restores them.
/// The leg's <see cref="FingerSelect"/> calls <see cref="OnLegSelected"/> and <see cref="OnLegDeselected"/>.
/// </summary>
public sealed class MoveLegScript : Component
{
    /// <summary>The owning ragdoll's balance component.</summary>
    public StandScript? standScript;

    public TemporaryDataScript? temporaryDataScript;
    GameUIScript? gameUIScript;

    /// <summary>The ragdoll's normal stand forces, entries 0 to 3 in the order of the balance's own.</summary>
    // A muscle's force, as in StandScript.MusclePull.force.
    [ContentRange(0, 1000)]
    public int[] ragdollStandForce = new int[4];

    FingerDrag? drag;
    FingerSelect? select;

    protected override void Awake()
    {
        temporaryDataScript = SceneBlackboard.Find(scene, out gameUIScript);
        drag = GetComponent<FingerDrag>();
        select = GetComponent<FingerSelect>();
        UndoHistoryScript.Of(temporaryDataScript)?.Watch(drag);
    }

    protected override void Update() => MoveScript.EnableAndDesableTouchMoveScripts(temporaryDataScript, drag, select);

    /// <summary>The player took hold of this leg.</summary>
    public void OnLegSelected()
    {
        var data = temporaryDataScript;
        var root = transform.parent?.gameObject;
        if (data != null && root != null)
        {
            MoveScript.SelectObject(data, gameUIScript, root);
            data.ragdollRightHandIsSelected = false;
            data.ragdollLeftHandIsSelected = false;
        }
        var stand = standScript;
        if (stand == null) return;
        stand.ragdollLegIsMoving = true;
        var forces = stand.ragdollStandForce;
        if (forces.Length < 4 || ragdollStandForce.Length < 4) return;
        // The held leg goes slack; the other keeps its normal forces.
        if (CompareTag(Tags.RagdollLowerLeg))
        {
            forces[0] = 0;
            forces[1] = 0;
            forces[2] = ragdollStandForce[2];
            forces[3] = ragdollStandForce[3];
        }
        else if (CompareTag(Tags.RagdollLowerLeg1))
        {
            forces[0] = ragdollStandForce[0];
            forces[1] = ragdollStandForce[1];
            forces[2] = 0;
            forces[3] = 0;
        }
    }

    /// <summary>The player let go of this leg: both legs get their normal forces back.</summary>
    public void OnLegDeselected()
    {
        var stand = standScript;
        if (stand == null) return;
        stand.ragdollLegIsMoving = false;
        var forces = stand.ragdollStandForce;
        int n = Math.Min(4, Math.Min(forces.Length, ragdollStandForce.Length));
        for (int i = 0; i < n; i++) forces[i] = ragdollStandForce[i];
    }
}
