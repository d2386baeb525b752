using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// The map's blackboard, on the canvas tagged "UICanvas": what is selected, which hand of the selected
/// ragdoll is meant, whether a holdable touches a hand, what the camera follows, and the registry of
/// spawned objects. It has no behaviour of its own; every script that needs it finds the canvas once
/// on creation and keeps the reference. It is rebuilt with its scene, so nothing on it survives a map
/// visit.
/// </summary>
public sealed class TemporaryDataScript : Component
{
    /// <summary>Camera-move mode: finger drags move the camera, selection and dragging are off.</summary>
    public bool moveCameraButtonClicked;

    /// <summary>Tag of the selected object; "" when nothing is selected. Always set together with the name.</summary>
    public string whatIsSelectedTag = "";

    /// <summary>Unique name of the selected object (a ragdoll's root even when a part was touched); "" when nothing.</summary>
    public string whatIsSelectedName = "";

    /// <summary>A holdable's trigger touches a hand of a frozen ragdoll.</summary>
    public bool theWeaponTouchingHand;

    /// <summary>The selected ragdoll was selected by its right hand; never true together with the left.</summary>
    public bool ragdollRightHandIsSelected;

    /// <summary>The selected ragdoll was selected by its left hand.</summary>
    public bool ragdollLeftHandIsSelected;

    /// <summary>The selected ragdoll's right hand holds something (a copy of the ragdoll's own flag).</summary>
    public bool ragdollRightHandHasAWeapon;

    /// <summary>The selected ragdoll's left hand holds something.</summary>
    public bool ragdollLeftHandHasAWeapon;

    /// <summary>The camera follows an object.</summary>
    public bool cameraIsFollowingObject;

    /// <summary>Unique name of the object the camera follows; "" when none.</summary>
    public string whatIsCameraFolowingName = "";

    /// <summary>The selected ragdoll has special attacks.</summary>
    public bool characterSelectedHasSpecialAttacks;

    /// <summary>Every object spawned from the palette, in spawning order, each once.</summary>
    public List<SceneObject> allObjectsInstantiated = new();

    /// <summary>The spawned objects that are decorations now, each once.</summary>
    public List<SceneObject> decorationObjects = new();

    /// <summary>The player touched the screen since the crystals-gift timer last consumed the flag.</summary>
    public bool playerTouchTheScreenForCrystalsGift;

    /// <summary>Palette-tab taps since the last interstitial advertisement.</summary>
    public int showInterstitialNumber;

    /// <summary>Sets the selection pair; both strings together, "" and "" for nothing.</summary>
    public void Select(string tag, string name)
    {
        whatIsSelectedTag = tag;
        whatIsSelectedName = name;
    }

    /// <summary>Clears the selection: both strings become "".</summary>
    public void ClearSelection() => Select("", "");
}
