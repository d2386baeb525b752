#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

// The commands of the ragdoll group: freeze, turn, walk, walk speed, jump and camera follow.
public sealed partial class GameUIScript
{
    StandScript? SelectedStand() => temporaryDataScript?.whatIsSelectedTag == Tags.Ragdoll ? SelectedObject()?.GetComponent<StandScript>() : null;

    /// <summary>Freezes the selected ragdoll (its parts become static) or sets it free again (dynamic).</summary>
    public void RagdollFreezeButton()
    {
        var stand = SelectedStand();
        if (stand == null) return;
        bool freeze = !stand.ragdollIsFreezed;
        SetIcon(ragdollFreezeButtonIcon, freezeButtonIconSprites, freeze ? 1 : 0);
        stand.ragdollIsFreezed = freeze;
        var root = stand.transform;
        for (int i = 0; i < root.childCount; i++)
        {
            var body = root.GetChild(i).gameObject.GetComponent<Rigidbody2D>();
            if (body != null) body.bodyType = freeze ? RigidbodyType2D.Static : RigidbodyType2D.Dynamic;
        }
        RecordUndo(UndoToggle.RagdollFreeze, stand.gameObject);
    }

    /// <summary>Turns the selected ragdoll to face the other way, unless it is frozen. Joystick walking turns through here too.</summary>
    public void RagdollDirectionButton()
    {
        var stand = SelectedStand();
        if (stand == null || stand.ragdollIsFreezed) return;
        // Recorded first: the history keeps the walk's turned flags from before the turn.
        RecordUndo(UndoToggle.RagdollTurn, stand.gameObject);
        TurnRagdoll(stand);
    }

    /// <summary>The turn itself: the icon shows the new facing and the ragdoll mirrors its body.</summary>
    void TurnRagdoll(StandScript stand)
    {
        if (ragdollDirectionButtonIcon != null)
        {
            var t = ragdollDirectionButtonIcon.transform;
            t.localScale = new Vector2(stand.ragdollFacingRight ? DirectionIconScale : -DirectionIconScale, t.localScale.Y);
        }
        stand.MirrorRagdoll();
    }

    /// <summary>Starts or stops automatic walking of the selected ragdoll, unless it is frozen or dead.</summary>
    public void RagdollWalkButton()
    {
        var data = temporaryDataScript;
        var stand = SelectedStand();
        if (data == null || stand == null) return;
        if (stand.ragdollIsFreezed || (stand.gameObject.GetComponent<RagdollScript>()?.ragdollIsDead ?? false)) return;
        if (stand.ragdollIsWalking)
        {
            stand.ragdollIsWalking = false;
            stand.automaticWalk = false;
            SetIcon(ragdollWalkButtonIcon, ragdollWalkButtonIconSprites, 1);
            Show(smallButtonForRagdollAutomaticWalkSlider, false);
            MirrorIcon(smallButtonForRagdollAutomaticWalkSlider);
            stand.walkCycleTimer = StandScript.IdleWalkCycleTimer;
            stand.legNewRotation = StandScript.IdleLegNewRotation;
            stand.armNewRotation = StandScript.IdleArmNewRotation;
            // The chosen speed is kept for the next start: put back to 0 it would leave the walk button
            // marching on the spot, since slow speeds below the drive's threshold never move the body.
            return;
        }
        if (data.ragdollRightHandIsSelected || data.ragdollLeftHandIsSelected)
        {
            data.ragdollRightHandIsSelected = false;
            data.ragdollLeftHandIsSelected = false;
        }
        stand.ragdollIsWalking = true;
        stand.automaticWalk = true;
        // The gait takes the ragdoll's own speed, which the joystick's neutral may have reset.
        stand.SetWalkingParameters(stand.ragdollWalkSpeedSliderValue);
        SetIcon(ragdollWalkButtonIcon, ragdollWalkButtonIconSprites, 0);
        Show(smallButtonForRagdollAutomaticWalkSlider, true);
        ragdollWalkSpeedSlider?.SetValueWithoutNotify(stand.ragdollWalkSpeedSliderValue);
        if (IsOpen(ragdollJumpButton))
        {
            Show(ragdollJumpButton, false);
            MirrorIcon(smallButtonForRagdollJumpButton);
        }
    }

    /// <summary>Sets the selected ragdoll's walking speed from the slider's value (0 to 1).</summary>
    public void RagdollWalkSpeedSliderFunction()
    {
        var stand = SelectedStand();
        if (stand == null || ragdollWalkSpeedSlider == null) return;
        float v = ragdollWalkSpeedSlider.value;
        stand.ragdollWalkSpeedSliderValue = v;
        stand.SetWalkingParameters(v);
    }

    /// <summary>Asks the selected ragdoll to jump; it does so from the ground only.</summary>
    public void RagdollJumpButton()
    {
        var stand = SelectedStand();
        if (stand != null) stand.jumpButtonClicked = true;
    }

    /// <summary>Starts or stops the camera following the selected ragdoll or object.</summary>
    public void CameraFollowObjectButton()
    {
        var data = temporaryDataScript;
        if (data == null) return;
        string tag = data.whatIsSelectedTag;
        var selected = SelectedObject();
        if (selected == null) return;
        StandScript? stand = null;
        ObjectsScript? props = null;
        Platform.UI.Image? icon;
        bool following;
        if (tag == Tags.Ragdoll)
        {
            stand = selected.GetComponent<StandScript>();
            if (stand == null) return;
            following = stand.cameraIsFollowingThisObject;
            icon = ragdollCameraFollowButtonIcon;
        }
        else if (Tags.IsObjectRoot(tag))
        {
            props = selected.GetComponent<ObjectsScript>();
            if (props == null) return;
            following = props.cameraIsFollowingThisObject;
            icon = objectCameraFollowButtonIcon;
        }
        else return;

        if (following)
        {
            SetIcon(icon, ragdollCameraFollowButtonIconSprites, 0);
            data.cameraIsFollowingObject = false;
            data.FollowWithCamera(null);
            SetFollowFlag(stand, props, false);
            return;
        }
        ClearFollowFlagOfFollowedObject(data);
        SetIcon(icon, ragdollCameraFollowButtonIconSprites, 1);
        data.FollowWithCamera(selected);
        data.moveCameraButtonClicked = false;
        data.cameraIsFollowingObject = true;
        SetFollowFlag(stand, props, true);
    }

    static void SetFollowFlag(StandScript? stand, ObjectsScript? props, bool on)
    {
        if (stand != null) stand.cameraIsFollowingThisObject = on;
        if (props != null) props.cameraIsFollowingThisObject = on;
    }

    /// <summary>The object the blackboard says the camera follows loses its own follow flag; a name that no longer resolves is skipped.</summary>
    void ClearFollowFlagOfFollowedObject(TemporaryDataScript data)
    {
        var followed = data.CameraFollowedObject();
        if (followed == null) return;
        if (followed.CompareTag(Tags.Ragdoll))
        {
            if (followed.GetComponent<StandScript>() is { } s) s.cameraIsFollowingThisObject = false;
        }
        else if (followed.GetComponent<ObjectsScript>() is { } o) o.cameraIsFollowingThisObject = false;
    }
}
