using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Ragdoll;

/// <summary>
/// A ragdoll as a new player meets it on the park, each session a fixture script: the walk button alone,
/// the map's wall, a barrel dropped on its head.
/// </summary>
public class PlaythroughTests
{
    static MapSession Play(string fixture)
    {
        var s = new MapSession();
        s.host.Play(InputScript.Load(Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture)));
        return s;
    }

    static void StepTo(MapSession s, int frame) => s.host.Step(frame - s.scene.time.frameCount);

    [Fact]
    public void The_walk_button_alone_walks_the_ragdoll_forward_and_at_the_wall_it_stands_on_the_ground()
    {
        // Placed at x = -8 facing right, touched, then the walk button at frame 110.
        using var s = Play("walk-button.json");
        StepTo(s, 110);
        var human = s.At("Human");
        var stand = human.GetComponent<Ragyard.Game.Ragdoll.StandScript>()!;
        float start = human.transform.position.X;
        StepTo(s, 110 + 600);
        Assert.True(stand.ragdollFacingRight);
        Assert.True(human.transform.position.X - start >= 10f, $"walked {human.transform.position.X - start:0.00} units in 10 s");

        // The right wall's inner face is at x = 20; arriving, the ragdoll stays on the ground within 2 s.
        int arrived = -1;
        for (int f = 0; f < 600 && arrived < 0; f++)
        {
            s.host.Step();
            if (human.transform.position.X > 19f) arrived = s.scene.time.frameCount;
        }
        Assert.True(arrived > 0, "never reached the wall");
        StepTo(s, arrived + 120);
        for (int f = 0; f < 300; f++)
        {
            s.host.Step();
            Assert.True(stand.isGrounded, $"off the ground {f} frames after the first 2 s at the wall, at y {human.transform.position.Y:0.00}");
        }
    }

    [Fact]
    public void A_barrel_dropped_on_the_head_from_two_body_heights_tips_the_ragdoll_past_its_balance_threshold()
    {
        using var s = Play("barrel-on-head.json");
        StepTo(s, 120);
        var human = s.At("Human");
        var stand = human.GetComponent<Ragyard.Game.Ragdoll.StandScript>()!;
        float worst = 0;
        bool stepped = false;
        for (int f = 0; f < 300; f++)
        {
            s.host.Step();
            worst = MathF.Max(worst, MathF.Abs(Transform.Wrap180(human.transform.angle)));
            stepped |= stand.ragdollSlantedLeft || stand.ragdollSlantedRight;
        }
        // A lean of 15 degrees is where the balance steps begin.
        Assert.True(worst > 15f && stepped, $"worst lean {worst:0.0} degrees");
    }
}
