using Ragyard.Platform.Input;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Loop;

/// <summary>
/// Runs one scene frame by frame on one thread. <see cref="Frame"/> is the whole frame order; every
/// host (window, headless runs, tests, benchmarks) goes through it.
/// </summary>
public sealed class GameLoop
{
    readonly Scene scene;
    readonly IInputSource? inputSource;
    double accumulator;

    public GameLoop(Scene scene, IInputSource? inputSource = null)
    {
        this.scene = scene;
        this.inputSource = inputSource;
    }

    /// <summary>Fixed steps taken in the last frame.</summary>
    public int lastFixedSteps { get; private set; }

    /// <summary>Runs one frame that lasted <paramref name="frameSeconds"/> of real time.</summary>
    public void Frame(float frameSeconds)
    {
        var time = scene.time;
        var life = scene.Lifecycle;
        // Do not let a stalled frame (minimised window, debugger) turn into a jump of the physics.
        float real = Math.Clamp(frameSeconds, 0f, time.maximumDeltaTime);
        float step = time.fixedDeltaTime;
        // Game time: none while paused but for a single step asked for, which lasts exactly one fixed
        // step; slower in slow motion. The steps themselves never grow.
        bool single = time.paused && time.stepRequested;
        time.stepRequested = false;
        float dt = single ? step : time.paused ? 0f : real * time.timeScale;
        time.frameCount++;
        time.timeAsDouble += dt;
        time.unscaledDeltaTime = real;
        time.unscaledTimeAsDouble += real;

        // 1. Input.
        inputSource?.Feed(scene.input, time.frameCount);
        scene.input.Poll();
        // The UI takes the pointer first; its events fire here, on this thread, before any update.
        scene.ui.Dispatch();

        // 2. Fixed steps: FixedUpdate, push written transforms, step, write poses back, triggers.
        life.RunPendingStarts();
        // A single step leaves the part of a step that was building up before the pause where it was.
        if (!single) accumulator += dt;
        int due = single ? 1 : time.maximumFixedStepsPerFrame;
        int steps = 0;
        time.inFixedStep = true;
        time.deltaTime = step;
        while ((single || accumulator + Time.Epsilon >= step) && steps < due)
        {
            life.RunFixedUpdates();
            scene.physics.SyncTransforms();
            scene.physics.Step(step);
            scene.physics.WriteBackPoses();
            scene.physics.DeliverTriggers();
            time.fixedTimeAsDouble += step;
            if (!single) accumulator -= step;
            steps++;
        }
        // Past the cap the backlog is dropped, keeping only the part of a step that was not due yet.
        if (accumulator >= step) accumulator %= step;
        if (accumulator < 0) accumulator = 0;
        lastFixedSteps = steps;
        time.inFixedStep = false;
        time.deltaTime = dt;

        // 3. Start, then Update.
        life.RunPendingStarts();
        life.RunUpdates();

        // 4. Delayed calls and timed routines.
        scene.scheduler.RunDue();

        // 5. LateUpdate.
        life.RunLateUpdates();

        // 6. Destruction queued this frame, then a pending scene load.
        scene.EndOfFrame();
    }
}
