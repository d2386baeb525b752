/*
 * Checks Hinge2DIkSolver without running physics. The first theories pin its small helpers for
 * angles, torque and cadence. The next group calls SolvePositions on chains from Arm; it moves the
 * given positions in place and returns the number of iterations made, and the tests read both. The
 * last theory writes a small content folder and expects ContentLibrary.Load to refuse a badly
 * wired solver.
 */
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Platform.Content;

namespace Ragyard.Game.Tests.Aiming;

/// <summary>The chain solver's geometry on small chains written down by hand, and its content check.</summary>
public class SolverGeometryTests
{
    /// <summary>
    /// These are ordinary counterclockwise angles except at two points: +x gives 360, not 0, and a
    /// vector too short to have a direction gives 270. The 0.000001 row falls under the second rule
    /// although it points along +x.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 360f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(0.000001f, 0f, 270f)]
    public void Angles_of_directions_lie_in_0_to_360_with_plus_x_at_360_and_no_direction_at_270(float x, float y, float expected) =>
        Assert.Equal(expected, PlainMath.AngleFromDirection(new Vector2(x, y)), 3);

    /// <summary>
    /// The error is desired minus current, brought into the range above -180 up to and including
    /// 180. So 350 - 10 = 340 becomes -20, and 0 - 180 = -180 becomes +180.
    /// </summary>
    [Theory]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(350f, 10f, -20f)]
    [InlineData(10f, 350f, 20f)]
    [InlineData(90f, 90f, 0f)]
    [InlineData(720f, 0f, 0f)]
    public void A_segments_error_is_the_short_way_round_and_exactly_180_stays_plus_180(float desired, float current, float expected) =>
        Assert.Equal(expected, Hinge2DIkSolver.AngleError(desired, current), 3);

    /// <summary>
    /// Up to 10 degrees the size is (error / 10) squared, so 5 gives 0.25; above that it is error /
    /// 10, so 90 gives 9. Both give 1 at 10 degrees, so there is no jump, and the sign of the error
    /// is dropped.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.25f)]
    [InlineData(-5f, 0.25f)]
    [InlineData(10f, 1f)]
    [InlineData(90f, 9f)]
    public void The_correcting_torque_grows_with_the_square_of_the_error_below_10_degrees_and_linearly_above(float err, float expected) =>
        Assert.Equal(expected, Hinge2DIkSolver.TorqueMagnitude(err), 4);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(5, 5)]
    public void A_cadence_of_0_or_less_solves_every_frame(int asked, int used) => Assert.Equal(used, Hinge2DIkSolver.Cadence(asked));

    /// <summary>A two-segment arm hanging from (0, 0): elbow at (0, −1), hand at (0, −2).</summary>
    static (Vector2[] positions, float[] lengths, Vector2[] start) Arm(params Vector2[] pose)
    {
        // For n hinges, lengths has n - 1 entries, while start has n: start[k] is the vector from
        // hinge k to the next, and the last entry stays zero. Without arguments the arm hangs
        // straight with two segments of length 1.
        var p = pose.Length > 0 ? pose : [new(0, 0), new(0, -1), new(0, -2)];
        var lengths = new float[p.Length - 1];
        var start = new Vector2[p.Length];
        for (int k = 0; k < lengths.Length; k++)
        {
            start[k] = p[k + 1] - p[k];
            lengths[k] = start[k].Length();
        }
        // SolvePositions writes into the positions it is given, so a copy is handed out and the
        // pose array passed in stays as it was.
        return ((Vector2[])p.Clone(), lengths, start);
    }

    static void Near(Vector2 expected, Vector2 actual, string what, float within = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= within, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// The target only gives a direction: (-3, 4) is 5 away, so the hinges land at 1 and 2 times
    /// (-0.6, 0.8). The last row is 2.001 away, barely past the reach of 2.
    /// </summary>
    public static TheoryData<string, float, float, Vector2[]> OutOfReach => new()
    {
        // What, target x and y, the hinges expected: laid straight from hinge 0 toward it.
        { "straight ahead", 5f, 0f, [new(0, 0), new(1, 0), new(2, 0)] },
        { "up and back", -3f, 4f, [new(0, 0), new(-0.6f, 0.8f), new(-1.2f, 1.6f)] },
        { "just past the reach", 0f, -2.001f, [new(0, 0), new(0, -1), new(0, -2)] },
    };

    [Theory]
    [MemberData(nameof(OutOfReach))]
    public void A_target_out_of_reach_lays_the_chain_straight_at_it_with_no_blend_iterations_or_pole(string what, float x, float y, Vector2[] expected)
    {
        // The arm starts bent, so a straight result must come from the solver and not from the
        // pose it was given.
        var (p, lengths, start) = Arm(new(0, 0), new(0.6f, -0.8f), new(0.6f, -1.8f));
        // A pole on the far side would mirror the elbow if the pole step ran.
        int made = Hinge2DIkSolver.SolvePositions(p, lengths, start, 2f, new Vector2(x, y), true, new Vector2(-100, 0), 10, 0.25f, 1f);
        Assert.Equal(0, made);
        for (int k = 0; k < p.Length; k++) Near(expected[k], p[k], $"{what}, hinge {k}");
    }

    [Fact]
    public void A_target_exactly_at_the_full_length_is_in_reach_and_iterated()
    {
        var (p, lengths, start) = Arm();
        int made = Hinge2DIkSolver.SolvePositions(p, lengths, start, 2f, new Vector2(2, 0), false, default, 10, 0.25f, 0f);
        // A distance equal to the reach counts as reachable: at least one iteration is made, where
        // a target beyond reach makes none.
        Assert.True(made >= 1);
        Near(new Vector2(2, 0), p[2], "the hand", 0.25f);
        Near(Vector2.Zero, p[0], "hinge 0 never moves");
    }

    /// <summary>
    /// The blend mixes hinge positions, not angles: halfway between (1, 0) and (0, -1) is (0.5,
    /// -0.5), which for the moment leaves the upper segment shorter than 1. Later iterations would
    /// restore the lengths.
    /// </summary>
    public static TheoryData<string, float, Vector2> Snaps => new()
    {
        // SnapStrength, and where the elbow starts its iterations from (seen after none: iterations 0).
        { "0: from the current pose", 0f, new(1, 0) },
        { "1: from the start pose", 1f, new(0, -1) },
        { "above 1 is 1", 7f, new(0, -1) },
        { "below 0 is 0", -2f, new(1, 0) },
        { "a half", 0.5f, new(0.5f, -0.5f) },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void The_start_pose_blend_is_clamped_to_0_and_1(string what, float snap, Vector2 elbow)
    {
        // Started hanging, now held out sideways.
        var (_, lengths, start) = Arm();
        var p = new Vector2[] { new(0, 0), new(1, 0), new(2, 0) };
        // The target is about 1.12 away and so within reach, which makes the blend run; zero
        // iterations then leave the blended elbow visible.
        Hinge2DIkSolver.SolvePositions(p, lengths, start, 2f, new Vector2(0.5f, -1f), false, default, 0, 0.25f, snap);
        Near(elbow, p[1], what);
    }

    [Fact]
    public void A_solution_within_delta_after_the_first_iteration_stops_there()
    {
        var (p, lengths, start) = Arm();
        // The hand starts about 0.11 from the target, already within the 0.25 allowed, yet one
        // iteration is made: closeness is tested after an iteration, not before the first.
        int made = Hinge2DIkSolver.SolvePositions(p, lengths, start, 2f, new Vector2(0.1f, -1.95f), false, default, 10, 0.25f, 1f);
        Assert.Equal(1, made);
        var (q, _, _) = Arm();
        // With a tolerance of 0 the solver uses all ten iterations. A fresh arm is needed because
        // the first call has moved p.
        Assert.Equal(10, Hinge2DIkSolver.SolvePositions(q, lengths, start, 2f, new Vector2(0.1f, -1.95f), false, default, 10, 0f, 1f));
    }

    [Fact]
    public void A_single_segment_has_no_interior_hinge_and_the_forward_step_alone_places_its_tip()
    {
        var (p, lengths, start) = Arm(new(0, 0), new(0, -1));
        // The target is exactly one segment length away. The pole is switched on to show that it
        // does no harm when there is no elbow to mirror.
        int made = Hinge2DIkSolver.SolvePositions(p, lengths, start, 1f, new Vector2(0.6f, 0.8f), true, new Vector2(-100, 0), 10, 0.25f, 1f);
        Assert.Equal(1, made);
        Near(Vector2.Zero, p[0], "hinge 0");
        Near(new Vector2(0.6f, 0.8f), p[1], "the tip");
    }

    public static TheoryData<string, float, float> Poles => new()
    {
        // Pole x, and the side the elbow ends up on (sign of its x) for a target straight below, bent to +x.
        { "on the elbow's side, the elbow stays", 100f, 1f },
        { "on the other side, it is mirrored", -100f, -1f },
    };

    [Theory]
    [MemberData(nameof(Poles))]
    public void The_pole_mirrors_the_elbow_across_the_shoulder_to_hand_line_or_leaves_it(string what, float poleX, float side)
    {
        var (_, lengths, start) = Arm();
        // The hand already sits on the target and both segments have length 1, so only the pole
        // step has reason to move the elbow, from (0.8, -0.6) to (-0.8, -0.6) when it mirrors. The
        // snap of 0 keeps the hanging start pose from replacing this bend.
        var p = new Vector2[] { new(0, 0), new(0.8f, -0.6f), new(0, -1.2f) };
        Hinge2DIkSolver.SolvePositions(p, lengths, start, 2f, new Vector2(0, -1.2f), true, new Vector2(poleX, -0.6f), 10, 0.01f, 0f);
        Assert.True(MathF.Sign(p[1].X) == side, $"{what}: the elbow is at {p[1]}");
        // Mirroring must not stretch the upper segment.
        Assert.Equal(1f, Vector2.Distance(p[0], p[1]), 3);
        Near(new Vector2(0, -1.2f), p[2], what, 0.02f);
    }

    /// <summary>
    /// Joints are numbered from the root, so in the default chain of 2 segments Upper, Lower and
    /// End are joints 0, 1 and 2. A chain of 3 also needs a hinge on Torso, which then becomes
    /// joint 0 and has none. End is the third child, hence $.children[2] in each message.
    /// </summary>
    public static TheoryData<string, string, string> BrokenChains => new()
    {
        // What, the arm end's components and solver fields, the error.
        { "no target", """{"type": "Rigidbody2D"}, {"type": "HingeJoint2D", "connectedBody": {"ref": "Lower", "component": "Rigidbody2D"}}, {"type": "Hinge2DIkSolver"}""",
          "templates/Arm.json: $.children[2]: Hinge2DIkSolver on \"End\": no target; set target to the object whose position the chain reaches for" },
        { "a chain longer than its joints", """{"type": "Rigidbody2D"}, {"type": "HingeJoint2D", "connectedBody": {"ref": "Lower", "component": "Rigidbody2D"}}, {"type": "Hinge2DIkSolver", "target": {"ref": "Target"}, "chainLength": 3}""",
          "templates/Arm.json: $.children[2]: Hinge2DIkSolver on \"End\": a chain of 3 segments needs 4 hinged bodies from here toward the root, but \"Torso\" has no HingeJoint2D (joint 0 of the chain)" },
        { "no joint on the end", """{"type": "Rigidbody2D"}, {"type": "Hinge2DIkSolver", "target": {"ref": "Target"}}""",
          "templates/Arm.json: $.children[2]: Hinge2DIkSolver on \"End\": a chain of 2 segments needs 3 hinged bodies from here toward the root, but \"End\" has no HingeJoint2D (joint 2 of the chain)" },
        { "a joint pinned to the world", """{"type": "Rigidbody2D"}, {"type": "HingeJoint2D"}, {"type": "Hinge2DIkSolver", "target": {"ref": "Target"}}""",
          "templates/Arm.json: $.children[2]: Hinge2DIkSolver on \"End\": the HingeJoint2D of \"End\" is pinned to the world; joint 2 of the chain must hang from a body" },
    };

    [Theory]
    [MemberData(nameof(BrokenChains))]
    public void A_chain_that_cannot_work_is_refused_when_the_content_loads_naming_its_template(string what, string end, string expected)
    {
        using var tmp = TestSupport.GameProcess.TempFolder();
        var dir = Path.Combine(tmp.path, "content");
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        // With three dollar signs only {{{end}}} is filled in, and the single and double braces of
        // the JSON stay as text.
        File.WriteAllText(Path.Combine(dir, "templates", "Arm.json"), $$$"""
            {"name": "Arm", "components": [{"type": "Rigidbody2D"}], "children": [
              {"name": "Upper", "components": [{"type": "Rigidbody2D"}, {"type": "HingeJoint2D", "connectedBody": {"ref": "Torso", "component": "Rigidbody2D"}}]},
              {"name": "Lower", "components": [{"type": "Rigidbody2D"}, {"type": "HingeJoint2D", "connectedBody": {"ref": "Upper", "component": "Rigidbody2D"}}]},
              {"name": "End", "components": [{{{end}}}]},
              {"name": "Torso", "components": [{"type": "Rigidbody2D"}]},
              {"name": "Target"}
            ]}
            """);
        var e = Assert.Throws<ContentException>(() => ContentLibrary.Load(dir, GameAssembly.ComponentTypes()));
        // The whole list must equal the one expected line, so a second error caused by the same
        // fault fails the test too.
        Assert.True(e.errors.Select(x => x.ToString()).SequenceEqual([expected]), $"{what}: {string.Join("\n", e.errors)}");
    }
}
