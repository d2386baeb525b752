using Ragyard.Game.Ragdoll;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Rendering;

namespace Ragyard.Game.Tests.Sandbox;

/// <summary>
/// In the standing pose a ragdoll's two hands, and its two lower legs, lie one over the other. Pressing
/// the same spot again picks the part beneath, so the far ones can be reached with the mouse alone.
/// The sessions are fixtures: a ragdoll placed at x = 0 on the park, pressed on its hands (y = 2.8) or
/// its lower legs (y = 0.6).
/// </summary>
public class FarLimbTests
{
    static MapSession Play(string fixture)
    {
        var s = new MapSession();
        s.host.Play(InputScript.Load(Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture)));
        return s;
    }

    [Fact]
    public void Presses_on_the_hands_spot_go_round_the_near_hand_the_hips_and_the_far_hand()
    {
        using var s = Play("far-hand.json");
        var highlight = s.At("Selection Marker/Hand Highlight").GetComponent<SpriteRenderer>()!;
        // After each press: the right hand, then the hips beneath it, then the left hand, then round again.
        var expected = new[] { (125, true, false), (135, false, false), (145, false, true), (155, true, false) };
        foreach (var (frame, right, left) in expected)
        {
            s.host.Step(frame - s.scene.time.frameCount);
            Assert.Equal(("Human", right, left), (s.data.whatIsSelectedName, s.data.ragdollRightHandIsSelected, s.data.ragdollLeftHandIsSelected));
            // The marked hand glows over everything, so the far one shows through the near one.
            Assert.Equal(right || left, highlight.enabled);
            if (left) Assert.Equal(s.At("Human/Lower Arm (1)").transform.position, highlight.transform.position);
        }
    }

    [Fact]
    public void A_second_press_on_the_lower_legs_holds_the_far_leg()
    {
        using var s = Play("far-leg.json");
        s.host.Step(110 - s.scene.time.frameCount);
        var stand = s.At("Human").GetComponent<StandScript>()!;
        int[] standing = stand.ragdollStandForce.ToArray();
        s.host.Step(140 - s.scene.time.frameCount);
        // Holding the far lower leg ("ragdollLowerLeg1") takes the stand forces of its side, entries 2 and 3.
        Assert.True(stand.ragdollLegIsMoving);
        Assert.Equal(new[] { standing[0], standing[1], 0, 0 }, stand.ragdollStandForce.Take(4));
        s.host.Step(20);
        Assert.False(stand.ragdollLegIsMoving);
        Assert.Equal(standing.Take(4), stand.ragdollStandForce.Take(4));
    }
}
