namespace Ragyard.Platform.Loop;

/// <summary>
/// The scene's clock. <see cref="deltaTime"/> is the frame's duration in Update and LateUpdate and the
/// fixed step inside FixedUpdate and trigger callbacks.
/// </summary>
public sealed class Time
{
    /// <summary>Slack for comparing times that were summed from float steps.</summary>
    public const double Epsilon = 1e-6;

    public Time(float fixedDeltaTime = 1f / 60f)
    {
        this.fixedDeltaTime = fixedDeltaTime;
    }

    /// <summary>The frame's duration, or the fixed step while physics-step code runs.</summary>
    public float deltaTime { get; internal set; }

    /// <summary>The duration of one fixed physics step.</summary>
    public float fixedDeltaTime { get; set; }

    /// <summary>Seconds since the loop started, at the start of this frame.</summary>
    public float time => (float)timeAsDouble;
    public double timeAsDouble { get; internal set; }

    /// <summary>Simulated time of the fixed steps taken so far.</summary>
    public double fixedTimeAsDouble { get; internal set; }

    /// <summary>Frames started since the loop began; the first frame is 1.</summary>
    public int frameCount { get; internal set; }

    /// <summary>Frames per second the window aims for.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>A longer frame (a minimised window, a debugger stop) counts as this long, so the physics never jumps.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;

    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public int maximumFixedStepsPerFrame { get; set; } = 5;

    /// <summary>True while FixedUpdate and the physics step run.</summary>
    public bool inFixedStep { get; internal set; }

    /// <summary>
    /// How fast game time runs against real time, from 0 to 1 (slow motion below 1). The fixed step stays
    /// the same: a slower game takes fewer steps per second, never longer ones.
    /// </summary>
    public float timeScale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
    float scale = 1f;

    /// <summary>
    /// While true, game time stands still: no fixed step runs, <see cref="deltaTime"/> is 0 in Update,
    /// and delayed calls, routines and delayed destroys wait. Updates still run, so the UI answers.
    /// </summary>
    public bool paused { get; set; }

    /// <summary>Asks for exactly one fixed step in the next frame while <see cref="paused"/>; that frame lasts one step of game time.</summary>
    public void StepOnce()
    {
        if (paused) stepRequested = true;
    }

    /// <summary>A single step asked for and not yet taken.</summary>
    public bool stepRequested { get; internal set; }

    /// <summary>The frame's real duration (clamped like every frame), whatever the pause and the speed.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds since the loop started, at the start of this frame.</summary>
    public double unscaledTimeAsDouble { get; internal set; }

    /// <summary>Back to full speed, not paused, no step pending: how every scene starts.</summary>
    public void ResetSpeed()
    {
        scale = 1f;
        paused = false;
        stepRequested = false;
    }
}
