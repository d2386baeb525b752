using Ragyard.Game.Ragdoll;

namespace Ragyard.Game.Tests.Ragdoll;

/// <summary>The arithmetic of muscles, leaning, balance steps and walking parameters.</summary>
public sealed class BalanceRulesTests
{
    const float Step = 1f / 60f;

    [Theory]
    // The short way round: from 10° to 350° is 20° backwards, not 340° forwards.
    [InlineData(10f, 350f, 30f, -10f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(-350f, 20f, 30f, 5f)]
    [InlineData(0f, 180f, 30f, 90f)]
    [InlineData(0f, 181f, 30f, -89.5f)]
    [InlineData(725f, 0f, 30f, -2.5f)]
    // force × step of 1 or more snaps the body to its target; 0 or less asks for no turn.
    [InlineData(0f, 90f, 60f, 90f)]
    [InlineData(0f, 90f, 600f, 90f)]
    [InlineData(0f, 90f, 0f, 0f)]
    [InlineData(0f, 90f, -20f, 0f)]
    public void A_muscle_turns_the_shorter_way_by_its_share_of_the_step(float current, float rest, float force, float expected)
    {
        Assert.Equal(expected, StandScript.MusclePull.TurnThisStep(current, rest, force, Step), 3);
    }

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(14.9f, false, false)]
    [InlineData(15f, false, true)]
    [InlineData(90f, false, true)]
    [InlineData(90.1f, false, false)]
    [InlineData(180f, false, false)]
    [InlineData(269.9f, false, false)]
    [InlineData(270f, true, false)]
    [InlineData(345f, true, false)]
    [InlineData(346f, false, false)]
    public void Lean_counts_from_15_to_90_degrees_either_way(float z, bool right, bool left)
    {
        Assert.Equal(right, StandScript.IsSlantedRight(z));
        Assert.Equal(left, StandScript.IsSlantedLeft(z));
    }

    [Theory]
    // Facing and lean: a forward lean steps the thighs (0 and 2) forward, a backward one the shins
    // (1 and 3) back, ten degrees further.
    [InlineData(true, true, true, 30f)]
    [InlineData(true, false, false, -40f)]
    [InlineData(false, false, true, -30f)]
    [InlineData(false, true, false, 40f)]
    public void Balance_steps_pick_the_pair_and_angle_from_facing_and_lean(bool facingRight, bool slantedRight, bool forwardPair, float target)
    {
        Assert.Equal((forwardPair, target), StandScript.BalanceStepFor(facingRight, slantedRight, 30));
    }

    [Theory]
    [InlineData(0f, 0.5f, 30, 20)]
    [InlineData(1f, 0.2f, 60, 40)]
    [InlineData(0.55f, 0.335f, 46, 31)]
    // Halves go to the even neighbour: 31.5 gives 32, 34.5 gives 34.
    [InlineData(0.05f, 0.485f, 32, 21)]
    [InlineData(0.15f, 0.455f, 34, 23)]
    public void Walking_parameters_follow_the_walk_input(float v, float timer, int leg, int arm)
    {
        var (t, l, a) = StandScript.WalkingParameters(v);
        Assert.Equal(timer, t, 5);
        Assert.Equal(leg, l);
        Assert.Equal(arm, a);
    }
}
