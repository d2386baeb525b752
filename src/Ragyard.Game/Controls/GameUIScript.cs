#pragma warning disable IDE1006
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Controls;

/// <summary>
/// The in-game controls, on the canvas tagged "UICanvas" beside the blackboard: the right-hand panel
/// of command buttons that fits the selection, the small show/hide buttons of the controls that are
/// not shown directly, the camera, light and gift controls. Every reference is laid down by the map
/// scene. Other components read it: objects copy the two object-aim joysticks, ragdolls the walk
/// joystick, the weapon aiming the weapon-aim joystick.
/// </summary>
public sealed partial class GameUIScript : Component
{
    /// <summary>The map's blackboard: selection, hand flags, camera-follow state, registry.</summary>
    public TemporaryDataScript? temporaryDataScript;

    /// <summary>Group of the ragdoll command buttons.</summary>
    public SceneObject? ragdollButtons;

    /// <summary>Group of the object command buttons.</summary>
    public SceneObject? objectsButtons;

    /// <summary>Hold / throw button.</summary>
    public SceneObject? holdWeaponButton;

    /// <summary>Shoot button.</summary>
    public SceneObject? shootButton;

    /// <summary>Action button of a hand-held light.</summary>
    public SceneObject? handHoldObjectButton;

    /// <summary>Aims what the selected hand holds.</summary>
    public Joystick? weaponAimJoystick;

    /// <summary>Turns the selected object; on the right of the screen.</summary>
    public Joystick? objectsAimJoystickRight;

    /// <summary>Turns the selected object; on the left of the screen.</summary>
    public Joystick? objectsAimJoystickLeft;

    /// <summary>Detonate button.</summary>
    public SceneObject? TNTBoxButton;

    /// <summary>Lamp on/off button.</summary>
    public SceneObject? lampObjectButton;

    public Image? moveCameraButtonIcon;
    public Image? ragdollFreezeButtonIcon;
    public Image? objectFreezeButtonIcon;

    /// <summary>Icon of the ragdoll turn button; its horizontal scale shows the facing.</summary>
    public SceneObject? ragdollDirectionButtonIcon;

    /// <summary>Icon of the object turn button; its horizontal scale shows the facing.</summary>
    public SceneObject? objectDirectionButtonIcon;

    public Image? ragdollWalkButtonIcon;
    public Image? ragdollCameraFollowButtonIcon;
    public Image? objectCameraFollowButtonIcon;
    public Image? changeLightButtonIcon;

    /// <summary>Walk speed of automatic walking.</summary>
    public Slider? ragdollWalkSpeedSlider;

    /// <summary>The walk joystick.</summary>
    public Joystick? ragdollWalkJoystick;

    public SceneObject? ragdollJumpButton;

    /// <summary>Group of the special-attack buttons.</summary>
    public SceneObject? specialAttacksButtons;

    public Image? decorationButtonIcon;

    /// <summary>[0] move mode off, [1] on.</summary>
    public Sprite[] moveCameraButtonIconSprites = new Sprite[2];

    /// <summary>[0] not frozen, [1] frozen; both freeze icons.</summary>
    public Sprite[] freezeButtonIconSprites = new Sprite[2];

    /// <summary>[0] walking automatically, [1] otherwise.</summary>
    public Sprite[] ragdollWalkButtonIconSprites = new Sprite[2];

    /// <summary>[0] camera not following, [1] following; both follow icons.</summary>
    public Sprite[] ragdollCameraFollowButtonIconSprites = new Sprite[2];

    /// <summary>[0] not a decoration, [1] decoration.</summary>
    public Sprite[] decorationButtonIconSprites = new Sprite[2];

    /// <summary>[0] light dimmed, [1] light full.</summary>
    public Sprite[] changeLightButtonIconSprites = new Sprite[2];

    /// <summary>Scratch list of the decoration command.</summary>
    public List<SceneObject> decorationObjectAndChildrens = new();

    /// <summary>Group of the two draw-order buttons.</summary>
    public SceneObject? decorationSortingLayerButtons;

    /// <summary>Intensity of the global light.</summary>
    public Slider? globalLightSlider;

    /// <summary>Crystals paid per timed gift.</summary>
    public int crystalsGiftAmount;

    /// <summary>Length of the gift countdown, seconds.</summary>
    public float startingTimeCrystalsGiftTimer;

    /// <summary>Time left in the gift countdown, seconds.</summary>
    public float currentTimeCrystalsGiftTimer;

    public Text? crystalsGiftTimerText;

    /// <summary>Notification shown when a gift is paid.</summary>
    public SceneObject? crystalsGiftFadeOut;

    /// <summary>Countdown value at the last touch checkpoint, seconds.</summary>
    public float lastMinuteForCheck;

    /// <summary>Deletions since the last advertisement.</summary>
    int showInterstitialNumber;

    public SceneObject? smallButtonForRagdollWalkJoystick;
    public SceneObject? smallButtonForRagdollJumpButton;
    public SceneObject? smallButtonForSpecialAttacksButtons;
    public SceneObject? smallButtonForWeaponAimJoystick;
    public SceneObject? smallButtonForRagdollAutomaticWalkSlider;
    public SceneObject? smallButtonForObjectsAimJoystickRight;
    public SceneObject? smallButtonForObjectsAimJoystickLeft;
    public SceneObject? smallButtonForDecorationSortingLayerButtons;

    /// <summary>The button that closes the second right-hand panel; active exactly while that panel is open.</summary>
    public SceneObject? smallButtonToHideRightButtons02;

    public SceneObject? smallButtonForGlobalLightSlider;

    /// <summary>The small button last used to toggle the right object-aim joystick.</summary>
    SceneObject? smallButtonIconObjectsAimJoystickRight;

    /// <summary>The small button last used to toggle the left object-aim joystick.</summary>
    SceneObject? smallButtonIconObjectsAimJoystickLeft;
}
