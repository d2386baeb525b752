/*
 * Drives the camera, light, gift countdown, hint and menu controls of a loaded map, with a new
 * ControlsStage per test, so no state passes between tests. Input goes in through Click, which
 * also runs one frame, through pointer events on the host, or by writing fields of the UI script
 * and the shared data directly. The result is read back from the camera, light, preferences, log
 * and widget texts. Frames last a sixtieth of a second, and the countdown and follow tests turn
 * seconds into frame counts on that basis.
 */
using System.Numerics;
using Ragyard.Game.Controls;
using Ragyard.Game.Menus;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Platform.Input;
using Ragyard.Platform.Rendering;

namespace Ragyard.Game.Tests.Controls;

/// <summary>Zoom, the move-camera mode and following, the global light, the timed crystals gift and the first-play hints.</summary>
public class CameraLightAndTimerTests
{
    /// <summary>
    /// The bound is tested before the step, not after it. Zooming out at 20 does nothing, but at
    /// 19.5 it still adds a whole 1 and ends at 20.5, so the size can pass 20 by less than one
    /// step. Zooming in from 6 lands on 5 and stops there.
    /// </summary>
    [Theory]
    [InlineData(5f, true, 5f)]
    [InlineData(6f, true, 5f)]
    [InlineData(20f, false, 20f)]
    [InlineData(19.5f, false, 20.5f)]
    [InlineData(12f, false, 13f)]
    public void Zoom_steps_by_one_within_its_bounds(float size, bool zoomIn, float after)
    {
        using var s = new ControlsStage();
        var camera = Camera.Main(s.scene)!;
        camera.orthographicSize = size;
        s.Click(zoomIn ? "ZoomInButton" : "ZoomOutButton");
        Assert.Equal(after, camera.orthographicSize);
    }

    [Fact]
    public void The_camera_chases_the_followed_object_only_while_it_is_selected()
    {
        using var s = new ControlsStage();
        var camera = Camera.Main(s.scene)!;
        var chase = camera.gameObject.GetComponent<CameraChase>()!;
        var a = s.Prop(x: 8f, name: "Prop A");
        var b = s.Prop(x: -8f, name: "Prop B");
        s.Select(a);
        s.Step();
        Assert.False(chase.enabled);
        // Following starts with this button, not with the selection, which is why the chase was
        // still off a frame after selecting. The 90 frames give the camera a second and a half to
        // get beyond x = 6 on its way to the prop at 8.
        s.Click("RightButtons/ObjectsButtons/FollowButton");
        s.Step(90);
        Assert.True(chase.enabled);
        Assert.True(camera.transform.position.X > 6f, $"camera at {camera.transform.position.X}");

        s.Select(b);
        s.Step();
        // Selecting B only suspends the chase: it loses its destination, while the shared
        // following flag stays set. That flag, with A's own one, lets the chase resume when A is
        // selected again, without another click on the follow button.
        Assert.False(chase.enabled || chase.hasDestination);
        Assert.True(s.data.cameraIsFollowingObject);

        s.Select(a);
        s.Step();
        Assert.True(chase.enabled && chase.hasDestination);
    }

    [Fact]
    public void Move_camera_mode_pans_by_drag_and_ends_following_for_good()
    {
        using var s = new ControlsStage();
        var camera = Camera.Main(s.scene)!;
        var pan = camera.gameObject.GetComponent<CameraDragPan>()!;
        var chase = camera.gameObject.GetComponent<CameraChase>()!;
        Assert.False(pan.enabled);
        var a = s.Prop();
        s.Select(a);
        s.Step();
        // The handler is called directly and runs no frame; the click on the next line runs the
        // first one with following switched on.
        s.ui.CameraFollowObjectButton();
        s.Click("MoveCameraButton");
        Assert.True(s.data.moveCameraButtonClicked);
        Assert.Equal("icon-move-camera-on", ControlsStage.SpriteName(s.ui.moveCameraButtonIcon));
        // Both the object's own flag and the shared one must be cleared. A is still selected, so a
        // flag left behind could restart the chase once the mode ends, and the five frames at the
        // end of the test would catch that.
        Assert.False(s.Props(a).cameraIsFollowingThisObject);
        Assert.True(pan.enabled);
        Assert.False(s.data.cameraIsFollowingObject);
        Assert.False(chase.enabled);

        s.Click("MoveCameraButton");
        Assert.False(pan.enabled);
        Assert.Equal("icon-move-camera-off", ControlsStage.SpriteName(s.ui.moveCameraButtonIcon));
        s.Step(5);
        Assert.False(chase.enabled);
    }

    [Fact]
    public void The_light_button_dims_to_055_and_back_to_full_and_the_slider_sets_any_value()
    {
        using var s = new ControlsStage();
        var light = s.scene.FindWithTag(Tags.GlobalLight2D)!.GetComponent<Light2D>()!;
        s.Click("OpenRightButtons02");
        s.Click("RightButtons02/ChangeLightButton");
        Assert.Equal(0.55f, light.intensity);
        Assert.Equal("icon-light-dim", ControlsStage.SpriteName(s.ui.changeLightButtonIcon));
        Assert.True(s.ui.smallButtonForGlobalLightSlider!.activeInHierarchy);

        s.Click("RightButtons02/SmallButtonForGlobalLightSlider");
        s.ui.globalLightSlider!.value = 0.3f;
        Assert.Equal(0.3f, light.intensity);
        // The slider changes the intensity but not the button's state. From 0.3 the next press
        // goes to full light rather than to 0.55, and puts the slider and its small button away.
        Assert.Equal("icon-light-dim", ControlsStage.SpriteName(s.ui.changeLightButtonIcon));

        s.Click("RightButtons02/ChangeLightButton");
        Assert.Equal(1f, light.intensity);
        Assert.Equal("icon-light-full", ControlsStage.SpriteName(s.ui.changeLightButtonIcon));
        Assert.False(s.ui.smallButtonForGlobalLightSlider.activeSelf);
        Assert.False(s.ui.globalLightSlider.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(61.5f, "1 : 01")]
    [InlineData(9.2f, "0 : 09")]
    [InlineData(119.5f, "1 : 59")]
    public void The_gift_countdown_reads_minutes_and_two_digit_seconds(float left, string text)
    {
        using var s = new ControlsStage();
        // Both fields move together so that no minute checkpoint falls in the tested frame; one is
        // due when the time left is 60 below lastMinuteForCheck. After the frame exactly `left`
        // remains: 61.5 gives one minute and 1.5 seconds, cut to "1 : 01". Cutting, not rounding,
        // keeps 119.5 at "1 : 59".
        var ui = s.ui;
        // The next frame takes one frame's time off.
        ui.currentTimeCrystalsGiftTimer = ui.lastMinuteForCheck = left + 1f / 60f;
        s.Step();
        Assert.Equal(text, ui.crystalsGiftTimerText!.text);
    }

    [Fact]
    public void The_first_frame_of_a_five_minute_countdown_reads_4_59()
    {
        using var s = new ControlsStage();
        Assert.Equal(300f, s.ui.startingTimeCrystalsGiftTimer);
        // The text is checked without stepping, as the stage is handed over with the countdown
        // already begun. A frame off 300 leaves about 299.98 seconds, which cuts down to 4 : 59.
        Assert.Equal("4 : 59", s.ui.crystalsGiftTimerText!.text);
    }

    [Fact]
    public void A_minute_without_a_touch_sends_the_countdown_back_to_its_start_and_pays_nothing()
    {
        using var s = new ControlsStage();
        var ui = s.ui;
        var prefs = s.host.services.preferences;
        int crystals = prefs.GetInt(PreferenceKeys.CrystalsAmount);
        s.data.playerTouchTheScreenForCrystalsGift = false;
        string? zero = null;
        // The checkpoint comes after 60 seconds, or 3600 frames, and the limit of 3720 leaves two
        // seconds to spare. The loop has to stop on the very frame that reads "0 : 00", because
        // the time is already back at 300 by then and the next frame writes "4 : 59".
        for (int f = 0; f < 62 * 60 && zero == null; f++)
        {
            s.Step();
            if (ui.crystalsGiftTimerText!.text == "0 : 00") zero = ui.crystalsGiftTimerText.text;
        }
        Assert.NotNull(zero);
        Assert.Equal(300f, ui.currentTimeCrystalsGiftTimer);
        s.Step();
        Assert.Equal("4 : 59", ui.crystalsGiftTimerText!.text);
        Assert.Equal(crystals, prefs.GetInt(PreferenceKeys.CrystalsAmount));
    }

    [Fact]
    public void A_map_without_a_gift_period_never_pays_a_gift()
    {
        using var s = new ControlsStage();
        var ui = s.ui;
        var prefs = s.host.services.preferences;
        // With no period the time left is zero from the start, which must not be taken for a
        // countdown that has run out. The amount of 7 makes a wrong payment visible in the
        // preferences.
        ui.startingTimeCrystalsGiftTimer = 0f;
        ui.currentTimeCrystalsGiftTimer = 0f;
        ui.crystalsGiftAmount = 7;
        int crystals = prefs.GetInt(PreferenceKeys.CrystalsAmount);
        s.Step(120);
        Assert.Equal(crystals, prefs.GetInt(PreferenceKeys.CrystalsAmount));
        Assert.DoesNotContain("give the player crystals gift", s.host.services.log.RecentLines);
    }

    [Fact]
    public void A_touch_in_every_minute_pays_the_gift_shows_the_note_and_starts_again()
    {
        using var s = new ControlsStage();
        var ui = s.ui;
        var prefs = s.host.services.preferences;
        int crystals = prefs.GetInt(PreferenceKeys.CrystalsAmount);
        // A tap on empty sky every 50 seconds, through the five minutes of the countdown.
        var sky = new Vector2(600, 400);
        int frames = 300 * 60 + 2;
        // Taps start at frames 10, 3010, 6010 and so on. Being 50 seconds apart, they put at least
        // one touch in each 60-second check, so the countdown is not sent back early. Each press
        // is held for one frame, and the loop ends on the frame that shows the note.
        for (int f = 0; f < frames && !ui.crystalsGiftFadeOut!.activeSelf; f++)
        {
            if (f % 3000 == 10) s.host.PointerDown(sky);
            if (f % 3000 == 11) s.host.PointerUp();
            s.Step();
        }
        Assert.True(ui.crystalsGiftFadeOut!.activeSelf);
        Assert.Equal(crystals + 5, prefs.GetInt(PreferenceKeys.CrystalsAmount));
        Assert.Contains("give the player crystals gift", s.host.services.log.RecentLines);
        Assert.Equal(300f, ui.currentTimeCrystalsGiftTimer);
        // The note fades and switches itself off.
        s.host.StepSeconds(5f);
        Assert.False(ui.crystalsGiftFadeOut.activeSelf);
    }

    [Fact]
    public void The_payout_wins_when_the_last_checkpoint_without_a_touch_falls_in_the_same_frame()
    {
        using var s = new ControlsStage();
        var ui = s.ui;
        var prefs = s.host.services.preferences;
        int crystals = prefs.GetInt(PreferenceKeys.CrystalsAmount);
        // One frame takes about 0.0167 seconds, so 0.01 runs out at once. With lastMinuteForCheck
        // at 60 the checkpoint at zero is due in the same frame, and the cleared touch flag would
        // make it restart the countdown unpaid.
        ui.currentTimeCrystalsGiftTimer = 0.01f;
        ui.lastMinuteForCheck = 60f;
        s.data.playerTouchTheScreenForCrystalsGift = false;
        s.Step();
        Assert.Equal(crystals + 5, prefs.GetInt(PreferenceKeys.CrystalsAmount));
        Assert.Equal("0 : 00", ui.crystalsGiftTimerText!.text);
    }

    [Fact]
    public void The_hints_show_once_each_the_swipe_on_the_first_map_and_the_ragdoll_one_when_a_ragdoll_is_there()
    {
        using var s = new ControlsStage();
        var prefs = s.host.services.preferences;
        var hints = s.At("FirstTutorial");
        var tutorial = hints.GetComponent<FirstTutorialScript>()!;
        var swipe = tutorial.swipeTopButtonsTutorialHandImage!;
        var ragdollHint = tutorial.ragdollControllersTutorialHandImage!;
        Assert.True(swipe.activeSelf);
        Assert.False(ragdollHint.activeSelf);
        // The preference is written when the hand appears, not when it goes, so a player who
        // leaves early does not see it again.
        Assert.Equal(1, prefs.GetInt(PreferenceKeys.SwipeHintShown));
        // Each hand stays six seconds.
        s.host.StepSeconds(5.9f);
        Assert.True(swipe.activeSelf);
        s.host.StepSeconds(0.2f);
        Assert.False(swipe.activeSelf);
        // The parent stays active after the swipe hand has gone, because the ragdoll hint is still
        // to come. It switches off only after the second hand has had its six seconds.
        Assert.True(hints.activeSelf);

        s.session.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new(0, 2));
        Assert.True(ragdollHint.activeSelf);
        Assert.Equal(1, prefs.GetInt(PreferenceKeys.RagdollControlsHintShown));
        s.host.StepSeconds(5.9f);
        Assert.True(ragdollHint.activeSelf);
        s.host.StepSeconds(0.2f);
        Assert.False(ragdollHint.activeSelf);
        Assert.False(hints.activeSelf);

        // The next visit shows neither.
        s.session.Reload("Warehouse");
        Assert.False(s.At("FirstTutorial").activeSelf);
    }

    [Fact]
    public void A_later_visit_shows_the_ragdoll_hint_without_the_swipe_hint_again()
    {
        using var s = new ControlsStage();
        // Seven seconds outlast the swipe hand, and no ragdoll has appeared by then. After the
        // reload only the swipe hint counts as shown, so the hints object still has the ragdoll
        // one to give.
        s.host.StepSeconds(7f);
        s.session.Reload("NightStreet");
        var tutorial = s.At("FirstTutorial").GetComponent<FirstTutorialScript>()!;
        Assert.False(tutorial.swipeTopButtonsTutorialHandImage!.activeSelf);
        s.Ragdoll();
        s.Step();
        Assert.True(tutorial.ragdollControllersTutorialHandImage!.activeSelf);
    }

    [Fact]
    public void The_main_menu_button_asks_for_the_main_menu_scene()
    {
        using var s = new ControlsStage();
        s.Click("MainMenuButton");
        // The tests' content has a stand-in main menu; the players' has none yet, and there the map stays.
        Assert.Equal("MainMenuScene", s.scene.name);
    }

    [Fact]
    public void The_camera_runs_the_map_at_sixty_frames_a_second()
    {
        using var s = new ControlsStage();
        // Setting 30 first means the 60 read below has to come from loading the map, not from a
        // value left over.
        s.scene.time.targetFrameRate = 30;
        s.session.Reload("Park");
        Assert.Equal(60, s.scene.time.targetFrameRate);
    }
}
