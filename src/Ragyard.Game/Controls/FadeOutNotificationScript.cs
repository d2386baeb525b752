#pragma warning disable IDE1006
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Controls;

/// <summary>
/// A notification that shows for a moment and fades away, then switches itself off: the crystals
/// gift's "paid" note. Showing its object again starts it afresh.
/// </summary>
public sealed class FadeOutNotificationScript : Component
{
    /// <summary>Seconds at full strength.</summary>
    public float holdSeconds = 1.5f;

    /// <summary>Seconds of the fade.</summary>
    public float fadeSeconds = 1f;

    Graphic[] graphics = Array.Empty<Graphic>();
    Color[] colors = Array.Empty<Color>();
    float elapsed;

    protected override void Awake()
    {
        graphics = GetComponentsInChildren<Graphic>(includeInactive: true);
        colors = new Color[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) colors[i] = graphics[i].color;
    }

    protected override void OnEnable()
    {
        elapsed = 0f;
        Apply(1f);
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        float fade = fadeSeconds <= 0f ? 1f : (elapsed - holdSeconds) / fadeSeconds;
        if (fade >= 1f)
        {
            Apply(1f);
            gameObject.SetActive(false);
            return;
        }
        Apply(fade <= 0f ? 1f : 1f - fade);
    }

    void Apply(float strength)
    {
        for (int i = 0; i < graphics.Length; i++)
        {
            var c = colors[i];
            graphics[i].color = new Color(c.r, c.g, c.b, c.a * strength);
        }
    }
}
