using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Weapons;

/// <summary>The hold / throw and shoot commands of the panel, by what is selected.</summary>
public class WeaponCommandTests
{
    public static TheoryData<string, string> HoldRows => new()
    {
        // what is selected, what the hold button does to the pistol in the right hand and the knife on the ground
        { "right hand, holding the pistol", "pistol thrown, knife left" },
        { "left hand, empty", "pistol held, knife left" },
        { "the whole ragdoll", "pistol held, knife left" },
        { "the knife on the ground at the left hand", "pistol held, knife held" },
        { "the knife, stale hand flags from an earlier selection", "pistol held, knife held" },
        { "a crate", "pistol held, knife left" },
    };

    [Theory]
    [MemberData(nameof(HoldRows))]
    public void The_hold_button_throws_from_the_selected_hand_or_holds_the_selected_holdable(string selection, string expected)
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f);
        var pistol = s.AtHand("Pistol", r, right: true);
        s.Hold(pistol);
        var knife = s.AtHand("Knife", r, right: false);
        var crate = s.host.Spawn("Crate", new Vector2(6, 1.2f));
        s.Step();
        switch (selection)
        {
            case "right hand, holding the pistol": s.SelectHand(r, right: true); break;
            case "left hand, empty": s.SelectHand(r, right: false); break;
            case "the whole ragdoll": s.data.Select(r); s.data.ragdollRightHandIsSelected = s.data.ragdollLeftHandIsSelected = false; break;
            case "the knife on the ground at the left hand": s.data.Select(knife); s.data.ragdollRightHandIsSelected = s.data.ragdollLeftHandIsSelected = false; break;
            case "the knife, stale hand flags from an earlier selection":
                // The palette selects what it spawns and leaves the hand flags of the ragdoll selected before.
                s.SelectHand(r, right: true);
                s.data.Select(knife);
                break;
            case "a crate": s.data.Select(crate); break;
        }
        s.ui.HoldWeaponButton();
        s.Step();
        string Where(SceneObject o, string name) => $"{name} {(o.transform.parent == null ? (o == pistol ? "thrown" : "left") : "held")}";
        Assert.Equal(expected, $"{Where(pistol, "pistol")}, {Where(knife, "knife")}");
    }

    public static TheoryData<string, bool> ShootRows => new()
    {
        // what is selected when the shoot button goes down, whether the held pistol fires
        { "right hand", true },
        { "the whole ragdoll", false },
        { "left hand", false },
        { "the pistol itself", true },
    };

    [Theory]
    [MemberData(nameof(ShootRows))]
    public void The_shoot_button_fires_the_selected_firearm_or_the_one_the_selected_hand_holds_while_it_is_held_down(string selection, bool fires)
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f);
        var pistol = s.AtHand("Pistol", r, right: true);
        s.Hold(pistol);
        var gun = pistol.GetComponent<WeaponsScript>()!;
        switch (selection)
        {
            case "right hand": s.SelectHand(r, right: true); break;
            case "left hand": s.SelectHand(r, right: false); break;
            case "the whole ragdoll": s.data.Select(r); s.data.ragdollRightHandIsSelected = s.data.ragdollLeftHandIsSelected = false; break;
            case "the pistol itself": s.data.Select(pistol); break;
        }
        s.ui.ShootButton();
        Assert.Equal(fires, gun.shootButtonClicked);
        s.ui.ShootButtonUp();
        Assert.False(gun.shootButtonClicked);
    }

    public static TheoryData<string> Releases => new()
    {
        "released after another object was picked",
        "hidden while held, when another object was picked",
        "the aim stick closed",
        "another object picked while aiming",
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void Letting_go_stops_the_firearm_that_was_firing_however_the_selection_moved_meanwhile(string how)
    {
        using var s = new WeaponStage();
        var pistol = s.Frozen("Pistol", new Vector2(-4, 6));
        var crate = s.host.Spawn("Crate", new Vector2(6, 1.2f));
        var gun = pistol.GetComponent<WeaponsScript>()!;
        s.data.Select(pistol);
        // The panel shows the pistol's buttons, and lays them out in the next frame.
        s.Step(2);
        if (how.Contains("aim"))
        {
            s.host.Click("UICanvas/BottomControls/SmallButtonForObjectsAimJoystickRight");
            s.Step();
            var stick = s.ui.objectsAimJoystickRight!;
            var centre = stick.gameObject.GetComponent<Platform.UI.RectTransform>()!.screenRect.center;
            s.host.PointerDown(centre);
            s.Step();
            s.host.PointerMove(centre + new Vector2(60, 0));
            s.Step(3);
            Assert.True(gun.shootButtonClicked, "the deflected stick does not fire");
            if (how == "the aim stick closed")
            {
                s.host.PointerUp();
                s.Step();
                // The stick back at rest stops it too; deflected again, then closed with its small button.
                s.host.PointerDown(centre);
                s.Step();
                s.host.PointerMove(centre + new Vector2(60, 0));
                s.Step(3);
                Assert.True(gun.shootButtonClicked);
                s.ui.objectsAimJoystickRight!.gameObject.SetActive(false);
            }
            else s.data.Select(crate);
            s.Step();
            Assert.False(gun.shootButtonClicked, how);
            return;
        }

        // The button held down with the pointer, as a player does.
        var button = s.session.At("UICanvas/RightButtons/ShootButton");
        var at = button.GetComponent<Platform.UI.RectTransform>()!.screenRect.center;
        s.host.PointerDown(at);
        s.Step(3);
        Assert.True(gun.shootButtonClicked);
        s.data.Select(crate);
        if (how.StartsWith("released")) s.host.PointerUp();
        // Else the panel hides the button in this frame's rebuild, under the held pointer.
        s.Step(2);
        Assert.False(gun.shootButtonClicked, how);
        s.host.PointerUp();
    }
}
