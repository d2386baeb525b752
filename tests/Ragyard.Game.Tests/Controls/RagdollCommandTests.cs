/*
 * Exercises the commands for a selected ragdoll: freeze, turn, walk with its speed slider, jump
 * and camera follow. Most tests start from Selected(), which hands over a stage with a settled,
 * selected ragdoll, and then press the map's buttons or call the same command on the stage's ui.
 * Results are read from the ragdoll's StandScript, its bodies and hinges, the icons, and the
 * selection and camera fields in the shared data. Several tests first write a flag or value
 * straight into that state, so that a command which wrongly changes it, or fails to, is noticed.
 */
using System.Numerics;
using Ragyard.Game.Controls;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;

namespace Ragyard.Game.Tests.Controls;

/// <summary>The ragdoll group's commands, pressed through the map's own buttons.</summary>
public class RagdollCommandTests
{
    const string Freeze = "RightButtons/RagdollButtons/FreezeButton";
    const string Turn = "RightButtons/RagdollButtons/TurnButton";
    const string Walk = "RightButtons/RagdollButtons/WalkButton";
    const string Follow = "RightButtons/RagdollButtons/FollowButton";

    /// <summary>
    /// Lets the ragdoll settle for 30 frames before selecting it, then steps once more so that its
    /// buttons are on screen. The stage is returned undisposed and the caller owns it, which is why
    /// the tests put it in a using variable straight away.
    /// </summary>
    static (ControlsStage s, Ragyard.Platform.Scenes.SceneObject r, StandScript stand) Selected()
    {
        var s = new ControlsStage();
        var r = s.Ragdoll();
        s.Step(30);
        s.Select(r);
        s.Step();
        return (s, r, s.Stand(r));
    }

    [Fact]
    public void Freeze_makes_the_parts_static_and_free_again_dynamic_leaving_other_bodies_alone()
    {
        var (s, r, stand) = Selected();
        using var _ = s;
        // The root may have no body at all, hence the null-conditional reads; both comparisons
        // then see null. If it has one, freezing must leave its type as it was.
        var rootBody = r.GetComponent<Rigidbody2D>();
        var rootType = rootBody?.bodyType;
        s.Click(Freeze);
        Assert.True(stand.ragdollIsFreezed);
        // Walks the direct children, where the body parts hang, and passes over a child without a
        // body.
        for (int i = 0; i < r.transform.childCount; i++)
            if (r.transform.GetChild(i).gameObject.GetComponent<Rigidbody2D>() is { } b) Assert.Equal(RigidbodyType2D.Static, b.bodyType);
        Assert.Equal(rootType, rootBody?.bodyType);
        Assert.Equal("icon-freeze-on", ControlsStage.SpriteName(s.ui.ragdollFreezeButtonIcon));

        s.Click(Freeze);
        Assert.False(stand.ragdollIsFreezed);
        for (int i = 0; i < r.transform.childCount; i++)
            if (r.transform.GetChild(i).gameObject.GetComponent<Rigidbody2D>() is { } b) Assert.Equal(RigidbodyType2D.Dynamic, b.bodyType);
        Assert.Equal("icon-freeze-off", ControlsStage.SpriteName(s.ui.ragdollFreezeButtonIcon));
    }

    [Fact]
    public void Turning_twice_restores_scale_and_every_limit_exactly_and_held_firearms_face_the_ragdolls_way()
    {
        var (s, r, stand) = Selected();
        using var _ = s;
        var pistol = s.host.Spawn("Crate", new(0, 3));
        // The tag decides what kind of thing is held, so a plain crate can serve as the firearm
        // and a plank as the melee weapon.
        pistol.tag = Tags.Weapon;
        var sword = s.host.Spawn("Plank", new(0, 3));
        sword.tag = Tags.MeleeWeapon;
        // Hanging the two under the lower arms is what makes them held things for the turn
        // command.
        pistol.transform.SetParent(r.transform.Find(Tags.RightLowerArmName));
        sword.transform.SetParent(r.transform.Find(Tags.LeftLowerArmName));
        var elbow = r.transform.Find(Tags.RightLowerArmName)!.gameObject.GetComponent<HingeJoint2D>()!;
        // Uneven limits show exactly what a turn does to them, which a range like -90 to 90 would
        // partly hide.
        elbow.limits = new JointAngleLimits2D(-10f, 120f);
        var hinges = r.GetComponentsInChildren<HingeJoint2D>();
        // The numbers are copied out before the first turn, so the final comparison covers the
        // hinges' starting limits and not the live ones.
        var limits = Array.ConvertAll(hinges, h => (h.limits.min, h.limits.max));
        var scale = r.transform.localScale;

        s.Click(Turn);
        Assert.False(stand.ragdollFacingRight);
        Assert.Equal((false, true), (stand.ragdollTurnedRightForJoystick, stand.ragdollTurnedLeftForJoystick));
        Assert.Equal(-scale.X, r.transform.localScale.X);
        // Each limit changes sign and keeps its slot: min -10 becomes 10 and max 120 becomes -120.
        // They are not swapped, so a second turn restores them exactly.
        Assert.Equal((10f, -120f), (elbow.limits.min, elbow.limits.max));
        Assert.False(s.Props(pistol).objectFacingRight);
        // A melee weapon keeps its own facing when the ragdoll turns; the firearm follows.
        Assert.True(s.Props(sword).objectFacingRight);

        s.Click(Turn);
        Assert.True(stand.ragdollFacingRight);
        Assert.Equal((true, false), (stand.ragdollTurnedRightForJoystick, stand.ragdollTurnedLeftForJoystick));
        Assert.Equal(scale, r.transform.localScale);
        Assert.Equal(limits, Array.ConvertAll(hinges, h => (h.limits.min, h.limits.max)));
        Assert.True(s.Props(pistol).objectFacingRight);
    }

    [Fact]
    public void A_frozen_ragdoll_does_not_turn_nor_change_its_turned_flags()
    {
        var (s, r, stand) = Selected();
        using var _ = s;
        s.Click(Freeze);
        // A turn leaves exactly one of these flags set, so with both cleared any write by the
        // refused command would be visible.
        stand.ragdollTurnedRightForJoystick = stand.ragdollTurnedLeftForJoystick = false;
        var scale = r.transform.localScale;
        s.Click(Turn);
        Assert.True(stand.ragdollFacingRight);
        Assert.Equal(scale, r.transform.localScale);
        Assert.Equal((false, false), (stand.ragdollTurnedRightForJoystick, stand.ragdollTurnedLeftForJoystick));
    }

    [Fact]
    public void Walk_starts_automatic_walking_clearing_the_hand_and_closing_the_jump_button_then_stops_it_with_the_gait_reset()
    {
        var (s, r, stand) = Selected();
        using var _ = s;
        // Opened first so that starting to walk has a jump button to close.
        s.Click("BottomControls/SmallButtonForRagdollJumpButton");
        Assert.True(s.ui.ragdollJumpButton!.activeSelf);
        s.data.ragdollRightHandIsSelected = true;
        // The ragdoll carries its own speed. Walk must load it into the slider, not replace it
        // with the slider's value.
        stand.ragdollWalkSpeedSliderValue = 0.4f;

        s.host.Click("UICanvas/" + Walk);
        Assert.Equal((true, true), (stand.ragdollIsWalking, stand.automaticWalk));
        Assert.False(s.data.ragdollRightHandIsSelected || s.data.ragdollLeftHandIsSelected);
        Assert.False(s.ui.ragdollJumpButton.activeSelf);
        // A positive X scale is the arrow's closed position, so the small button was reset
        // together with the control it opens.
        Assert.True(s.ui.smallButtonForRagdollJumpButton!.GetComponent<SmallButtonsForShowAndHideUIScript>()!.buttonIcon!.transform.localScale.X > 0f);
        Assert.True(s.ui.smallButtonForRagdollAutomaticWalkSlider!.activeSelf);
        Assert.Equal(0.4f, s.ui.ragdollWalkSpeedSlider!.value);
        // The gait takes the ragdoll's own speed: 0.5 - 0.3 × 0.4 s steps, 42° legs, 28° arms.
        Assert.Equal((0.38f, 42, 28), (stand.walkCycleTimer, stand.legNewRotation, stand.armNewRotation));
        Assert.Equal("icon-walk-stop", ControlsStage.SpriteName(s.ui.ragdollWalkButtonIcon));
        s.Step();
        // The aim joystick's small button belongs to a selected hand, and the command has just
        // cleared that selection; it is checked once a frame has passed.
        Assert.False(s.ui.smallButtonForWeaponAimJoystick!.activeSelf);

        s.Click(Walk);
        Assert.Equal((false, false), (stand.ragdollIsWalking, stand.automaticWalk));
        // The gait rests; the chosen speed stays for the next start.
        Assert.Equal((0.5f, 30, 20, 0.4f), (stand.walkCycleTimer, stand.legNewRotation, stand.armNewRotation, stand.ragdollWalkSpeedSliderValue));
        Assert.False(s.ui.smallButtonForRagdollAutomaticWalkSlider.activeSelf);
        Assert.Equal("icon-walk", ControlsStage.SpriteName(s.ui.ragdollWalkButtonIcon));
    }

    [Theory]
    [InlineData("frozen")]
    [InlineData("dead")]
    public void Walk_is_refused_by_a_frozen_or_dead_ragdoll(string state)
    {
        var (s, r, stand) = Selected();
        using var _ = s;
        // The state is written straight into the flags, frozen on the StandScript and dead on the
        // RagdollScript, so the refusal must come from Walk reading them.
        if (state == "frozen") stand.ragdollIsFreezed = true;
        else r.GetComponent<RagdollScript>()!.ragdollIsDead = true;
        s.host.Click("UICanvas/" + Walk);
        Assert.False(stand.ragdollIsWalking || stand.automaticWalk);
    }

    [Fact]
    public void Walk_stops_a_ragdoll_walking_by_the_joystick()
    {
        var (s, r, stand) = Selected();
        using var _ = s;
        // Walking with automaticWalk still false is how the joystick walks. The command must take
        // this as walking and stop it, not switch over to automatic.
        stand.ragdollIsWalking = true;
        // Away from its resting 0.5, so the reset is visible. The speed of 0.7 set below must come
        // through unchanged.
        stand.walkCycleTimer = 0.3f;
        stand.ragdollWalkSpeedSliderValue = 0.7f;
        s.ui.RagdollWalkButton();
        Assert.Equal((false, false), (stand.ragdollIsWalking, stand.automaticWalk));
        Assert.Equal((0.5f, 30, 20, 0.7f), (stand.walkCycleTimer, stand.legNewRotation, stand.armNewRotation, stand.ragdollWalkSpeedSliderValue));
    }

    /// <summary>
    /// For slider value v the timer is 0.5 - 0.3v, the legs take 30 + 30v degrees and the arms 20 +
    /// 20v. Halves round to the even number: at 0.25 the legs' 37.5 becomes 38, while at 0.75 their
    /// 52.5 becomes 52.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.425f, 38, 25)]
    [InlineData(0.75f, 0.275f, 52, 35)]
    [InlineData(0f, 0.5f, 30, 20)]
    [InlineData(1f, 0.2f, 60, 40)]
    public void The_speed_slider_sets_the_gait(float v, float timer, int leg, int arm)
    {
        var (s, r, stand) = Selected();
        using var _ = s;
        // The slider's small button is offered while the ragdoll walks automatically, so walking
        // has to start before it can be clicked.
        s.ui.RagdollWalkButton();
        s.Click("BottomControls/SmallButtonForRagdollAutomaticWalkSlider");
        Assert.True(s.ui.ragdollWalkSpeedSlider!.gameObject.activeInHierarchy);
        // Setting the value must reach the ragdoll through the slider's change handling, with no
        // pointer involved.
        s.ui.ragdollWalkSpeedSlider.value = v;
        Assert.Equal(v, stand.ragdollWalkSpeedSliderValue);
        Assert.Equal(timer, stand.walkCycleTimer, 6);
        Assert.Equal((leg, arm), (stand.legNewRotation, stand.armNewRotation));
    }

    [Fact]
    public void Jump_lifts_a_ragdoll_from_the_ground_but_a_press_in_the_air_is_dropped()
    {
        var (s, r, stand) = Selected();
        using var _ = s;
        // Extra time to stand still, so that y0 is the resting height of the hips.
        s.Step(60);
        s.Click("BottomControls/SmallButtonForRagdollJumpButton");
        var hips = r.transform.Find("Hips")!;
        float y0 = hips.position.Y, highest = y0;
        s.host.Click("UICanvas/BottomControls/RagdollJumpButton");
        int frames = 0;
        // The jump takes effect in a later frame, so the loop waits for take-off, at most 10
        // frames, and already records the highest point.
        while (stand.isGrounded && frames++ < 10) { s.Step(); highest = MathF.Max(highest, hips.position.Y); }
        Assert.False(stand.isGrounded);

        // In the air: the request is dropped, and no jump follows on landing.
        s.ui.RagdollJumpButton();
        s.Step();
        // A press in the air must not be kept, or it would fire as soon as the ragdoll touched the
        // ground.
        Assert.False(stand.jumpButtonClicked);
        frames = 0;
        while (!stand.isGrounded && frames++ < 240) { s.Step(); highest = MathF.Max(highest, hips.position.Y); }
        Assert.True(highest - y0 > 0.5f, $"the hips rose only {highest - y0}");
        // Measuring starts again at the moment of landing. A rise below 0.3 is allowed for the
        // body straightening up, well short of the 0.5 asked of a real jump.
        float landed = hips.position.Y, after = landed;
        for (int f = 0; f < 60; f++) { s.Step(); after = MathF.Max(after, hips.position.Y); }
        Assert.True(after - landed < 0.3f, $"rose again by {after - landed} after landing");
    }

    [Fact]
    public void Follow_hands_over_from_a_ragdoll_to_an_object_and_stops_on_a_second_press()
    {
        var (s, r, stand) = Selected();
        using var _ = s;
        // The new prop is not selected yet, so the first press below still follows the ragdoll.
        var crate = s.Prop();
        s.Click(Follow);
        Assert.True(stand.cameraIsFollowingThisObject);
        Assert.Equal((true, r.name), (s.data.cameraIsFollowingObject, s.data.whatIsCameraFolowingName));
        Assert.Equal("icon-follow-on", ControlsStage.SpriteName(s.ui.ragdollCameraFollowButtonIcon));

        // Set by hand to show that starting to follow switches manual camera movement off.
        s.data.moveCameraButtonClicked = true;
        s.Select(crate);
        s.Step();
        s.Click("RightButtons/ObjectsButtons/FollowButton");
        // One object is followed at a time: taking up the crate must also clear the flag on the
        // ragdoll, which is no longer selected.
        Assert.False(stand.cameraIsFollowingThisObject);
        Assert.True(s.Props(crate).cameraIsFollowingThisObject);
        Assert.Equal((true, crate.name, false), (s.data.cameraIsFollowingObject, s.data.whatIsCameraFolowingName, s.data.moveCameraButtonClicked));

        s.Click("RightButtons/ObjectsButtons/FollowButton");
        Assert.False(s.Props(crate).cameraIsFollowingThisObject);
        Assert.Equal((false, ""), (s.data.cameraIsFollowingObject, s.data.whatIsCameraFolowingName));
    }

    [Fact]
    public void Following_starts_again_after_the_followed_object_was_deleted()
    {
        using var s = new ControlsStage();
        // The data records the followed object by name, so the two props need different ones.
        var a = s.Prop(name: "Prop A");
        var b = s.Prop(x: -4, name: "Prop B");
        s.Select(a);
        s.Step();
        s.ui.CameraFollowObjectButton();
        // The followed prop goes without its follow button being pressed again. The next press, on
        // the other prop, must still start following and not count as the second press that stops
        // it.
        s.ui.DeleteObject();
        s.Step();
        s.Select(b);
        s.Step();
        s.ui.CameraFollowObjectButton();
        Assert.True(s.Props(b).cameraIsFollowingThisObject);
        Assert.Equal((true, "Prop B"), (s.data.cameraIsFollowingObject, s.data.whatIsCameraFolowingName));
    }

    [Fact]
    public void The_walk_joystick_turns_the_ragdoll_through_the_turn_command_so_its_icon_follows()
    {
        var (s, r, stand) = Selected();
        using var _ = s;
        s.Click("BottomControls/SmallButtonForRagdollWalkJoystick");
        var stick = s.ui.ragdollWalkJoystick!;
        var rect = stick.gameObject.GetComponent<Platform.UI.RectTransform>()!.screenRect;
        s.host.PointerDown(rect.center);
        // Drags from the centre to 45% of the width on the left, just inside the stick's edge.
        s.host.PointerMove(rect.center - new Vector2(rect.width * 0.45f, 0));
        s.Step(3);
        Assert.False(stand.ragdollFacingRight);
        // The stick has to go through the turn command for this to hold, since a direct change of
        // facing would leave the icon as it was.
        Assert.Equal(GameUIScript.DirectionIconScale, s.ui.ragdollDirectionButtonIcon!.transform.localScale.X);
        s.host.PointerUp();
        s.Step();
    }
}
