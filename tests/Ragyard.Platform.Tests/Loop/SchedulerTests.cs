/*
 * Runs the scheduler frame by frame in a TestWorld and checks in which frame delayed calls and
 * coroutines act. The Timed component is the probe: its methods append a label and the current
 * frame count to a log, and the tests compare that log after stepping. Frames last 1/60 s, so 0.5
 * s is 30 frames.
 */
using System.Collections;
using Ragyard.Platform.Loop;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;

namespace Ragyard.Platform.Tests.Loop;

internal sealed class Timed : Component
{
    public readonly List<(string what, int frame)> log = new();

    /// <summary>
    /// Invoke finds this by the string "Ring", so a rename must be carried into the tests by hand.
    /// </summary>
    void Ring() => log.Add(("Ring", scene.time.frameCount));

    public IEnumerator Waits(float seconds, int frames)
    {
        log.Add(("begin", scene.time.frameCount));
        for (int i = 0; i < frames; i++) yield return null;
        log.Add(("frames", scene.time.frameCount));
        yield return new WaitForSeconds(seconds);
        log.Add(("seconds", scene.time.frameCount));
        yield return Inner();
        log.Add(("end", scene.time.frameCount));
    }

    IEnumerator Inner()
    {
        yield return null;
        log.Add(("inner", scene.time.frameCount));
    }
}

public class SchedulerTests
{
    /// <summary>
    /// The caller owns the world and has to dispose it; the component dies with it.
    /// </summary>
    static (TestWorld w, Timed t) Make()
    {
        var w = new TestWorld();
        var t = w.Spawn(new CodeTemplate("T").With<Timed>()).GetComponent<Timed>()!;
        return (w, t);
    }

    [Theory]
    // delay in seconds -> frames after the scheduling frame in which the call runs (frames of 1/60 s)
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.01f, 1)]
    [InlineData(2f, 120)]
    public void A_delayed_call_runs_in_the_first_frame_its_time_has_come(float delay, int framesLater)
    {
        var (w, t) = Make();
        using var _ = w;
        w.Step();
        int scheduledAt = w.scene.time.frameCount;
        t.Invoke("Ring", delay);
        // Three frames more than needed: comparing the whole log then also catches a call that
        // rings twice.
        w.Step(framesLater + 3);
        Assert.Equal([("Ring", scheduledAt + framesLater)], t.log);
    }

    [Fact]
    public void Delayed_calls_are_cancelled_by_name_and_when_their_component_goes_away()
    {
        var (w, t) = Make();
        using var _ = w;
        t.Invoke("Ring", 0.2f);
        Assert.True(t.IsInvoking("Ring"));
        t.CancelInvoke("Ring");
        Assert.False(t.IsInvoking("Ring"));
        t.Invoke("Ring", 0.2f);
        w.scene.Destroy(t.gameObject);
        w.Step(30);
        Assert.Empty(t.log);
        // An empty log only shows that nothing rang; the count shows that the destroyed
        // component's call was dropped from the queue too.
        Assert.Equal(0, w.scene.scheduler.pendingCallCount);
    }

    [Fact]
    public void Repeating_calls_ring_every_period()
    {
        var (w, t) = Make();
        using var _ = w;
        w.Step();
        t.InvokeRepeating("Ring", 0.5f, 0.25f);
        w.Step(60);
        // Scheduled in frame 1: 30 frames to the first ring at 31, then 15 per period gives 46 and
        // 61, the last frame stepped.
        Assert.Equal([31, 46, 61], t.log.Select(l => l.frame));
    }

    [Fact]
    public void Unknown_method_names_are_logged_not_thrown()
    {
        var (w, t) = Make();
        using var _ = w;
        t.Invoke("NoSuchMethod", 0.1f);
        Assert.Contains(w.log.RecentLines, l => l.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Routines_wait_frames_seconds_and_inner_routines()
    {
        var (w, t) = Make();
        using var _ = w;
        w.Step();
        t.StartCoroutine(t.Waits(0.5f, 2));
        w.Step(40);
        // Started in frame 1; two frames; then 30 frames of half a second; then the inner routine's frame.
        Assert.Equal([("begin", 1), ("frames", 3), ("seconds", 33), ("inner", 34), ("end", 34)], t.log);
        Assert.Equal(0, w.scene.scheduler.runningRoutineCount);
    }

    [Fact]
    public void Routines_stop_when_stopped_when_the_object_is_deactivated_or_destroyed()
    {
        var (w, t) = Make();
        using var _ = w;
        var r = t.StartCoroutine(t.Waits(0.1f, 5));
        t.StopCoroutine(r);
        Assert.False(r.isRunning);
        r = t.StartCoroutine(t.Waits(0.1f, 5));
        t.gameObject.SetActive(false);
        Assert.False(r.isRunning);
        t.gameObject.SetActive(true);
        r = t.StartCoroutine(t.Waits(0.1f, 5));
        // Left alone, the routine would finish within these 20 frames (5 frames, about 6 for 0.1
        // s, 1 for the inner one), so the log below is what shows it was cut short.
        w.scene.Destroy(t.gameObject);
        w.Step(20);
        Assert.False(r.isRunning);
        // StartCoroutine runs the routine up to its first yield at once, hence three "begin"
        // entries; no "frames" entry means none was resumed.
        Assert.Equal(["begin", "begin", "begin"], t.log.Select(l => l.what));
    }
}
