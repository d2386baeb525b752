/*
 * Checks how animation clips pose a child transform, fire their events and follow the clock. Swing
 * makes a one-second clip and Build spawns a puppet whose Arm/Hand child the clip's track
 * addresses, with an EventLog on the root to receive the events. Some tests call Advance with
 * exact times, another lets the world's steps drive the animator. A clip has to be started with
 * Play before its time moves.
 */
using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;

namespace Ragyard.Platform.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>Writes down the animation events it receives.</summary>
    public sealed class EventLog : Component
    {
        public readonly List<string> heard = new();
        /// <summary>
        /// These methods are found by the names in Swing's events, so renaming one breaks the
        /// match. Say receives the event's stringParameter and Hit its floatParameter.
        /// </summary>
        public void Step() => heard.Add("Step");
        public void Say(string word) => heard.Add(word);
        public void Hit(float strength) => heard.Add($"Hit {strength}");
    }

    static AnimationClip Swing(bool loop) => new()
    {
        name = "Swing",
        length = 1f,
        loop = loop,
        tracks =
        {
            new AnimationTrack
            {
                // The path starts below the animator's object and must match the child names that
                // Build creates.
                path = "Arm/Hand",
                keys =
                {
                    new AnimationKey { time = 0f, position = new Vector2(0, 0), angle = 0 },
                    new AnimationKey { time = 0.5f, position = new Vector2(1, 2), angle = 90 },
                    new AnimationKey { time = 1f, position = new Vector2(0, 0), angle = 0 },
                },
            },
        },
        events =
        {
            new AnimationEvent { time = 0.25f, function = "Step" },
            new AnimationEvent { time = 0.5f, function = "Say", stringParameter = "hey" },
            new AnimationEvent { time = 0.75f, function = "Hit", floatParameter = 2.5f },
        },
    };

    static (Animator animator, Transform hand, EventLog log) Build(TestWorld w, AnimationClip clip, AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        var root = w.Spawn(new CodeTemplate("Puppet")
            .With<EventLog>()
            .With<Animator>(a => { a.clips.Add(clip); a.updateMode = mode; })
            .Child(new CodeTemplate("Arm").Child(new CodeTemplate("Hand"))));
        return (root.GetComponent<Animator>()!, root.transform.Find("Arm")!.Find("Hand")!, root.GetComponent<EventLog>()!);
    }

    /// <summary>
    /// At t = 0.9 the time is 0.8 of the way from the key at 0.5 to the key at 1, so x = 1 - 0.8 =
    /// 0.2, y = 0.4 and the angle is 90 - 72 = 18. The rows at -1 and 2 get the first and the last
    /// key.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 1f, 45f)]
    [InlineData(0.5f, 1f, 2f, 90f)]
    [InlineData(0.9f, 0.2f, 0.4f, 18f)]
    [InlineData(2f, 0f, 0f, 0f)]
    public void Poses_are_held_outside_the_keys_and_linear_between(float t, float x, float y, float angle)
    {
        Animator.Sample(Swing(true).tracks[0].keys, t, out var p, out float a);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(angle, a, 3);
    }

    [Fact]
    public void A_clip_moves_the_child_and_calls_its_events_by_name_once_per_pass()
    {
        using var w = new TestWorld();
        var (animator, hand, log) = Build(w, Swing(loop: true));
        Assert.True(animator.Play("Swing"));
        // Stops exactly on the event at 0.5 s, which must fire now and not again in the next call,
        // though that call starts from the same time.
        animator.Advance(0.5f);
        Assert.Equal(new Vector3(1, 2, 0), hand.localPosition);
        Assert.Equal(90f, hand.localAngle, 3);
        Assert.Equal(["Step", "hey"], log.heard);

        // Past the end of a looping clip: the rest of this pass, then the next pass up to 0.3 s.
        animator.Advance(0.8f);
        Assert.Equal(["Step", "hey", "Hit 2.5", "Step"], log.heard);
        Assert.Equal(0.3f, animator.clipTime, 4);
        // Play reports an unknown clip name by returning false.
        Assert.False(animator.Play("Missing"));
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_on_its_last_pose()
    {
        using var w = new TestWorld();
        var (animator, hand, _) = Build(w, Swing(loop: false));
        animator.Play("Swing");
        // Five seconds is far past the one-second length: the time must not wrap, and the hand
        // rests on the key at 1 s, which is at zero.
        animator.Advance(5f);
        Assert.False(animator.isPlaying);
        Assert.Equal(Vector3.Zero, hand.localPosition);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal)]
    [InlineData(AnimatorUpdateMode.Physics)]
    public void The_animator_advances_with_frames_or_with_fixed_steps(AnimatorUpdateMode mode)
    {
        using var w = new TestWorld();
        var (animator, _, _) = Build(w, Swing(loop: true), mode);
        animator.Play("Swing");
        // Half a frame long, so the modes need different numbers of updates. Adding the whole
        // frame time in each fixed step would advance the clip by 1 s instead of 0.5.
        w.scene.time.fixedDeltaTime = 1f / 120f;
        // 30 frames of 1/60 s: half a second either way, in 30 frame updates or 60 fixed steps.
        w.Step(30);
        Assert.Equal(0.5f, animator.clipTime, 3);
    }
}
