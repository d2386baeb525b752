#pragma warning disable IDE1006
using Ragyard.Platform.Input;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

/// <summary>
/// The map's clock controls: P pauses and goes on, the period key takes one physics step while paused
/// (pausing first when the map runs), and the speed button (or N) goes from full speed to a half and a
/// quarter and back. Game time follows: while paused nothing moves and no game timer counts (the gift
/// countdown, delayed explosions, fading blood); in slow motion they run slower. The physics keeps its
/// fixed step, so a slowed map takes fewer steps, never longer ones. A badge at the top says while the
/// map is paused or slowed. Under a screen-covering ad the keys do nothing, as every other key.
/// </summary>
public sealed class TimeControlScript : Component
{
    /// <summary>The speeds the button goes through, in order; the first is full speed.</summary>
    public static readonly float[] Speeds = [1f, 0.5f, 0.25f];

    /// <summary>The speed button's labels, one per speed in <see cref="Speeds"/>; the one for the speed showing is active.</summary>
    public SceneObject[] speedLabels = Array.Empty<SceneObject>();

    /// <summary>The badge at the top while the map is paused.</summary>
    public SceneObject? pausedBadge;

    /// <summary>The badges at the top while the map runs slowed, one per speed in <see cref="Speeds"/> (none for full speed).</summary>
    public SceneObject?[] speedBadges = Array.Empty<SceneObject?>();

    int speed;

    /// <summary>The position in <see cref="Speeds"/> of the speed the map runs at.</summary>
    public int speedIndex => speed;

    protected override void Start()
    {
        // A map starts running at full speed (the scene load sets the clock so); show it.
        speed = 0;
        Time.timeScale = Speeds[0];
        ShowState();
    }

    protected override void Update()
    {
        if (scene.ui.modalOpen) return;
        if (Input.GetKeyDown(Key.P)) PauseButton();
        if (Input.GetKeyDown(Key.Period)) StepButton();
        if (Input.GetKeyDown(Key.Comma)) SpeedButton();
    }

    /// <summary>Pauses a running map, or lets a paused one go on.</summary>
    public void PauseButton()
    {
        Time.paused = !Time.paused;
        ShowState();
    }

    /// <summary>While paused, takes exactly one physics step in the next frame; a running map pauses.</summary>
    public void StepButton()
    {
        if (!Time.paused)
        {
            Time.paused = true;
            ShowState();
            return;
        }
        Time.StepOnce();
    }

    /// <summary>The next speed: full, a half, a quarter, full again.</summary>
    public void SpeedButton()
    {
        speed = (speed + 1) % Speeds.Length;
        Time.timeScale = Speeds[speed];
        ShowState();
    }

    void ShowState()
    {
        for (int i = 0; i < speedLabels.Length; i++) speedLabels[i]?.SetActive(i == speed);
        bool paused = Time.paused;
        pausedBadge?.SetActive(paused);
        for (int i = 0; i < speedBadges.Length; i++) speedBadges[i]?.SetActive(!paused && i == speed && i > 0);
    }
}
