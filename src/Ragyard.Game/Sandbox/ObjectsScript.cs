#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// The shared properties of every spawned object that is not a ragdoll (props, firearms, melee weapons,
/// explosive boxes, hand-held lights): frozen, facing, decoration, followed by the camera, whether
/// arrows stick in it, and its drawing order. While it is selected, the controls' object-aim joysticks
/// turn it, and a firearm fires while the stick is deflected.
/// </summary>
public sealed partial class ObjectsScript : Component
{
    /// <summary>The object is frozen in place.</summary>
    public bool objectIsFreezed;

    /// <summary>Which way the object faces; a left-facing object is the right-facing one mirrored.</summary>
    public bool objectFacingRight = true;

    /// <summary>The object is a decoration: other spawned objects pass through it.</summary>
    public bool isDecoration;

    /// <summary>The camera follows this object.</summary>
    public bool cameraIsFollowingThisObject;

    /// <summary>Arrows never stick in this object.</summary>
    public bool arrowCantStuck;

    /// <summary>The object's own sprite renderer, found on creation.</summary>
    public SpriteRenderer? objectSprite;

    /// <summary>The sprite's sorting order at creation; restored when the object stops being a decoration.</summary>
    public int startingSortingLayer;

    /// <summary>The sorting order used while the object is a decoration.</summary>
    public int decorationSortingLayer;

    Joystick? objectsAimJoystickRight;
    Joystick? objectsAimJoystickLeft;
    Joystick? objectsAimJoystickUsed;
    float joystickAngle;

    /// <summary>Degrees between the joystick's direction and the direction the object is drawn in.</summary>
    public int objectAimAngleFixer;

    TemporaryDataScript? temporaryDataScript;

    /// <summary>The aim joystick set this firearm firing: it stops when the stick closes or another object is picked.</summary>
    bool firingByJoystick;

    /// <summary>Each axis of the stick counts as deflected only past this, so a resting thumb neither turns nor fires.</summary>
    const float DeadZone = 0.2f;

    protected override void Awake()
    {
        objectSprite = GetComponent<SpriteRenderer>();
        startingSortingLayer = objectSprite?.sortingOrder ?? 0;
        temporaryDataScript = SceneBlackboard.Find(scene, out var controls);
        objectsAimJoystickRight = controls?.objectsAimJoystickRight;
        objectsAimJoystickLeft = controls?.objectsAimJoystickLeft;
    }

    protected override void Update() => ObjectsAimByJoystick();

    /// <summary>Turns the selected object after the open object-aim joystick; a firearm fires while the stick is deflected.</summary>
    public void ObjectsAimByJoystick()
    {
        bool rightOpen = IsOpen(objectsAimJoystickRight), leftOpen = IsOpen(objectsAimJoystickLeft);
        if ((!rightOpen && !leftOpen) || temporaryDataScript == null || !temporaryDataScript.IsSelected(gameObject))
        {
            // Closing the stick, or picking something else, lets go of the trigger it was holding.
            if (firingByJoystick)
            {
                firingByJoystick = false;
                SetFirearmShootFlag(false);
            }
            return;
        }
        var stick = rightOpen ? objectsAimJoystickRight! : objectsAimJoystickLeft!;
        objectsAimJoystickUsed = stick;
        float h = stick.Horizontal, v = stick.Vertical;
        joystickAngle = MathF.Atan2(v, h) * 180f / MathF.PI;
        bool deflected = h > DeadZone || h < -DeadZone || v > DeadZone || v < -DeadZone;
        if (deflected)
        {
            float angle = objectFacingRight ? joystickAngle + objectAimAngleFixer : joystickAngle - 180f - objectAimAngleFixer;
            transform.eulerAngles = new Vector3(0, 0, angle);
        }
        if (CompareTag(Tags.Weapon))
        {
            SetFirearmShootFlag(deflected);
            firingByJoystick = deflected;
        }
    }

    static bool IsOpen(Joystick? stick) => stick != null && !stick.isDestroyed && stick.gameObject.activeInHierarchy;

    /// <summary>
    /// Where an aimed firearm's shoot flag is written: it fires while the stick is deflected and stops
    /// when the stick is let go or closed. The body is in <c>ObjectsScript.Firearm.cs</c>, beside the weapons.
    /// </summary>
    partial void SetFirearmShootFlag(bool deflected);

    /// <summary>Mirrors the object to face the other way: the turn command, and holding turns a holdable to its ragdoll's facing.</summary>
    public void TurnRound()
    {
        var t = transform;
        var s = t.localScale;
        t.localScale = new Vector2(-s.X, s.Y);
        objectFacingRight = !objectFacingRight;
    }

    /// <summary>
    /// Sets the drawing order within the sprites' sorting layer: <paramref name="sortingLayerNumber"/> for
    /// the object's own sprite (and the first one found on it or below), one more for each direct
    /// child's sprite, so the pieces stay in front of the body. Deeper descendants keep theirs.
    /// </summary>
    public void ChangeSortingLayer(int sortingLayerNumber)
    {
        if (objectSprite != null) objectSprite.sortingOrder = sortingLayerNumber;
        var first = GetComponentInChildren<SpriteRenderer>();
        if (first != null) first.sortingOrder = sortingLayerNumber;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var sprite = t.GetChild(i).gameObject.GetComponent<SpriteRenderer>();
            if (sprite != null) sprite.sortingOrder = sortingLayerNumber + 1;
        }
    }
}
