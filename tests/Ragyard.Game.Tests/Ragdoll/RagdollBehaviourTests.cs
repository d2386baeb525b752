/*
 * Runs the spawned human through standing, a shove, walking, a jump and death on each scene, and
 * judges it by measurements taken frame by frame. The tests that act on it first let it settle for
 * a second, then set a flag or apply a force and step on. Lean and the height of the head over the
 * hips tell whether it is upright, which doesn't depend on how high a scene's floor lies. The
 * measured values go to the test output before most checks, so a failing run still shows them.
 */
using System.Numerics;
using Ragyard.Platform.Physics;

namespace Ragyard.Game.Tests.Ragdoll;

/// <summary>
/// How the real human template behaves on every scene it can be spawned in: it stands, catches itself
/// after a push, walks, jumps and dies like a body, at fixed frames.
/// </summary>
public sealed class RagdollBehaviourTests(ITestOutputHelper output)
{
    const int FramesPerSecond = 60;
    /// <summary>
    /// Serves in two directions: an upright ragdoll must stay within it, and a push must exceed it
    /// to count as having unbalanced the body.
    /// </summary>
    const float MaxStandingLean = 15f;

    public static TheoryData<string> Scenes => RagdollStage.Scenes;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void It_stands_by_itself_for_a_minute(string scene)
    {
        using var stage = RagdollStage.Spawn(scene);
        float worstLean = 0f, lowestHead = float.MaxValue;
        for (int frame = 0; frame < 60 * FramesPerSecond; frame++)
        {
            stage.Step();
            // The extremes are kept over all 3600 frames, so a short stumble that recovers before
            // the end still fails the test.
            worstLean = MathF.Max(worstLean, MathF.Abs(stage.lean));
            lowestHead = MathF.Min(lowestHead, stage.headY - stage.hipsY);
        }
        output.WriteLine($"{scene}: worst lean {worstLean:F2}°, head at least {lowestHead:F2} above the hips");
        Assert.InRange(worstLean, 0f, MaxStandingLean);
        Assert.True(lowestHead > 1.5f, $"The head sank to {lowestHead} above the hips.");
        Assert.True(stage.stand.isGrounded);
    }

    public static TheoryData<string, bool, float> Pushes
    {
        get
        {
            var data = new TheoryData<string, bool, float>();
            // Four rows for each scene: both facings, each pushed both ways, so the ragdoll is
            // shoved from the front and from behind.
            foreach (var scene in RagdollStage.Scenes)
                foreach (var facingRight in new[] { true, false })
                    foreach (var push in new[] { 1f, -1f })
                        data.Add(scene.Data, facingRight, push);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Pushes))]
    public void After_a_push_it_takes_balance_steps_and_stays_up(string scene, bool facingRight, float push)
    {
        using var stage = RagdollStage.Spawn(scene);
        // Mirrored before the settling second, so that the push meets a ragdoll already at rest in
        // its new facing.
        if (!facingRight) stage.stand.MirrorRagdoll();
        stage.Step(FramesPerSecond);
        // About two and a half metres per second given to the chest: a shove, not a blow.
        stage.Body("Torso").AddForce(new Vector2(300f * push, 0f), ForceMode2D.Impulse);

        int steps = 0;
        float worstLean = 0f;
        int lastLeg = stage.stand.legToMove;
        for (int frame = 0; frame < 5 * FramesPerSecond; frame++)
        {
            stage.Step();
            worstLean = MathF.Max(worstLean, MathF.Abs(stage.lean));
            // A balance step is a change of the leg to move while the body is slanted. lastLeg is
            // updated in each frame, so a change made while upright isn't counted later, when a
            // slant begins.
            if (stage.stand.legToMove != lastLeg && (stage.stand.ragdollSlantedLeft || stage.stand.ragdollSlantedRight)) steps++;
            lastLeg = stage.stand.legToMove;
        }
        output.WriteLine($"{scene}, facing {(facingRight ? "right" : "left")}, pushed {(push > 0 ? "right" : "left")}: worst lean {worstLean:F1}°, {steps} balance steps, lean after 5 s {stage.lean:F1}°");
        // Makes sure the shove was strong enough; otherwise the final lean would say nothing about
        // recovering.
        Assert.True(worstLean > MaxStandingLean, "The push did not lean it over.");
        Assert.True(steps >= 1, "It took no balance step.");
        Assert.InRange(MathF.Abs(stage.lean), 0f, MaxStandingLean);
        Assert.True(stage.headY - stage.hipsY > 1.5f);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Walking_automatically_at_full_slider_moves_it_steadily_the_way_it_faces(string scene)
    {
        // Far enough from the walls of the smallest map for four seconds of walking.
        using var stage = RagdollStage.Spawn(scene, x: -14f);
        stage.Step(FramesPerSecond);
        var s = stage.stand;
        s.ragdollIsWalking = true;
        s.automaticWalk = true;
        s.ragdollWalkSpeedSliderValue = 1f;
        s.SetWalkingParameters(1f);
        // Half a second to get up to speed, left out of the measurement so that the first second
        // is comparable with the others.
        stage.Step(FramesPerSecond / 2);

        // Each second of walking covers about the same ground.
        var perSecond = new float[3];
        float worstLean = 0f;
        for (int second = 0; second < perSecond.Length; second++)
        {
            float x0 = stage.x;
            for (int f = 0; f < FramesPerSecond; f++)
            {
                stage.Step();
                worstLean = MathF.Max(worstLean, MathF.Abs(stage.lean));
            }
            perSecond[second] = stage.x - x0;
        }
        output.WriteLine($"{scene}: {string.Join(", ", perSecond.Select(d => d.ToString("F2")))} m per second, worst lean {worstLean:F1}°");
        float expected = s.ragdollAutomaticBodyMovementSpeed;
        // Each second is checked by itself, so a stall can't be hidden by a faster second. At a
        // speed of 2 each must cover 1.6 to 2.1 units, and a walk the wrong way gives a negative
        // distance and fails.
        foreach (var d in perSecond) Assert.InRange(d, 0.8f * expected, 1.05f * expected);
        Assert.True(stage.headY - stage.hipsY > 1.5f);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_jump_lifts_it_off_the_ground_and_it_lands_on_its_feet(string scene)
    {
        using var stage = RagdollStage.Spawn(scene);
        stage.Step(FramesPerSecond);
        float hips0 = stage.hipsY, highest = hips0;
        bool leftGround = false;
        // Set once, with no release; the three seconds that follow must hold both the take-off and
        // the landing.
        stage.stand.jumpButtonClicked = true;
        for (int frame = 0; frame < 3 * FramesPerSecond; frame++)
        {
            stage.Step();
            highest = MathF.Max(highest, stage.hipsY);
            // Latched over the frames, because the ragdoll is back on the ground by the end. The
            // rise of the hips is checked as well, since losing contact alone doesn't prove a real
            // jump.
            leftGround |= !stage.stand.isGrounded;
        }
        output.WriteLine($"{scene}: the hips rose {highest - hips0:F2}");
        Assert.True(leftGround);
        Assert.True(highest - hips0 > 0.5f, $"The hips rose only {highest - hips0}.");
        Assert.True(stage.stand.isGrounded);
        Assert.InRange(MathF.Abs(stage.lean), 0f, MaxStandingLean);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_dead_ragdoll_is_limp_within_a_frame_and_falls(string scene)
    {
        using var stage = RagdollStage.Spawn(scene);
        stage.Step(FramesPerSecond);
        float standingHead = stage.headY - stage.groundY;
        // Far more than the head's health, with no direction or force, so the ragdoll has to fall
        // by going limp and not by being knocked over.
        stage.Health("Head").RagdollPartTakeDamage(1000, Vector2.Zero, 0f);
        stage.Step();
        Assert.False(stage.body.activateRagdollStanding);

        int frames = 0;
        // Ends when the head is down to a third of its standing height, for example from 3 units
        // to 1. The limit of 300 frames stops an endless loop, and reaching it counts as a failure
        // below.
        while (stage.headY - stage.groundY > standingHead / 3f && frames < 5 * FramesPerSecond)
        {
            stage.Step();
            frames++;
        }
        output.WriteLine($"{scene}: the head came down to a third of its height in {frames / (float)FramesPerSecond:F2} s");
        Assert.True(frames < 5 * FramesPerSecond, "The dead ragdoll is still up after five seconds.");
    }
}
