#pragma warning disable IDE1006
using Ragyard.Game.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

// The hold / throw and shoot commands. They act on the selected holdable itself or, when a hand of
// the selected ragdoll is selected, on what that hand holds: the children of its lower arm.
public sealed partial class GameUIScript
{
    /// <summary>The firearms the last press of the shoot button set firing; its release stops exactly these.</summary>
    readonly List<WeaponsScript> firingWeapons = new();

    /// <summary>
    /// With a hand of the selected ragdoll selected, throws what that hand holds (an empty hand does
    /// nothing); with a holdable selected, puts it into the frozen ragdoll's hand it touches.
    /// </summary>
    public void HoldWeaponButton()
    {
        var data = temporaryDataScript;
        if (data == null) return;
        var selected = SelectedObject();
        if (selected == null) return;
        string tag = data.whatIsSelectedTag;
        // The hand flags tell about the selection only while it is a ragdoll; left over from an
        // earlier one (a weapon just dragged out of the palette) they must not turn a hold into nothing.
        if (tag == Tags.Ragdoll)
        {
            if (data.ragdollRightHandIsSelected)
            {
                if (data.ragdollRightHandHasAWeapon) ThrowHeld(selected.transform.Find(Tags.RightLowerArmName));
            }
            else if (data.ragdollLeftHandIsSelected)
            {
                if (data.ragdollLeftHandHasAWeapon) ThrowHeld(selected.transform.Find(Tags.LeftLowerArmName));
            }
            return;
        }
        if (tag == Tags.Weapon) selected.GetComponent<WeaponsScript>()?.HoldWeapon();
        else if (tag == Tags.MeleeWeapon) selected.GetComponent<MeleeWeaponScript>()?.HoldWeapon();
        else if (tag == Tags.HandHoldObject) selected.GetComponent<HandHoldObjectScript>()?.HoldObject();
    }

    /// <summary>Throws every holdable the lower arm holds, each by its kind; other children stay.</summary>
    static void ThrowHeld(Transform? lowerArm)
    {
        if (lowerArm == null) return;
        // From the last child back: a throw takes the child out of the list.
        for (int i = lowerArm.childCount - 1; i >= 0; i--)
        {
            var held = lowerArm.GetChild(i).gameObject;
            if (held.CompareTag(Tags.Weapon)) held.GetComponent<WeaponsScript>()?.ThrowWeapon();
            else if (held.CompareTag(Tags.MeleeWeapon)) held.GetComponent<MeleeWeaponScript>()?.ThrowWeapon();
            else if (held.CompareTag(Tags.HandHoldObject)) held.GetComponent<HandHoldObjectScript>()?.ThrowObject();
        }
    }

    /// <summary>The shoot button went down: the selected firearm, or the ones the selected hand holds, fire.</summary>
    public void ShootButton() => SetShootFlags(true);

    /// <summary>
    /// The shoot button came up (or went away while held): the firearms its press set firing stop,
    /// wherever the selection has moved since, and so does what the selection names now.
    /// </summary>
    public void ShootButtonUp()
    {
        for (int i = 0; i < firingWeapons.Count; i++)
            if (!firingWeapons[i].isDestroyed) firingWeapons[i].shootButtonClicked = false;
        firingWeapons.Clear();
        SetShootFlags(false);
    }

    void SetShootFlags(bool fire)
    {
        var data = temporaryDataScript;
        var selected = SelectedObject();
        if (data == null || selected == null) return;
        string tag = data.whatIsSelectedTag;
        if (tag == Tags.Ragdoll)
        {
            string? arm = data.ragdollRightHandIsSelected ? Tags.RightLowerArmName : data.ragdollLeftHandIsSelected ? Tags.LeftLowerArmName : null;
            var lowerArm = arm != null ? selected.transform.Find(arm) : null;
            if (lowerArm == null) return;
            for (int i = 0; i < lowerArm.childCount; i++)
            {
                var held = lowerArm.GetChild(i).gameObject;
                if (held.CompareTag(Tags.Weapon) && held.GetComponent<WeaponsScript>() is { } w) SetShootFlag(w, fire);
            }
        }
        else if (tag == Tags.Weapon && selected.GetComponent<WeaponsScript>() is { } weapon) SetShootFlag(weapon, fire);
    }

    void SetShootFlag(WeaponsScript weapon, bool fire)
    {
        weapon.shootButtonClicked = fire;
        if (fire && !firingWeapons.Contains(weapon)) firingWeapons.Add(weapon);
    }
}
