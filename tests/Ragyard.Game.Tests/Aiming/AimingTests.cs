/*
 * Drives WeaponIKAimScript in two ways, each test on its own AimStage. The theory calls
 * WeaponIKAim directly with joystick numbers and reads back the solver switch, the pivot's angle
 * and the remembered angle. The fact pushes the on-screen stick through the host's pointer and
 * lets physics run, measuring the barrel and the body. Pivot angles count from straight down (90
 * is right, 270 is left), while BarrelAngle counts from +x, so straight ahead is 90 in one test
 * and 0 in the other.
 */
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Aiming;

/// <summary>The weapon-aim joystick swings the selected hand's arm on a real ragdoll standing on a real map.</summary>
public class AimingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Neither number equals an angle that a row computes (90, 45, 270, 315), so a held aim can be
    /// told from a newly written one.
    /// </summary>
    const float PreviousAim = 30f, PreviousAimLeft = 300f;

    /// <summary>
    /// Facing right, a push of (0.5, 0.866) comes to 150, past 140; its mirror image facing left
    /// comes to 210, short of 220. In both cases the solver still switches on but the pivot stays
    /// put. In the resting rows the remembered angle drops to 0 although the pivot does not move.
    /// </summary>
    public static TheoryData<string, bool, float, float, bool, float?, float> Pushes => new()
    {
        // What; facing right; joystick H and V; the solver on after it; the pivot's angle (null: it kept
        // the previous aim); the last angle kept.
        { "right, straight ahead", true, 1f, 0f, true, 90f, 90f },
        { "right, 60° up is beyond 140", true, 0.5f, 0.8660254f, true, null, PreviousAim },
        { "right, (0.2, 0.2) rests", true, 0.2f, 0.2f, false, null, 0f },
        { "right, (0.1, 0.9) is forward but beyond the range", true, 0.1f, 0.9f, true, null, PreviousAim },
        { "right, straight down with H = 0 rests", true, 0f, -1f, false, null, 0f },
        { "right, a push backward holds the last aim", true, -1f, 0f, true, PreviousAim, PreviousAim },
        { "right, down and forward", true, 0.7f, -0.7f, true, 45f, 45f },
        { "left, straight left", false, -1f, 0f, true, 270f, 270f },
        { "left, down-left at -45", false, -0.7f, -0.7f, true, -45f, -45f },
        { "left, straight right is backward", false, 1f, 0f, true, PreviousAimLeft, PreviousAimLeft },
        { "left, 60° up-left is beyond 220", false, -0.5f, 0.8660254f, true, null, PreviousAimLeft },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_push_aims_holds_or_frees_the_selected_arm_within_the_facing_sides_range(string what, bool facingRight, float h, float v, bool on, float? pivot, float last)
    {
        using var s = new AimStage(facingRight);
        var aim = s.aim;
        var solver = s.RightSolver;
        var turned = aim.toRotateIKTargetRightArm!.transform;
        float previous = facingRight ? PreviousAim : PreviousAimLeft;
        turned.angle = previous;
        aim.joystickAngleLast = previous;
        // Starting from the opposite state makes the check below prove that the call itself
        // switched the solver.
        solver.active = !on;

        aim.WeaponIKAim(h, v);
        Assert.True(solver.active == on, $"{what}: the solver is {(solver.active ? "on" : "off")}");
        // Both sides are wrapped so that -45 and 315 count as the same pivot angle; the remembered
        // angle on the next line is compared unwrapped and must be -45 itself.
        Assert.Equal(Transform.Wrap360(pivot ?? previous), Transform.Wrap360(turned.angle), 2);
        Assert.Equal(last, aim.joystickAngleLast, 2);

        // Neither hand selected: the same push changes nothing.
        s.stage.data.ragdollRightHandIsSelected = false;
        s.stage.data.ragdollLeftHandIsSelected = false;
        bool was = solver.active;
        // The mirrored push and the centred stick are both tried, since either could move the
        // pivot or flip the solver if the selection were ignored.
        aim.WeaponIKAim(-h, -v);
        aim.WeaponIKAim(0f, 0f);
        Assert.Equal(was, solver.active);
        Assert.Equal(Transform.Wrap360(pivot ?? previous), Transform.Wrap360(turned.angle), 2);
    }

    [Fact]
    public void A_pistol_aimed_straight_ahead_points_there_within_10_degrees_after_a_second_and_holds_for_ten_while_the_torso_takes_the_pull()
    {
        using var s = new AimStage();
        float rest = s.ragdoll.transform.angle;
        s.Push(new Vector2(1f, 0f));
        float lean = 0f;
        for (int i = 0; i < 60; i++)
        {
            s.stage.Step();
            // The peak is kept over all sixty steps because the body may have swung back by the
            // last one.
            lean = MathF.Max(lean, MathF.Abs(s.ragdoll.transform.angle - rest));
        }
        Assert.True(s.RightSolver.active);
        Assert.True(lean > 1f, $"the body leaned only {lean:F2}° while the arm swung up");
        output.WriteLine($"lean while the arm swings: {lean:F2}°");

        // Twenty-one samples with twenty half-second advances between them cover 1 s to 11 s after
        // the push.
        for (int i = 0; i <= 20; i++)
        {
            float barrel = s.BarrelAngle();
            Assert.True(MathF.Abs(barrel) < 10f, $"after {1 + i * 0.5f} s the pistol points at {barrel:F1}°");
            Assert.InRange(s.ragdoll.transform.angle, -StandScript.LeanFrom, StandScript.LeanFrom);
            if (i < 20) s.stage.host.StepSeconds(0.5f);
        }

        // Walking along with the arm aimed: the gait leaves the aimed arm to its solver.
        var stand = s.ragdoll.GetComponent<StandScript>()!;
        stand.automaticWalk = true;
        stand.ragdollIsWalking = true;
        stand.ragdollWalkSpeedSliderValue = 0.8f;
        stand.SetWalkingParameters(0.8f);
        float worst = 0f;
        for (int i = 0; i < 180; i++)
        {
            s.stage.Step();
            // The first 30 steps, while the gait starts, are left out; the other 150 count.
            if (i >= 30) worst = MathF.Max(worst, MathF.Abs(s.BarrelAngle()));
        }
        output.WriteLine($"walking, the barrel strays at most {worst:F1}°; walked {s.ragdoll.transform.position.X + 4f:F2}");
        // The stage stands the ragdoll at x = -4, so passing -2 means about two units walked
        // forward.
        Assert.True(s.ragdoll.transform.position.X > -2f, "it did not walk");
        Assert.True(worst < 15f, $"walking, the pistol strayed to {worst:F1}°");

        // Let go: the arm is free again and falls.
        s.Let();
        Assert.False(s.RightSolver.active);
    }
}
