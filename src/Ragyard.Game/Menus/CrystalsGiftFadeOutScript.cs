#pragma warning disable IDE1006
using Ragyard.Game.Controls;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Menus;

/// <summary>
/// The map's note that the timed gift was paid: it shows for two seconds, fades over one and then
/// switches itself off (<see cref="HideSelf"/>). Showing it again plays it afresh.
/// </summary>
public sealed class CrystalsGiftFadeOutScript : Component
{
    const float HoldSeconds = 2f, FadeSeconds = 1f;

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
        elapsed += Time.deltaTime;
        if (elapsed >= HoldSeconds + FadeSeconds) HideSelf();
        else fade?.Apply(GraphicsFade.HoldThenFade(elapsed, HoldSeconds, FadeSeconds));
    }

    /// <summary>The end of the note: it switches itself off, at full strength for the next time.</summary>
    public void HideSelf()
    {
        fade?.Apply(1f);
        gameObject.SetActive(false);
    }
}
