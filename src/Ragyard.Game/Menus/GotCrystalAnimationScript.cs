#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Game.Controls;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// The crystals-earned animation of the main menu: the crystal pops up, rises a little and fades, then
/// the object switches itself off (<see cref="AnimationEvent"/>). Showing it again plays it afresh.
/// </summary>
public sealed class GotCrystalAnimationScript : Component
{
    const float PopSeconds = 0.25f, SettleSeconds = 0.15f, HoldSeconds = 0.9f, FadeSeconds = 0.5f;
    const float StartSize = 0.4f, PopSize = 1.15f, Rise = 80f;

    GraphicsFade? fade;
    RectTransform? rect;
    Vector2 size, place;
    float elapsed;

    protected override void Awake()
    {
        fade = new GraphicsFade(gameObject);
        rect = GetComponent<RectTransform>();
        if (rect == null) return;
        size = rect.sizeDelta;
        place = rect.anchoredPosition;
    }

    protected override void OnEnable()
    {
        elapsed = 0f;
        Pose(0f);
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (elapsed >= HoldSeconds + FadeSeconds) AnimationEvent();
        else Pose(elapsed);
    }

    void Pose(float t)
    {
        float grow = t < PopSeconds ? StartSize + (PopSize - StartSize) * (t / PopSeconds)
            : t < PopSeconds + SettleSeconds ? PopSize + (1f - PopSize) * ((t - PopSeconds) / SettleSeconds)
            : 1f;
        if (rect != null)
        {
            rect.sizeDelta = size * grow;
            rect.anchoredPosition = place + new Vector2(0f, Rise * MathF.Min(1f, t / (HoldSeconds + FadeSeconds)));
        }
        fade?.Apply(GraphicsFade.HoldThenFade(t, HoldSeconds, FadeSeconds));
    }

    /// <summary>The end of the animation: the object switches itself off, back in its resting pose.</summary>
    public void AnimationEvent()
    {
        if (rect != null)
        {
            rect.sizeDelta = size;
            rect.anchoredPosition = place;
        }
        fade?.Apply(1f);
        gameObject.SetActive(false);
    }
}
