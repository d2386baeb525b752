#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Controls;

/// <summary>
/// A note that shows for a moment and fades away, then switches itself off: the map's "left the map"
/// note. Showing its object again starts it afresh.
/// </summary>
public sealed class FadeOutNotificationScript : Component
{
    /// <summary>Seconds at full strength.</summary>
    public float holdSeconds = 1.5f;

    /// <summary>Seconds of the fade.</summary>
    public float fadeSeconds = 1f;

    GraphicsFade? fade;
    float elapsed;

    protected override void Awake() => fade = new GraphicsFade(gameObject);

    protected override void OnEnable()
    {
        elapsed = 0f;
        fade?.Apply(1f);
    }

    protected override void Update()
    {
        // A note for the player, not part of the play: it fades on real time, paused or slowed.
        elapsed += Time.unscaledDeltaTime;
        if (elapsed >= holdSeconds + fadeSeconds)
        {
            fade?.Apply(1f);
            gameObject.SetActive(false);
            return;
        }
        fade?.Apply(GraphicsFade.HoldThenFade(elapsed, holdSeconds, fadeSeconds));
    }
}
