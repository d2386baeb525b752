/*
 * Checks that pausing, stepping and slowing the game change how many fixed steps run, and not how
 * long a step is. Keys go in through Press, StepsOver plays frames and adds up their steps, and
 * the tests compare the clocks with values noted beforehand. Those values have to be read after
 * the key presses, because a press plays frames of its own. The last test calls the button methods
 * directly. Each test builds its own stage and disposes it, so no speed or pause carries over.
 */
using System.Numerics;
using Ragyard.Game.Controls;
using Ragyard.Platform.Input;

namespace Ragyard.Game.Tests.Controls;

/// <summary>
/// Pause, single step and slow motion on a real map, counted through the loop's own clock: the fixed
/// steps it took, the simulated time, game time and the gift countdown, over headless frames of a
/// fixed real duration.
/// </summary>
public class TimeControlTests
{
    /// <summary>
    /// Plays two frames, one with the key down and one with it up, so a second press of the same
    /// key counts as a new one.
    /// </summary>
    static void Press(ControlsStage s, Key key)
    {
        s.host.KeyDown(key);
        s.Step();
        s.host.KeyUp(key);
        s.Step();
    }

    /// <summary>Runs <paramref name="frames"/> frames and counts the fixed steps they took.</summary>
    static int StepsOver(ControlsStage s, int frames)
    {
        // The loop's count covers the latest frame alone, so frames are played one at a time and
        // the count is read after each.
        int steps = 0;
        for (int i = 0; i < frames; i++)
        {
            s.Step();
            steps += s.host.loop.lastFixedSteps;
        }
        return steps;
    }

    [Fact]
    public void A_paused_map_takes_no_step_and_counts_no_game_time_until_a_single_step_or_P()
    {
        using var s = new ControlsStage();
        var crate = s.host.Spawn("Crate", new Vector2(3f, 6f));
        // The crate has to be in mid-fall when the pause comes: one already at rest would pass the
        // standstill check and then fail the single-step one.
        s.Step(5);
        Press(s, Key.P);
        var time = s.scene.time;
        var clock = s.At("TimeControls").GetComponent<TimeControlScript>()!;
        Assert.True(time.paused);
        Assert.True(s.At("TimeControls/PausedBadge").activeSelf);

        double fixedBefore = time.fixedTimeAsDouble, gameBefore = time.timeAsDouble, realBefore = time.unscaledTimeAsDouble;
        float gift = s.ui.currentTimeCrystalsGiftTimer;
        var y = crate.transform.position.Y;
        Assert.Equal(0, StepsOver(s, 120));
        Assert.Equal(fixedBefore, time.fixedTimeAsDouble);
        Assert.Equal(gameBefore, time.timeAsDouble);
        Assert.Equal(gift, s.ui.currentTimeCrystalsGiftTimer);
        Assert.Equal(y, crate.transform.position.Y);
        // Real time went on: the frames were played, only the game stood still.
        Assert.Equal(2.0, time.unscaledTimeAsDouble - realBefore, 3);

        // The period key: exactly one fixed step in the next frame, then still again.
        s.host.KeyDown(Key.Period);
        // Press is not used here because the two frames differ: the one that sees the key takes no
        // step, and the step comes in the frame after it.
        s.Step();
        s.host.KeyUp(Key.Period);
        Assert.Equal(0, s.host.loop.lastFixedSteps);
        s.Step();
        Assert.Equal(1, s.host.loop.lastFixedSteps);
        Assert.Equal(fixedBefore + time.fixedDeltaTime, time.fixedTimeAsDouble, 9);
        Assert.Equal(gameBefore + time.fixedDeltaTime, time.timeAsDouble, 9);
        Assert.True(crate.transform.position.Y < y, "the crate did not fall by its one step");
        Assert.Equal(0, StepsOver(s, 30));
        Assert.True(time.paused);

        Press(s, Key.P);
        Assert.False(time.paused);
        Assert.False(s.At("TimeControls/PausedBadge").activeSelf);
        Assert.Equal(60, StepsOver(s, 60));
        // Sixty frames are one second, so the countdown loses about 1; the 0.9 leaves room for
        // rounding.
        Assert.True(s.ui.currentTimeCrystalsGiftTimer < gift - 0.9f);
        Assert.Equal(0, clock.speedIndex);
    }

    /// <summary>
    /// The step counts follow from 240 frames at one step per frame at full speed: half speed gives
    /// 240 × 0.5 = 120, quarter speed 60.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 240)]
    [InlineData(1, 0.5f, 120)]
    [InlineData(2, 0.25f, 60)]
    public void Slow_motion_takes_fewer_steps_of_the_same_length_over_the_same_real_time(int presses, float speed, int steps)
    {
        using var s = new ControlsStage();
        for (int i = 0; i < presses; i++) Press(s, Key.Comma);
        var time = s.scene.time;
        Assert.Equal(speed, time.timeScale);
        // With no presses this checks that the quarter badge is hidden; the half badge is looked
        // at only after one press.
        Assert.Equal(presses > 0, s.At(presses == 1 ? "TimeControls/HalfSpeedBadge" : "TimeControls/QuarterSpeedBadge").activeSelf);
        Assert.True(s.At(new[] { "RightButtons02/SpeedButton/Full", "RightButtons02/SpeedButton/Half", "RightButtons02/SpeedButton/Quarter" }[presses]).activeSelf);
        float step = time.fixedDeltaTime;
        double fixedBefore = time.fixedTimeAsDouble, gameBefore = time.timeAsDouble;
        float gift = s.ui.currentTimeCrystalsGiftTimer;

        // 240 frames of 1/60 s: four seconds of real time.
        Assert.Equal(steps, StepsOver(s, 240));
        Assert.Equal(steps * (double)step, time.fixedTimeAsDouble - fixedBefore, 6);
        Assert.Equal(step, time.fixedDeltaTime);
        Assert.Equal(4.0 * speed, time.timeAsDouble - gameBefore, 4);
        Assert.Equal(4f * speed, gift - s.ui.currentTimeCrystalsGiftTimer, 2);
    }

    [Fact]
    public void The_speed_button_goes_round_and_the_main_menu_starts_at_full_speed()
    {
        using var s = new ControlsStage();
        var clock = s.At("TimeControls").GetComponent<TimeControlScript>()!;
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            clock.SpeedButton();
            seen.Add(s.scene.time.timeScale);
        }
        // The fourth press wraps round to half speed, so the menu is entered both slowed and
        // paused, and the checks below show that both are reset.
        Assert.Equal([0.5f, 0.25f, 1f, 0.5f], seen);
        clock.PauseButton();
        s.ui.MainMenu();
        s.Step(2);
        Assert.False(s.scene.time.paused);
        Assert.Equal(1f, s.scene.time.timeScale);
    }
}
