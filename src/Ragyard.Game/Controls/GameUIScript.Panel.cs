/*
 * Decides which controls on the right side of the screen fit the current selection, and holds the
 * small helpers that show, hide and redraw them. Update calls SetRightButtons, which reads the
 * selected tag from temporaryDataScript and hands over to the ragdoll, object or empty layout;
 * HeldItemButtons and a last check on the aim joysticks then adjust that result. Later calls
 * override earlier ones within the same pass, so the order of the Show calls matters. The layouts
 * mostly offer small buttons and leave a control the user has opened as it is, unless it doesn't
 * fit the selection. Everything works on fields shared with the other parts of the class, where
 * the button commands live.
 */
#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Controls;

// The right-hand panel, rebuilt from the selection every frame, and its icons.
public sealed partial class GameUIScript
{
    /// <summary>Horizontal scale of a turn icon; its sign shows which way the selection faces.</summary>
    public const float DirectionIconScale = 0.25f;

    /// <summary>
    /// Looked up once in Awake and null when the scene has no object with that tag, so code that
    /// reads the intensity checks it first.
    /// </summary>
    Light2D? globalLight;
    Camera? mainCamera;

    protected override void Awake()
    {
        globalLight = scene.FindWithTag(Tags.GlobalLight2D)?.GetComponent<Light2D>();
        mainCamera = Camera.Main(scene);
        StartCrystalsGiftCountdown();
    }

    protected override void Update()
    {
        // Goes before the arrow reset, which looks for small buttons that are hidden and so
        // catches the ones this rebuild has just hidden. HideRightButtons02 runs last, so if it
        // hides the light slider's small button, that arrow is reset on the next frame.
        SetRightButtons();
        CrystalsGiftCountdownTimer();
        CheckIfPlayerTouchTheScreen();
        ResetSmallButtonIconWhenItsNotActive();
        HideRightButtons02();
    }

    /// <summary>The object the selection names, or null when nothing (or nothing that exists) is selected.</summary>
    SceneObject? SelectedObject()
    {
        return temporaryDataScript?.SelectedObject();
    }

    /// <summary>Rebuilds the panel so it fits the selection: which groups, buttons, joysticks and small buttons show.</summary>
    public void SetRightButtons()
    {
        var data = temporaryDataScript;
        if (data == null) return;
        string tag = data.whatIsSelectedTag;
        // Can be null while the tag is still set. The groups then keep their last state, because
        // both layouts need a live object. A tag that is neither a ragdoll, an object root nor
        // empty also leaves them alone.
        var selected = SelectedObject();

        if (tag == Tags.Ragdoll)
        {
            if (selected != null) RagdollPanel(data, selected);
        }
        else if (Tags.IsObjectRoot(tag))
        {
            if (selected != null) ObjectPanel(tag, selected);
        }
        else if (tag.Length == 0)
        {
            NothingSelectedPanel();
        }

        // Offered for the selected holdable itself touching a frozen ragdoll's hand, not for the shared
        // flag, which another item at another hand may have set.
        Show(holdWeaponButton, Tags.IsHoldable(tag) && selected?.GetComponent<HoldableScript>() is { canBeHeld: true });

        // Must follow the hold button's line above: for a selected hand that holds something it
        // turns that button on, and the later call wins.
        if (tag == Tags.Ragdoll) HeldItemButtons(data, selected);

        // Stays last because the weapon layout and HeldItemButtons may just have shown the shoot
        // button. With a weapon selected and an aim joystick open, it is shown and then hidden
        // again in the same pass.
        if (IsOpen(objectsAimJoystickRight) || IsOpen(objectsAimJoystickLeft)) Show(shootButton, false);
    }

    void RagdollPanel(TemporaryDataScript data, SceneObject ragdoll)
    {
        var stand = ragdoll.GetComponent<StandScript>();
        // A ragdoll without a RagdollScript counts as alive.
        bool dead = ragdoll.GetComponent<RagdollScript>()?.ragdollIsDead ?? false;

        Show(ragdollButtons, true);
        Show(objectsButtons, false);
        Show(TNTBoxButton, false);
        Show(lampObjectButton, false);

        ChangeButtonsIcons(Tags.Ragdoll);

        if (stand != null && stand.ragdollIsWalking && stand.automaticWalk)
        {
            Show(smallButtonForRagdollAutomaticWalkSlider, true);
            // Set without raising the change event, so this refresh doesn't pass for a drag by the
            // user. A real drag lasts only because RagdollWalkSpeedSliderFunction stores it in the
            // ragdoll, from where it is read back here.
            ragdollWalkSpeedSlider?.SetValueWithoutNotify(stand.ragdollWalkSpeedSliderValue);
            Show(smallButtonForRagdollWalkJoystick, false);
            Show(ragdollWalkJoystick, false);
        }
        else
        {
            Show(smallButtonForRagdollAutomaticWalkSlider, false);
            // Death closes the walk joystick and takes its small button away. Alive, only the
            // small button is shown, and the joystick stays open or closed as the user left it.
            if (dead)
            {
                Show(ragdollWalkJoystick, false);
                Show(smallButtonForRagdollWalkJoystick, false);
            }
            else Show(smallButtonForRagdollWalkJoystick, true);
            Show(ragdollWalkSpeedSlider, false);
        }

        // Has to come after the walking block, since a selected hand overrides it. For a ragdoll
        // walking automatically with its right hand selected, the slider's small button is shown
        // above and hidden again here.
        if (data.ragdollRightHandIsSelected || data.ragdollLeftHandIsSelected)
        {
            Show(smallButtonForWeaponAimJoystick, true);
            Show(smallButtonForRagdollAutomaticWalkSlider, false);
            Show(ragdollWalkSpeedSlider, false);
        }
        else
        {
            Show(smallButtonForWeaponAimJoystick, false);
            Show(weaponAimJoystick, false);
        }

        if (dead)
        {
            Show(ragdollJumpButton, false);
            Show(smallButtonForRagdollJumpButton, false);
            Show(specialAttacksButtons, false);
            Show(smallButtonForSpecialAttacksButtons, false);
        }
        else
        {
            Show(smallButtonForRagdollJumpButton, true);
            Show(smallButtonForSpecialAttacksButtons, data.characterSelectedHasSpecialAttacks);
        }

        // Closing the object aim joysticks also keeps the last check in SetRightButtons from
        // hiding the shoot button of an armed hand.
        Show(smallButtonForObjectsAimJoystickRight, false);
        Show(smallButtonForObjectsAimJoystickLeft, false);
        Show(smallButtonForDecorationSortingLayerButtons, false);
        Show(objectsAimJoystickRight, false);
        Show(objectsAimJoystickLeft, false);
        Show(decorationSortingLayerButtons, false);
    }

    void ObjectPanel(string tag, SceneObject selected)
    {
        Show(ragdollButtons, false);
        Show(objectsButtons, true);
        if (tag == Tags.Object || tag == Tags.MeleeWeapon)
        {
            Show(shootButton, false);
            Show(TNTBoxButton, false);
            Show(handHoldObjectButton, false);
            Show(lampObjectButton, selected.GetComponent<LampObjectScript>() != null);
        }
        else if (tag == Tags.Weapon)
        {
            Show(shootButton, true);
            Show(TNTBoxButton, false);
            Show(handHoldObjectButton, false);
            Show(lampObjectButton, false);
        }
        else if (tag == Tags.TNTBox)
        {
            Show(shootButton, false);
            Show(TNTBoxButton, true);
            Show(handHoldObjectButton, false);
            Show(lampObjectButton, false);
        }
        else
        {
            Show(shootButton, false);
            Show(TNTBoxButton, false);
            // A light without an action of its own leaves the button as it was.
            if (selected.GetComponent<HandHoldObjectScript>() is { activeObject: true }) Show(handHoldObjectButton, true);
            Show(lampObjectButton, false);
        }

        // Passes the group, not the object's own tag: ChangeButtonsIcons knows only two kinds, and
        // a weapon's tag would change no icon.
        ChangeButtonsIcons(Tags.Object);

        Show(smallButtonForRagdollWalkJoystick, false);
        Show(smallButtonForRagdollJumpButton, false);
        Show(smallButtonForSpecialAttacksButtons, false);
        Show(smallButtonForWeaponAimJoystick, false);
        Show(smallButtonForRagdollAutomaticWalkSlider, false);
        Show(smallButtonForObjectsAimJoystickRight, true);
        Show(smallButtonForObjectsAimJoystickLeft, true);

        // Once the object is no longer a decoration, the draw-order buttons close along with their
        // small button.
        if (selected.GetComponent<ObjectsScript>() is { isDecoration: true }) Show(smallButtonForDecorationSortingLayerButtons, true);
        else
        {
            Show(smallButtonForDecorationSortingLayerButtons, false);
            Show(decorationSortingLayerButtons, false);
        }

        // This also closes the weapon-aim joystick and the walk-speed slider, which
        // ResetSmallButtonsWhenSelectNewObject leaves open.
        Show(ragdollWalkJoystick, false);
        Show(ragdollJumpButton, false);
        Show(specialAttacksButtons, false);
        Show(weaponAimJoystick, false);
        Show(ragdollWalkSpeedSlider, false);
    }

    /// <summary>
    /// Hides the opened controls as well as their small buttons, so nothing from the last selection
    /// stays usable. The arrows are put right later in the same Update.
    /// </summary>
    void NothingSelectedPanel()
    {
        Show(ragdollButtons, false);
        Show(objectsButtons, false);
        Show(shootButton, false);
        Show(TNTBoxButton, false);
        Show(handHoldObjectButton, false);
        Show(lampObjectButton, false);

        Show(smallButtonForRagdollWalkJoystick, false);
        Show(smallButtonForRagdollJumpButton, false);
        Show(smallButtonForSpecialAttacksButtons, false);
        Show(smallButtonForWeaponAimJoystick, false);
        Show(smallButtonForRagdollAutomaticWalkSlider, false);
        Show(smallButtonForObjectsAimJoystickRight, false);
        Show(smallButtonForObjectsAimJoystickLeft, false);
        Show(smallButtonForDecorationSortingLayerButtons, false);

        Show(ragdollWalkJoystick, false);
        Show(ragdollJumpButton, false);
        Show(specialAttacksButtons, false);
        Show(weaponAimJoystick, false);
        Show(ragdollWalkSpeedSlider, false);
        Show(objectsAimJoystickRight, false);
        Show(objectsAimJoystickLeft, false);
        Show(decorationSortingLayerButtons, false);
    }

    /// <summary>What the selected hand holds decides the shoot, light-action and hold buttons.</summary>
    void HeldItemButtons(TemporaryDataScript data, SceneObject? ragdoll)
    {
        // Stays null unless a hand is both selected and holding something. With the right hand
        // selected but empty, a weapon in the unselected left hand doesn't count.
        string? arm = null;
        if (data.ragdollRightHandIsSelected && data.ragdollRightHandHasAWeapon) arm = Tags.RightLowerArmName;
        else if (data.ragdollLeftHandIsSelected && data.ragdollLeftHandHasAWeapon) arm = Tags.LeftLowerArmName;
        if (arm == null)
        {
            Show(shootButton, false);
            Show(handHoldObjectButton, false);
            return;
        }
        var lowerArm = ragdoll?.transform.Find(arm);
        if (lowerArm != null)
        {
            // All children are checked and the last weapon or melee weapon decides the shoot
            // button: a weapon followed by a melee weapon hides it, the reverse order shows it.
            for (int i = 0; i < lowerArm.childCount; i++)
            {
                var held = lowerArm.GetChild(i).gameObject;
                if (held.CompareTag(Tags.Weapon)) Show(shootButton, true);
                else if (held.CompareTag(Tags.MeleeWeapon)) Show(shootButton, false);
                else if (held.CompareTag(Tags.HandHoldObject) && held.GetComponent<HandHoldObjectScript>() is { activeObject: true }) Show(handHoldObjectButton, true);
            }
        }
        // Depends only on the hand's flag, so it shows even when the arm isn't found or no child
        // matched.
        Show(holdWeaponButton, true);
    }

    /// <summary>Sets the icons of the ragdoll ("Ragdoll") or object ("Object") group from the selection's state; other kinds do nothing.</summary>
    void ChangeButtonsIcons(string objectType)
    {
        var selected = SelectedObject();
        if (selected == null) return;
        if (objectType == Tags.Ragdoll)
        {
            var stand = selected.GetComponent<StandScript>();
            if (stand == null) return;
            SetIcon(ragdollFreezeButtonIcon, freezeButtonIconSprites, stand.ragdollIsFreezed ? 1 : 0);
            SetDirectionIcon(ragdollDirectionButtonIcon, stand.ragdollFacingRight);
            // The indexes run the other way from the freeze icon: 0 while walking automatically, 1
            // otherwise. Walking without automaticWalk therefore gives 1.
            SetIcon(ragdollWalkButtonIcon, ragdollWalkButtonIconSprites, stand.ragdollIsWalking && stand.automaticWalk ? 0 : 1);
            SetIcon(ragdollCameraFollowButtonIcon, ragdollCameraFollowButtonIconSprites, stand.cameraIsFollowingThisObject ? 1 : 0);
        }
        else if (objectType == Tags.Object)
        {
            var o = selected.GetComponent<ObjectsScript>();
            if (o == null) return;
            SetIcon(objectFreezeButtonIcon, freezeButtonIconSprites, o.objectIsFreezed ? 1 : 0);
            SetDirectionIcon(objectDirectionButtonIcon, o.objectFacingRight);
            SetIcon(decorationButtonIcon, decorationButtonIconSprites, o.isDecoration ? 1 : 0);
            // The object group shares the ragdoll group's camera sprites, so changing that array
            // changes both icons.
            SetIcon(objectCameraFollowButtonIcon, ragdollCameraFollowButtonIconSprites, o.cameraIsFollowingThisObject ? 1 : 0);
        }
    }

    static void SetIcon(Image? icon, Sprite[] sprites, int index)
    {
        // The unsigned cast covers both ends in one test: -1 becomes 4294967295 and fails like an
        // index past the end. The icon then keeps its sprite.
        if (icon != null && (uint)index < (uint)sprites.Length) icon.sprite = sprites[index];
    }

    /// <summary>A turn icon shows −0.25 while its selection faces right, +0.25 while it faces left; its vertical scale stays.</summary>
    static void SetDirectionIcon(SceneObject? icon, bool facingRight)
    {
        if (icon == null) return;
        var t = icon.transform;
        // TurnRagdoll uses the opposite signs because it sets the icon before the ragdoll turns,
        // while this reads the facing as it stands.
        t.localScale = new Vector2(facingRight ? -DirectionIconScale : DirectionIconScale, t.localScale.Y);
    }

    static void Show(SceneObject? control, bool on)
    {
        // Compares the control's own flag, not its visibility, so a control under a hidden parent
        // is still set correctly. Skipping equal values matters because the rebuild runs every
        // frame.
        if (control != null && control.activeSelf != on) control.SetActive(on);
    }

    static void Show(Component? control, bool on) => Show(control?.gameObject, on);

    /// <summary>
    /// A control under a hidden parent counts as closed here, even if its own flag is on.
    /// </summary>
    static bool IsOpen(SceneObject? control) => control != null && control.activeInHierarchy;

    static bool IsOpen(Component? control) => control != null && !control.isDestroyed && control.gameObject.activeInHierarchy;

    /// <summary>
    /// No open or closed state is passed along, so callers pair it with exactly one change of the
    /// control.
    /// </summary>
    static void MirrorIcon(SceneObject? smallButton) => smallButton?.GetComponent<SmallButtonsForShowAndHideUIScript>()?.ChangeSmallButtonIcon();
}
