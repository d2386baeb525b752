#pragma warning disable IDE1006
using Ragyard.Game.Controls;
using Ragyard.Game.Ragdoll;
using Ragyard.Platform.Input;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// Decides what a touch selects and writes it onto the blackboard. It sits on every selectable object
/// root, on their child parts tagged "ObjectChild" and on the ragdoll parts other than the lower legs;
/// the object's <see cref="FingerSelect"/> calls <see cref="SetWhatIsSelectedTagAndName"/>. While the
/// camera-move mode is on it switches the object's select and drag gestures off.
/// </summary>
public sealed class MoveScript : Component
{
    public TemporaryDataScript? temporaryDataScript;
    GameUIScript? gameUIScript;

    FingerDrag? drag;
    FingerSelect? select;

    protected override void Awake()
    {
        temporaryDataScript = SceneBlackboard.Find(scene, out gameUIScript);
        drag = GetComponent<FingerDrag>();
        select = GetComponent<FingerSelect>();
        UndoHistoryScript.Of(temporaryDataScript)?.Watch(drag);
    }

    protected override void Update() => EnableAndDesableTouchMoveScripts(temporaryDataScript, drag, select);

    /// <summary>In camera-move mode a finger moves the camera, so objects can be neither selected nor dragged.</summary>
    internal static void EnableAndDesableTouchMoveScripts(TemporaryDataScript? data, FingerDrag? drag, FingerSelect? select)
    {
        if (data == null) return;
        bool on = !data.moveCameraButtonClicked;
        if (drag != null) drag.enabled = on;
        if (select != null) select.enabled = on;
    }

    /// <summary>The player touched this object: select its root, and for a ragdoll the hand it was touched by.</summary>
    public void SetWhatIsSelectedTagAndName()
    {
        var data = temporaryDataScript;
        if (data == null) return;
        string t = tag;
        if (Tags.IsObjectRoot(t))
        {
            SelectObject(data, gameUIScript, gameObject);
            data.ragdollRightHandIsSelected = false;
            data.ragdollLeftHandIsSelected = false;
            return;
        }
        var root = transform.parent?.gameObject;
        if (root == null) return;
        SelectObject(data, gameUIScript, root);
        // A part of an object selects the object and leaves the hand flags alone.
        if (t == Tags.ObjectChild) return;

        // Any other part belongs to a ragdoll: the whole ragdoll is selected, a hand marks itself.
        data.ragdollRightHandIsSelected = t == Tags.RagdollRightHand;
        data.ragdollLeftHandIsSelected = t == Tags.RagdollLeftHand;
        if (Tags.IsHand(t)) data.handLastTouched = gameObject;
        var stand = root.GetComponent<StandScript>();
        if (stand == null) return;
        data.ragdollRightHandHasAWeapon = stand.ragdollRightHandHasAWeapon;
        data.ragdollLeftHandHasAWeapon = stand.ragdollLeftHandHasAWeapon;
    }

    /// <summary>
    /// Selects <paramref name="o"/>; picking an object other than the selected one first closes the
    /// controls of the outgoing selection.
    /// </summary>
    internal static void SelectObject(TemporaryDataScript data, GameUIScript? controls, SceneObject o)
    {
        if (!data.IsSelected(o)) controls?.ResetSmallButtonsWhenSelectNewObject();
        data.Select(o);
    }
}
