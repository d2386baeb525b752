/*
 * Checks the balance component by writing its public fields and calling its step methods directly,
 * on a ragdoll that RagdollStage spawns in the lab scene. Between such a call and its asserts no
 * frame runs, so physics and the component's own update cannot alter the values. The ground check
 * and the jump asked for in the air are instead observed through whole frames. Muscles are
 * addressed by index, and the expected values turn on the parity of that index: even ones are
 * thighs, odd ones shins.
 */
using System.Numerics;
using Ragyard.Game.Ragdoll;

namespace Ragyard.Game.Tests.Ragdoll;

/// <summary>
/// The balance component's step logic on the real template: which leg muscles step and when, the gait's
/// alternation, the ground check, the automatic drive and the jump.
/// </summary>
public sealed class StandScriptStepTests
{
    /// <summary>
    /// Marks a muscle that no step has written: it differs from 0 and from each target angle in the
    /// cases, so finding 99 afterwards proves the muscle was left alone.
    /// </summary>
    const float Untouched = 99f;

    /// <summary>
    /// Forward means leaning the way the ragdoll faces, so facing left and leaning left uses the
    /// thighs too, with the target's sign flipped. A leg outside the wanted pair, such as 1 when
    /// leaning forward, is only replaced by the pair's first leg, and nothing is straightened.
    /// </summary>
    [Theory]
    // facing right, leaning right (forward): the thighs 0 and 2 alternate
    [InlineData(true, true, 0, 2, new[] { 0, 1, 3 }, 30f)]
    [InlineData(true, true, 2, 0, new[] { 2, 1, 3 }, 30f)]
    [InlineData(true, true, 1, 0, new int[0], 30f)]
    // facing right, leaning left (backward): the shins 1 and 3 alternate
    [InlineData(true, false, 1, 3, new[] { 1, 0, 2 }, -40f)]
    [InlineData(true, false, 3, 1, new[] { 3, 0, 2 }, -40f)]
    [InlineData(true, false, 0, 1, new int[0], -40f)]
    [InlineData(false, false, 0, 2, new[] { 0, 1, 3 }, -30f)]
    [InlineData(false, true, 3, 1, new[] { 3, 0, 2 }, 40f)]
    public void A_balance_step_hands_over_to_the_other_leg_of_its_pair(bool facingRight, bool slantedRight, int leg, int nextLeg, int[] straightened, float target)
    {
        using var stage = RagdollStage.Spawn(RagdollStage.Lab);
        stage.Step();
        var s = stage.stand;
        s.ragdollFacingRight = facingRight;
        s.ragdollSlantedRight = slantedRight;
        s.ragdollSlantedLeft = !slantedRight;
        s.legToMove = leg;
        // An expired timer makes the first call below a hand-over; any time left would make it an
        // ordinary swing of the current leg.
        s.walkCycleTimerCurrent = 0f;
        foreach (var m in s.lowerMuscles) m.restRotation = Untouched;

        s.BalanceStep();
        Assert.Equal(nextLeg, s.legToMove);
        Assert.Equal(s.walkCycleTimer, s.walkCycleTimerCurrent);
        // The hand-over straightens all but the next leg: going from 0 to 2 zeroes 0, 1 and 3 and
        // leaves muscle 2 at 99. With an empty list all four stay at 99.
        for (int i = 0; i < 4; i++)
            Assert.Equal(Array.IndexOf(straightened, i) >= 0 ? 0f : Untouched, s.lowerMuscles[i].restRotation);

        // The timer is now full, so this call gives the new leg its target angle and counts down
        // one frame's time.
        s.BalanceStep();
        Assert.Equal(target, s.lowerMuscles[nextLeg].restRotation);
        Assert.Equal(s.walkCycleTimer - stage.scene.time.deltaTime, s.walkCycleTimerCurrent, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_gait_swings_the_thighs_in_turn_with_the_other_sides_arm(bool facingRight)
    {
        using var stage = RagdollStage.Spawn(RagdollStage.Lab);
        stage.Step();
        var s = stage.stand;
        Assert.True(s.moveArmWhenWalk);
        s.ragdollFacingRight = facingRight;
        s.SetWalkingParameters(0.5f);
        float sign = facingRight ? 1f : -1f;

        var pairs = new List<(int leg, int arm)>();
        for (int i = 0; i < 200; i++)
        {
            // Must be read before the call, which refills an expired timer. A call that changes
            // legs only records the new pair; the angles are checked on the calls after it.
            bool changing = s.walkCycleTimerCurrent <= 0f;
            s.RagdollWalk();
            if (changing) { pairs.Add((s.legToMove, s.armToMove)); continue; }
            Assert.Equal(sign * s.legNewRotation, s.lowerMuscles[s.legToMove].restRotation);
            Assert.Equal(sign * s.armNewRotation, s.armsMuscles[s.armToMove].restRotation);
            // Indexes 0 and 2 are the two sides, so 2 - index gives the opposite one.
            int otherLeg = 2 - s.legToMove, otherArm = 2 - s.armToMove;
            Assert.Equal(0f, s.lowerMuscles[otherLeg].restRotation);
            Assert.Equal(0f, s.armsMuscles[otherArm].restRotation);
        }

        // A fresh ragdoll's first change starts leg 2 with arm 0; then they alternate.
        Assert.True(pairs.Count >= 4);
        for (int i = 0; i < pairs.Count; i++) Assert.Equal(i % 2 == 0 ? (2, 0) : (0, 2), pairs[i]);
        // A step lasts its cycle time (in whole physics steps) plus the step that hands over.
        int stepsPerCycle = (int)MathF.Ceiling(s.walkCycleTimer * 60f - 1e-3f) + 1;
        // For example, a timer of 0.25 s gives ceil(15 - 0.001) + 1 = 16 calls per cycle, and 200
        // / 16 = 12 allows 11 to 13 changes. The small subtraction keeps a product a hair above 15
        // from rounding up to 16.
        Assert.InRange(pairs.Count, 200 / stepsPerCycle - 1, 200 / stepsPerCycle + 1);
    }

    [Theory]
    // soles resting on the floor, own layer not ground, own parts counting as ground, selected
    [InlineData(0.03f, false, false, true)]
    [InlineData(0.03f, false, true, true)]
    [InlineData(3f, false, false, false)]
    [InlineData(3f, true, false, true)]
    [InlineData(3f, true, true, false)]
    public void The_ground_check_never_counts_the_selected_objects_parts(float dropHeight, bool ownLayerIsGround, bool selected, bool grounded)
    {
        using var stage = RagdollStage.Spawn(RagdollStage.Lab, dropHeight);
        // Without gravity the ragdoll dropped from 3 units stays in the air for all three frames,
        // so only its own parts could ground it.
        stage.scene.physics.gravity = Vector2.Zero;
        if (ownLayerIsGround) stage.stand.whatIsGrounded |= 1 << RagdollStage.RagdollLayer;
        if (selected) stage.Select();
        stage.Step(3);
        Assert.Equal(grounded, stage.stand.isGrounded);
        // The flag must agree with the list of things found: grounded exactly when something is
        // left in it.
        Assert.Equal(grounded, stage.stand.whatsInsideGroundCheckRaduisList.Count > 0);
    }

    /// <summary>
    /// The threshold includes 0.75 itself, and from there the speed scales with the slider: 0.75
    /// gives three quarters of the full speed, and facing left makes it negative.
    /// </summary>
    [Theory]
    [InlineData(true, 0.74f, true, 0f)]
    [InlineData(true, 0.75f, true, 0.75f)]
    [InlineData(true, 1f, false, -1f)]
    [InlineData(false, 1f, true, 0f)]
    public void Automatic_walking_drives_the_body_from_three_quarters_of_the_slider(bool automatic, float slider, bool facingRight, float speedShare)
    {
        using var stage = RagdollStage.Spawn(RagdollStage.Lab);
        stage.Step(30);
        var s = stage.stand;
        s.automaticWalk = automatic;
        s.ragdollWalkSpeedSliderValue = slider;
        s.ragdollFacingRight = facingRight;
        // Sideways speed starts at zero, so any X found afterwards came from the call; the 0.25
        // upward shows that the vertical part is kept.
        stage.root.velocity = new Vector2(0f, 0.25f);
        s.RagdollBodyMovementForSlider();
        Assert.Equal(speedShare * s.ragdollAutomaticBodyMovementSpeed, stage.root.velocity.X, 4);
        Assert.Equal(0.25f, stage.root.velocity.Y, 4);
    }

    [Fact]
    public void A_jump_goes_straight_up_from_the_ground_and_a_jump_asked_in_the_air_is_dropped()
    {
        using var stage = RagdollStage.Spawn(RagdollStage.Lab);
        stage.Step(30);
        var s = stage.stand;
        Assert.True(s.isGrounded);
        s.jumpButtonClicked = true;
        // The sideways speed is there to be cleared: the jump must replace the whole velocity, not
        // add to it.
        stage.root.velocity = new Vector2(3f, 0f);
        s.ragdollWalkByJoysticks();
        Assert.False(s.jumpButtonClicked);
        Assert.Equal(new Vector2(0f, s.ragdollJumpForce), stage.root.velocity);

        using var falling = RagdollStage.Spawn(RagdollStage.Lab, dropHeight: 3f);
        falling.Step();
        Assert.False(falling.stand.isGrounded);
        falling.stand.jumpButtonClicked = true;
        // One frame must use up the request while the ragdoll is still falling, or it would fire
        // on landing.
        falling.Step();
        Assert.False(falling.stand.jumpButtonClicked);
        float highest = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            falling.Step();
            highest = MathF.Max(highest, falling.root.velocity.Y);
        }
        // Proves the landing happened within the 120 frames; without it a low peak speed would say
        // nothing about a delayed jump. The limit of a quarter of the jump force leaves room for a
        // bounce.
        Assert.True(falling.stand.isGrounded);
        Assert.True(highest < falling.stand.ragdollJumpForce / 4f, $"It jumped on landing: up at {highest} m/s.");
    }
}
