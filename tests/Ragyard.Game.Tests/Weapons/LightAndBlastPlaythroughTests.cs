using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Input;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Weapons;

/// <summary>
/// A night on NightStreet played through the controls only: a person holds a flashlight and switches
/// it, then three explosive boxes in a row go off one after the other among two people.
/// </summary>
public class LightAndBlastPlaythroughTests
{
    const string People = "InstantiateButtonsHolders/PeoplePanel/HumanButton";
    const string Flashlight = "InstantiateButtonsHolders/LightsPanel/FlashlightButton";
    const string Box = "InstantiateButtonsHolders/PropsPanel/TNTBoxButton";

    static void Press(MapSession s, Key key)
    {
        s.host.KeyDown(key);
        s.host.Step();
        s.host.KeyUp(key);
        s.host.Step();
    }

    static Vector2 At(SceneObject o) => new(o.transform.position.X, o.transform.position.Y);

    static Vector2 HandSpot(SceneObject ragdoll, float up) => At(ragdoll.transform.Find(Tags.RightLowerArmName)!.gameObject) + new Vector2(0f, up);

    static Vector2 Fist(SceneObject ragdoll) => ragdoll.transform.Find(Tags.RightLowerArmName)!.TransformPoint(new Vector2(0f, -0.37f));

    static bool Bleeds(SceneObject ragdoll)
    {
        foreach (var part in ragdoll.GetComponentsInChildren<RagdollPartsScript>())
            for (int k = 0; k < part.transform.childCount; k++)
                if (part.transform.GetChild(k).gameObject.CompareTag(Tags.RagdollBloodSplash)) return true;
        return false;
    }

    [Fact]
    public void A_person_switches_a_held_flashlight_and_three_boxes_in_a_row_go_off_in_turn_and_throw_two_people()
    {
        using var s = new MapSession("NightStreet");
        var holder = s.DragOut(People, new Vector2(-8f, 2.6f));
        s.host.Step(60);
        s.Touch(At(holder.transform.Find("Torso")!.gameObject));
        Press(s, Key.F);

        // The flashlight laid on the touched hand and held (H), then the hand touched again: the light button shows.
        s.Touch(HandSpot(holder, 0.25f));
        var flashlight = s.DragOut(Flashlight, Fist(holder));
        Press(s, Key.H);
        Assert.Equal(Tags.RightLowerArmName, flashlight.transform.parent?.gameObject.name);
        var beam = flashlight.GetComponentInChildren<Light2D>()!;
        Assert.True(beam.enabled, "a flashlight comes out of the palette switched on");
        s.Touch(HandSpot(holder, -0.05f));
        Assert.True(s.data.ragdollRightHandIsSelected);
        Assert.True(s.controls.handHoldObjectButton!.activeSelf, "the light button is not offered for the held flashlight");
        s.host.Click("UICanvas/RightButtons/HandHoldObjectButton");
        s.host.Step();
        Assert.False(beam.enabled);
        Press(s, Key.J);
        Assert.True(beam.enabled);
        // It shines ahead of the person, the way the person faces.
        Assert.True(beam.Reaches(Fist(holder) + new Vector2(4f, 0f)) && !beam.Reaches(Fist(holder) - new Vector2(4f, 0f)));

        // Three boxes, three and a half units apart, with a person between each two.
        var boxes = new[] { 1f, 4.5f, 8f }.Select(x => s.DragOut(Box, new Vector2(x, 1.2f))).ToArray();
        var people = new[] { 2.75f, 6.25f }.Select(x => s.DragOut(People, new Vector2(x, 2.6f))).ToArray();
        s.host.Step(60);
        var before = people.Select(p => At(p.transform.Find("Torso")!.gameObject)).ToArray();

        s.Touch(At(boxes[0]));
        Assert.Equal(boxes[0].name, s.data.whatIsSelectedName);
        Assert.True(s.controls.TNTBoxButton!.activeSelf);
        s.host.Click("UICanvas/RightButtons/TNTBoxButton");
        var wentOff = new int[3];
        var farthest = new float[people.Length];
        for (int frame = 0; frame < 90; frame++)
        {
            s.host.Step();
            for (int b = 0; b < 3; b++)
                if (wentOff[b] == 0 && boxes[b].isDestroyed) wentOff[b] = frame + 1;
            for (int i = 0; i < people.Length; i++)
                farthest[i] = MathF.Max(farthest[i], Vector2.Distance(before[i], At(people[i].transform.Find("Torso")!.gameObject)));
        }
        // The first at once, each next a quarter second (15 frames) after the one before. The click is
        // read at the start of its frame, while the clock still reads the frame before.
        Assert.Equal([1, 15, 30], wentOff);
        Assert.Equal("", s.data.whatIsSelectedName);
        Assert.DoesNotContain(s.data.allObjectsInstantiated, o => o.CompareTag(Tags.TNTBox));

        for (int i = 0; i < people.Length; i++)
        {
            Assert.True(farthest[i] > 2.5f, $"person {i} was thrown only {farthest[i]} units");
            Assert.True(people[i].GetComponent<RagdollScript>()!.ragdollIsDead);
            Assert.True(Bleeds(people[i]), $"person {i} does not bleed");
        }
        // The one with the flashlight stood far enough away.
        Assert.Equal(0, WeaponStage.Damage(holder));
    }
}
