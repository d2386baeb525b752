#pragma warning disable IDE1006
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

// The small show/hide buttons beside the controls that are not shown directly, closing open controls
// when another object is picked, and the second right-hand panel.
public sealed partial class GameUIScript
{
    /// <summary>Shows or hides the walk joystick.</summary>
    public void SmallButtonForRagdollWalkJoystick(SceneObject buttonObject) => Toggle(ragdollWalkJoystick?.gameObject, buttonObject);

    /// <summary>Shows or hides the jump button.</summary>
    public void SmallButtonForRagdollJumpButton(SceneObject buttonObject) => Toggle(ragdollJumpButton, buttonObject);

    /// <summary>Shows or hides the special-attack buttons; the weapon-aim joystick closes when they open.</summary>
    public void SmallButtonForSpecialAttacksButtons(SceneObject buttonObject)
    {
        Toggle(specialAttacksButtons, buttonObject);
        if (IsOpen(weaponAimJoystick))
        {
            Show(weaponAimJoystick, false);
            MirrorIcon(smallButtonForWeaponAimJoystick);
        }
    }

    /// <summary>Shows or hides the weapon-aim joystick; the special-attack buttons close when it opens.</summary>
    public void SmallButtonForWeaponAimJoystick(SceneObject buttonObject)
    {
        Toggle(weaponAimJoystick?.gameObject, buttonObject);
        if (IsOpen(specialAttacksButtons))
        {
            Show(specialAttacksButtons, false);
            MirrorIcon(smallButtonForSpecialAttacksButtons);
        }
    }

    /// <summary>Shows or hides the walk-speed slider.</summary>
    public void SmallButtonForRagdollAutomaticWalkSlider(SceneObject buttonObject) => Toggle(ragdollWalkSpeedSlider?.gameObject, buttonObject);

    /// <summary>Shows or hides the right object-aim joystick; the left one closes.</summary>
    public void SmallButtonForObjectsAimJoystickRight(SceneObject buttonObject)
    {
        Toggle(objectsAimJoystickRight?.gameObject, buttonObject);
        if (IsOpen(objectsAimJoystickLeft))
        {
            Show(objectsAimJoystickLeft, false);
            MirrorIcon(smallButtonIconObjectsAimJoystickLeft);
        }
        smallButtonIconObjectsAimJoystickRight = buttonObject;
    }

    /// <summary>Shows or hides the left object-aim joystick; the right one closes first.</summary>
    public void SmallButtonForObjectsAimJoystickLeft(SceneObject buttonObject)
    {
        if (IsOpen(objectsAimJoystickRight))
        {
            Show(objectsAimJoystickRight, false);
            MirrorIcon(smallButtonIconObjectsAimJoystickRight);
        }
        Toggle(objectsAimJoystickLeft?.gameObject, buttonObject);
        smallButtonIconObjectsAimJoystickLeft = buttonObject;
    }

    /// <summary>Shows or hides the two draw-order buttons of a decoration.</summary>
    public void SmallButtonForDecorationSortingLayerButtons(SceneObject buttonObject) => Toggle(decorationSortingLayerButtons, buttonObject);

    /// <summary>Shows or hides the global-light slider; opening it puts the light's intensity on it.</summary>
    public void SmallButtonForGlobalLightSlider(SceneObject buttonObject)
    {
        Toggle(globalLightSlider?.gameObject, buttonObject);
        if (IsOpen(globalLightSlider) && globalLight != null) globalLightSlider!.SetValueWithoutNotify(globalLight.intensity);
    }

    /// <summary>A small button opens its control when it is closed and closes it when it is open, and turns its arrow.</summary>
    static void Toggle(SceneObject? control, SceneObject? buttonObject)
    {
        if (control != null) control.SetActive(!control.activeInHierarchy);
        MirrorIcon(buttonObject);
    }

    /// <summary>Every small button that is not showing gets its closed arrow back.</summary>
    void ResetSmallButtonIconWhenItsNotActive()
    {
        ResetIconWhenHidden(smallButtonForRagdollWalkJoystick);
        ResetIconWhenHidden(smallButtonForRagdollJumpButton);
        ResetIconWhenHidden(smallButtonForSpecialAttacksButtons);
        ResetIconWhenHidden(smallButtonForWeaponAimJoystick);
        ResetIconWhenHidden(smallButtonForRagdollAutomaticWalkSlider);
        ResetIconWhenHidden(smallButtonForObjectsAimJoystickRight);
        ResetIconWhenHidden(smallButtonForObjectsAimJoystickLeft);
        ResetIconWhenHidden(smallButtonForDecorationSortingLayerButtons);
        ResetIconWhenHidden(smallButtonForGlobalLightSlider);
    }

    static void ResetIconWhenHidden(SceneObject? smallButton)
    {
        if (smallButton == null || smallButton.activeInHierarchy) return;
        smallButton.GetComponent<SmallButtonsForShowAndHideUIScript>()?.ResetSmallButtonIconWhenItsNotActive();
    }

    /// <summary>Opens the second right-hand panel: nothing is selected while it is used; a dimmed light offers its slider.</summary>
    public void SmallButtonToShowRightButtons02()
    {
        temporaryDataScript?.ClearSelection();
        if (globalLight != null && globalLight.intensity != fullLightIntensity) Show(smallButtonForGlobalLightSlider, true);
    }

    /// <summary>
    /// Selecting anything closes the second panel (through its close button's own click), and the light
    /// slider is only ever open while that panel is.
    /// </summary>
    public void HideRightButtons02()
    {
        var close = smallButtonToHideRightButtons02;
        if (close == null) return;
        var data = temporaryDataScript;
        if (data != null && data.whatIsSelectedName.Length > 0 && close.activeInHierarchy)
        {
            close.GetComponent<Platform.UI.Button>()?.onClick.Invoke();
            Show(smallButtonForGlobalLightSlider, false);
            Show(globalLightSlider, false);
        }
        if (!close.activeInHierarchy)
        {
            Show(smallButtonForGlobalLightSlider, false);
            Show(globalLightSlider, false);
        }
    }

    /// <summary>
    /// Closes the open controls that belong to the kind of selection the blackboard holds now. The
    /// selection calls it before it writes a different object (so the outgoing object's controls
    /// close), the palette right after it selected a new object (so the new kind's controls close).
    /// The weapon-aim joystick and the walk-speed slider are left to the panel's next rebuild.
    /// </summary>
    public void ResetSmallButtonsWhenSelectNewObject()
    {
        var data = temporaryDataScript;
        if (data == null) return;
        string selected = data.whatIsSelectedTag;
        if (selected == Tags.Ragdoll)
        {
            CloseIfOpen(ragdollWalkJoystick?.gameObject, smallButtonForRagdollWalkJoystick);
            CloseIfOpen(ragdollJumpButton, smallButtonForRagdollJumpButton);
            CloseIfOpen(specialAttacksButtons, smallButtonForSpecialAttacksButtons);
        }
        // A hand-held light has no aiming or draw-order controls of its own to close.
        else if (selected == Tags.Object || selected == Tags.Weapon || selected == Tags.TNTBox || selected == Tags.MeleeWeapon)
        {
            CloseIfOpen(objectsAimJoystickRight?.gameObject, smallButtonForObjectsAimJoystickRight);
            CloseIfOpen(objectsAimJoystickLeft?.gameObject, smallButtonForObjectsAimJoystickLeft);
            CloseIfOpen(decorationSortingLayerButtons, smallButtonForDecorationSortingLayerButtons);
        }
    }

    /// <summary>An open control is hidden with its small button, whose arrow turns back to closed.</summary>
    static void CloseIfOpen(SceneObject? control, SceneObject? smallButton)
    {
        if (control == null || !control.activeInHierarchy) return;
        smallButton?.SetActive(false);
        control.SetActive(false);
        smallButton?.GetComponent<SmallButtonsForShowAndHideUIScript>()?.ChangeSmallButtonIcon();
    }
}
