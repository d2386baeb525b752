/*
 * Plays the sandbox through a MapSession, sending clicks, touches and slider presses to the
 * controls by their screen paths. The long test is one chain in which a step relies on the state
 * left by the one before: the ragdoll is selected, turned left, set walking and followed, and then
 * meets a crate on its way. The other two tests measure the memory allocated by running frames and
 * by rebuilding the button panel, and expect none once the first-time costs are past.
 */
using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.UI;
using Ragyard.Tests;

namespace Ragyard.Game.Tests.Controls;

/// <summary>A whole session played through the on-screen controls only, as a player with a mouse would.</summary>
public class PlayerSessionTests
{
    const string Human = "InstantiateButtonsHolders/PeoplePanel/HumanButton";
    const string Crate = "InstantiateButtonsHolders/PropsPanel/CrateButton";
    const string Ragdoll = "UICanvas/RightButtons/RagdollButtons/";
    const string Objects = "UICanvas/RightButtons/ObjectsButtons/";

    /// <summary>
    /// Steps at least one frame after the click, so that the panels have caught up before the next
    /// press or check.
    /// </summary>
    static void Press(MapSession s, string path, int frames = 1)
    {
        s.host.Click(path);
        s.host.Step(frames);
    }

    /// <summary>Puts the pointer on a slider at the value's place and lets go.</summary>
    static void SlideTo(MapSession s, string path, float value)
    {
        var rect = s.At(path).GetComponent<RectTransform>()!.screenRect;
        // The slider's travel is inset by 2 at both ends. On a rect 204 wide, value 0 lands at x +
        // 2, 0.5 at x + 102 and 1 at x + 202.
        s.PressScreen(new Vector2(rect.x + 2 + value * (rect.width - 4), rect.center.Y));
        s.Release();
    }

    [Theory]
    [InlineData("Park")]
    [InlineData("Warehouse")]
    [InlineData("NightStreet")]
    public void A_player_places_a_ragdoll_drives_it_and_clears_the_map_with_the_buttons(string map)
    {
        using var s = new MapSession(map);
        var data = s.data;
        var ui = s.controls;

        var human = s.DragOut(Human, new Vector2(2, 2.5f));
        s.host.Step(60);
        var stand = human.GetComponent<Ragyard.Game.Ragdoll.StandScript>()!;
        s.Touch(MapSession.Position(human.transform.Find("Torso")!.gameObject));
        // The touch lands on the torso, but the selection must name the ragdoll's root.
        Assert.Equal((Tags.Ragdoll, human.name), (data.whatIsSelectedTag, data.whatIsSelectedName));
        Assert.True(ui.ragdollButtons!.activeSelf);

        Press(s, Ragdoll + "FreezeButton");
        Assert.True(stand.ragdollIsFreezed);
        Press(s, Ragdoll + "FreezeButton");
        Assert.False(stand.ragdollIsFreezed);

        Press(s, Ragdoll + "TurnButton");
        Assert.False(stand.ragdollFacingRight);

        Press(s, Ragdoll + "WalkButton");
        Assert.True(stand.ragdollIsWalking && stand.automaticWalk);
        Press(s, "UICanvas/BottomControls/SmallButtonForRagdollAutomaticWalkSlider");
        SlideTo(s, "UICanvas/BottomControls/RagdollWalkSpeedSlider", 1f);
        Assert.Equal(1f, stand.ragdollWalkSpeedSliderValue, 2);
        // Full speed gives the widest stride, 30 + 30 × 1 = 60 degrees for the legs.
        Assert.Equal(60, stand.legNewRotation);

        Press(s, "UICanvas/BottomControls/SmallButtonForRagdollJumpButton");
        s.host.Step(30);
        Press(s, "UICanvas/BottomControls/RagdollJumpButton");
        int airborne = 0;
        // Grounded state is sampled frame by frame, because the jump may need a few frames to
        // leave the ground and may be over before the loop ends.
        for (int f = 0; f < 30; f++) { s.host.Step(); if (!stand.isGrounded) airborne++; }
        Assert.True(airborne > 0, "the jump never left the ground");

        Press(s, Ragdoll + "FollowButton");
        Assert.Equal((true, human.name), (data.cameraIsFollowingObject, data.whatIsCameraFolowingName));
        var camera = Camera.Main(s.scene)!;
        // The view gets 120 frames to catch up, and the check below still allows 1.5 units because
        // the ragdoll keeps walking meanwhile.
        s.host.Step(120);
        // The view keeps inside the map: at size 6 on a 16:9 screen the camera stops 11.33 from the middle.
        Assert.InRange(camera.transform.position.X - Math.Clamp(human.transform.position.X, -11.333f, 11.333f), -1.5f, 1.5f);

        // A crate in the ragdoll's way, frozen to the ground and made scenery: the walker passes through.
        float x = human.transform.position.X - 3f;
        // The ragdoll was turned to face left, so three units towards smaller X puts the crate in
        // its path.
        var crate = s.DragOut(Crate, new Vector2(x, 0.9f));
        // Dragging the crate out moves the selection to it, so the object buttons pressed next act
        // on the crate while the ragdoll walks on.
        Assert.Equal(crate.name, data.whatIsSelectedName);
        Press(s, Objects + "FreezeButton");
        Press(s, Objects + "DecorationButton");
        Assert.True(crate.GetComponent<ObjectsScript>()!.isDecoration);
        // Ends once the ragdoll is 1.5 units past the crate; the limit of 600 frames turns a
        // blocked walker into a failed check instead of an endless loop.
        for (int f = 0; f < 600 && human.transform.position.X > x - 1.5f; f++) s.host.Step();
        Assert.True(human.transform.position.X < x - 1.5f, $"the ragdoll stopped at {human.transform.position.X}, the crate is at {x}");

        Press(s, Objects + "DeleteButton");
        Assert.True(MapSession.Deleted(crate));
        Assert.DoesNotContain(crate, data.allObjectsInstantiated);

        Press(s, "UICanvas/OpenRightButtons02");
        Press(s, "UICanvas/RightButtons02/DeleteAllButton");
        Assert.True(MapSession.Deleted(human));
        Assert.Empty(data.allObjectsInstantiated);
        Assert.False(ui.ragdollButtons.activeSelf || ui.objectsButtons!.activeSelf);
    }

    [Fact]
    public void Frames_with_an_object_selected_and_the_panel_rebuilt_cost_no_garbage()
    {
        using var s = new MapSession("Park");
        s.DragOut(Crate, new Vector2(3, 2));
        // As a decoration the crate gets the draw-order buttons, so the measured frames run with
        // that row open too.
        s.host.Click("UICanvas/RightButtons/ObjectsButtons/DecorationButton");
        s.host.Step();
        s.host.Click("UICanvas/BottomControls/SmallButtonForDecorationSortingLayerButtons");
        // Only the controls are measured here: the selection marker is switched off.
        s.host.Find("Selection Marker")!.SetActive(false);
        // Past the first-play hint's hiding, a one-off.
        s.host.Step(420);
        long allocated = SteadyAllocation.Bytes(() => s.host.Step(120));
        Assert.True(allocated == 0, $"{allocated} bytes in 120 frames");
    }

    [Fact]
    public void Rebuilding_the_panel_for_a_ragdoll_with_a_hand_selected_costs_no_garbage()
    {
        using var s = new MapSession("Park");
        var human = s.DragOut(Human, new Vector2(-3, 2.5f));
        // Set directly, without a real weapon, so that the rebuild has a selected and armed hand
        // to deal with.
        s.data.ragdollRightHandIsSelected = s.data.ragdollRightHandHasAWeapon = true;
        var ui = s.controls;
        s.host.Step(30);
        // One unmeasured round first, so that costs of a first call stay out of the figure.
        ui.SetRightButtons();
        ui.HideRightButtons02();
        long allocated = SteadyAllocation.Bytes(() =>
        {
            // Many rounds make a small leak plain: a single 24-byte object per rebuild would add
            // up to 24,000 bytes.
            for (int i = 0; i < 1000; i++)
            {
                ui.SetRightButtons();
                ui.HideRightButtons02();
            }
        });
        Assert.True(allocated == 0, $"{allocated} bytes in 1000 rebuilds");
    }
}
