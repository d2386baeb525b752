/*
 * Drives the walk joystick through the headless host's pointer and checks the ragdoll's gait,
 * speed and facing. The stick must be active and the ragdoll selected before a drag can make it
 * walk, so the tests open the stick, select, step a frame, and only then read its screen rectangle
 * and press. The pointer stays down until it is released, which lets a test change selection or
 * freezing under an unchanged deflection. Speed turns the distance covered into units per second
 * by counting fixed frames.
 */
using System.Numerics;
using Ragyard.Game.Controls;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Ragdoll;

/// <summary>Walking the selected ragdoll with the on-screen walk joystick, pressed and dragged by the pointer.</summary>
public sealed class JoystickWalkingTests(ITestOutputHelper output)
{
    const int FramesPerSecond = 60;

    /// <summary>The scenes whose controls carry a walk joystick.</summary>
    public static TheoryData<string> Scenes
    {
        get
        {
            var data = new TheoryData<string>();
            // One probe host loads the scenes in turn, and a scene is kept only if its canvas
            // leads to a joystick; a missing link anywhere in the chain leaves it out instead of
            // throwing.
            using var probe = new HeadlessHost(GameProcess.ContentDirectory, GameAssembly.ComponentTypes());
            foreach (var scene in RagdollStage.Scenes)
            {
                probe.LoadScene(scene.Data);
                if (probe.scene.FindWithTag("UICanvas")?.GetComponent<GameUIScript>()?.ragdollWalkJoystick != null) data.Add(scene.Data);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_stick_walks_the_selected_ragdoll_at_its_deflection_and_turns_it_once(string scene)
    {
        using var stage = RagdollStage.Spawn(scene);
        stage.Step(FramesPerSecond);
        var s = stage.stand;
        var stick = s.ragdollWalkJoystick!;
        stick.gameObject.SetActive(true);
        stage.Select();
        stage.Step();
        var rect = stick.gameObject.GetComponent<RectTransform>()!.screenRect;
        // The handle's reach in pixels, which makes a drag of 0.55 * travel a deflection of 0.55.
        // A rectangle 200 by 100 with a handle range of 1 gives 50, so that drag is 27.5 pixels.
        float travel = MathF.Min(rect.width, rect.height) * 0.5f * stick.handleRange;

        stage.host.PointerDown(rect.center);
        stage.host.PointerMove(rect.center + new Vector2(0.55f * travel, 0f));
        stage.Step(2);
        Assert.Equal(0.55f, stick.Horizontal, 4);
        Assert.True(s.ragdollIsWalking);
        // These lie 0.55 of the way from the resting values (0.5, 30, 20) to the full ones (0.2,
        // 60, 40): 0.5 - 0.3 * 0.55 = 0.335, 30 + 30 * 0.55 = 46.5, which ends as 46, and 20 + 20
        // * 0.55 = 31.
        Assert.Equal((0.335f, 46, 31), (MathF.Round(s.walkCycleTimer, 5), s.legNewRotation, s.armNewRotation));
        float right = Speed(stage, 2);

        // Full left on a ragdoll facing right: it turns round once and walks left at full speed.
        stage.host.PointerMove(rect.center - new Vector2(1.5f * travel, 0f));
        // Changes of facing are counted frame by frame, here and in the callback given to Speed,
        // which shares these two variables. A ragdoll flipping back and forth would end up facing
        // left too, but with more than one turn.
        int turns = 0;
        bool facing = s.ragdollFacingRight;
        for (int f = 0; f < 10; f++)
        {
            stage.Step();
            if (s.ragdollFacingRight != facing) { turns++; facing = s.ragdollFacingRight; }
        }
        float left = Speed(stage, 2, () => { if (s.ragdollFacingRight != facing) { turns++; facing = s.ragdollFacingRight; } });
        Assert.Equal(1, turns);
        Assert.False(s.ragdollFacingRight);
        Assert.True(stage.ragdoll.transform.localScale.X < 0f);
        Assert.Equal((0.2f, 60, 40), (MathF.Round(s.walkCycleTimer, 5), s.legNewRotation, s.armNewRotation));

        stage.host.PointerUp();
        stage.Step(2);
        Assert.False(s.ragdollIsWalking);
        // Letting go must bring back the exact resting values within two frames, so no rounding is
        // used.
        Assert.Equal((0.5f, 30, 20), (s.walkCycleTimer, s.legNewRotation, s.armNewRotation));

        output.WriteLine($"{scene}: {right:F2} m/s at 0.55 right, {left:F2} m/s at full left (joystick speed {s.ragdollBodyMovementSpeed})");
        Assert.InRange(right, 0.8f * 0.55f * s.ragdollBodyMovementSpeed, 1.05f * 0.55f * s.ragdollBodyMovementSpeed);
        // Walking left gives a negative speed, hence the sign change. The range of 0.8 to 1.05
        // leaves room for lost ground but hardly any for overshoot: at a joystick speed of 2 it is
        // 1.6 to 2.1.
        Assert.InRange(-left, 0.8f * s.ragdollBodyMovementSpeed, 1.05f * s.ragdollBodyMovementSpeed);
        Assert.InRange(MathF.Abs(stage.lean), 0f, 15f);
    }

    [Fact]
    public void The_stick_leaves_alone_a_ragdoll_that_is_not_selected_or_walks_by_the_slider()
    {
        using var stage = RagdollStage.Spawn(RagdollStage.Lab);
        stage.Step(10);
        var s = stage.stand;
        var stick = s.ragdollWalkJoystick!;
        // Something else is selected (the lab's floor stands in for it), with the stick left open.
        stage.scene.FindWithTag(Tags.UICanvas)!.GetComponent<TemporaryDataScript>()!.Select(Tags.Ground, "Ground");
        stick.gameObject.SetActive(true);
        stage.Step();
        var rect = stick.gameObject.GetComponent<RectTransform>()!.screenRect;
        stage.host.PointerDown(rect.center + new Vector2(rect.width * 0.4f, 0f));
        stage.Step(30);
        // Without this the next check could pass merely because the drag never reached the stick.
        Assert.True(stick.Horizontal > 0.5f);
        Assert.False(s.ragdollIsWalking);

        // The pointer is still down, so once the ragdoll is selected only automaticWalk is left to
        // hold the stick off. The timer staying at 0.5 shows that the gait wasn't touched either.
        stage.Select();
        s.automaticWalk = true;
        stage.Step(30);
        Assert.False(s.ragdollIsWalking);
        Assert.Equal(0.5f, s.walkCycleTimer);
    }

    [Fact]
    public void A_frozen_ragdoll_does_not_turn_to_the_stick_and_turns_once_thawed()
    {
        using var stage = RagdollStage.Spawn(RagdollStage.Lab);
        stage.Step(10);
        var s = stage.stand;
        stage.Select();
        s.ragdollWalkJoystick!.gameObject.SetActive(true);
        stage.Step();
        var rect = s.ragdollWalkJoystick!.gameObject.GetComponent<RectTransform>()!.screenRect;
        s.ragdollIsFreezed = true;
        stage.host.PointerDown(rect.center - new Vector2(rect.width * 0.4f, 0f));
        stage.Step(5);
        // Both the facing and the joystick's own turn flag must stay as they were while frozen, so
        // that the turn is still due after thawing.
        Assert.True(s.ragdollFacingRight);
        Assert.False(s.ragdollTurnedLeftForJoystick);

        // The stick is still held left, so thawing alone has to set off the turn, with no new
        // press.
        s.ragdollIsFreezed = false;
        stage.Step(5);
        Assert.False(s.ragdollFacingRight);
        Assert.True(s.ragdollTurnedLeftForJoystick);
        Assert.True(stage.ragdoll.transform.localScale.X < 0f);
    }

    /// <summary>
    /// Signed average over whole seconds, negative when moving left. The callback runs after each
    /// step, so it sees the state that step produced.
    /// </summary>
    static float Speed(RagdollStage stage, int seconds, Action? eachFrame = null)
    {
        float x0 = stage.x;
        for (int f = 0; f < seconds * FramesPerSecond; f++)
        {
            stage.Step();
            eachFrame?.Invoke();
        }
        return (stage.x - x0) / seconds;
    }
}
