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

    // The selection and the followed object are known by name, and names are unique in a map; the
    // object itself is kept beside its name so that a look-up can never land on another object that
    // happens to carry the same name (one placed by a script, or a name reused after a delete).
    SceneObject? whatIsSelectedObject;
    SceneObject? whatIsCameraFolowingObject;

    /// <summary>
    /// The hand the player touched last, on whichever ragdoll: an item laid on both hands of a ragdoll
    /// (they lie one over the other while it stands) goes into this one when both are free.
    /// </summary>
    public SceneObject? handLastTouched { get; set; }

    /// <summary>Selects <paramref name="o"/>: its tag and name, and the object itself.</summary>
    public void Select(SceneObject o)
    {
        whatIsSelectedTag = o.tag;
        whatIsSelectedName = o.name;
        whatIsSelectedObject = o;
    }

    /// <summary>
    /// Sets the selection pair from its two strings alone, "" and "" for nothing; without an object the
    /// selection then resolves by name.
    /// </summary>
    public void Select(string tag, string name)
    {
        whatIsSelectedTag = tag;
        whatIsSelectedName = name;
        whatIsSelectedObject = null;
    }

    /// <summary>Clears the selection: both strings become "".</summary>
    public void ClearSelection() => Select("", "");

    /// <summary>
    /// The selected object while it exists, is active and still carries the selected name; null when
    /// nothing is selected or what was selected is gone.
    /// </summary>
    public SceneObject? SelectedObject() => Resolve(whatIsSelectedName, whatIsSelectedObject);

    /// <summary>True when <paramref name="o"/> is the selected object itself.</summary>
    public bool IsSelected(SceneObject o) =>
        whatIsSelectedObject != null ? ReferenceEquals(o, whatIsSelectedObject) && o.name == whatIsSelectedName
            : whatIsSelectedName.Length > 0 && o.name == whatIsSelectedName;

    /// <summary>Makes the camera follow <paramref name="o"/>, or no object when it is null.</summary>
    public void FollowWithCamera(SceneObject? o)
    {
        whatIsCameraFolowingName = o?.name ?? "";
        whatIsCameraFolowingObject = o;
    }

    /// <summary>The object the camera follows while it exists, is active and keeps its name; null otherwise.</summary>
    public SceneObject? CameraFollowedObject() => Resolve(whatIsCameraFolowingName, whatIsCameraFolowingObject);

    SceneObject? Resolve(string name, SceneObject? kept)
    {
        if (name.Length == 0) return null;
        if (kept != null)
            return !kept.isDestroyed && kept.activeInHierarchy && kept.name == name ? kept : null;
        return scene.Find(name);
    }
}
