#pragma warning disable IDE1006
using Ragyard.Game.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

// The detonate, light and lamp commands. Like the weapon commands they act on the selected object, or
// for the light, with a hand of the selected ragdoll selected, on what that hand holds.
public sealed partial class GameUIScript
{
    /// <summary>Detonates the selected explosive box; with anything else selected, nothing.</summary>
    public void TNTBoxButtonFunction()
    {
        var data = temporaryDataScript;
        if (data == null || data.whatIsSelectedTag != Tags.TNTBox) return;
        SelectedObject()?.GetComponent<TNTBoxScript>()?.ExplodeTNTBox();
    }

    /// <summary>
    /// Switches the selected hand-held light, or every light the selected hand of the selected ragdoll
    /// holds (the other hand's stay as they are).
    /// </summary>
    public void HandHoldObjectButtonFunction()
    {
        var data = temporaryDataScript;
        var selected = SelectedObject();
        if (data == null || selected == null) return;
        string tag = data.whatIsSelectedTag;
        if (tag == Tags.HandHoldObject)
        {
            selected.GetComponent<HandHoldObjectScript>()?.ActivateHandHoldObjectAction();
            return;
        }
        if (tag != Tags.Ragdoll) return;
        string? arm = data.ragdollRightHandIsSelected ? Tags.RightLowerArmName : data.ragdollLeftHandIsSelected ? Tags.LeftLowerArmName : null;
        var lowerArm = arm != null ? selected.transform.Find(arm) : null;
        if (lowerArm == null) return;
        for (int i = 0; i < lowerArm.childCount; i++)
        {
            var held = lowerArm.GetChild(i).gameObject;
            if (held.CompareTag(Tags.HandHoldObject)) held.GetComponent<HandHoldObjectScript>()?.ActivateHandHoldObjectAction();
        }
    }

    /// <summary>Switches the selected lamp; a lamp component on an object of another tag is not switched from here.</summary>
    public void LampObjectButtonFunction()
    {
        var data = temporaryDataScript;
        if (data == null || data.whatIsSelectedTag != Tags.Object) return;
        SelectedObject()?.GetComponent<LampObjectScript>()?.TurnOnAndOffLampObject();
    }
}
