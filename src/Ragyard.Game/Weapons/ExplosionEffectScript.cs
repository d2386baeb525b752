#pragma warning disable IDE1006
using Ragyard.Platform.Content;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Weapons;

/// <summary>
/// What an explosion leaves behind, besides its particles: a flash of light and fire that swells and
/// dies within a moment, and a scorch that stays a while, then fades. When all of it has gone the
/// effect goes back to its pool (or away), so a chain of fifty boxes reuses a handful of copies.
/// </summary>
public sealed class ExplosionEffectScript : Component
{
    /// <summary>The flash's light; its template intensity is the brightest it gets.</summary>
    public Light2D? flashLight;

    /// <summary>The fireball picture, swelling from its template scale as it fades.</summary>
    public SpriteRenderer? flashSprite;

    /// <summary>Seconds the flash lasts.</summary>
    [ContentRange(0.01, 10)]
    public float flashTime = 0.3f;

    /// <summary>How much bigger the fireball is when it has faded.</summary>
    [ContentRange(0, 10)]
    public float flashGrowth = 0.6f;

    /// <summary>The blast mark left on the ground.</summary>
    public SpriteRenderer? scorch;

    /// <summary>Seconds the scorch stays dark, then seconds it takes to fade.</summary>
    [ContentRange(0, 600)]
    public float scorchHoldTime = 3f;

    [ContentRange(0.01, 600)]
    public float scorchFadeTime = 2f;

    /// <summary>Seconds since the effect came into play.</summary>
    public float age;

    float brightest;
    System.Numerics.Vector2 flashScale;
    Color scorchColor;

    protected override void Awake()
    {
        if (flashLight != null) brightest = flashLight.intensity;
        if (flashSprite != null) flashScale = flashSprite.transform.localScale;
        if (scorch != null) scorchColor = scorch.color;
    }

    // A pooled copy comes back through here: everything starts afresh.
    protected override void OnEnable()
    {
        age = 0f;
        Show();
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        Show();
        if (age >= flashTime && age >= scorchHoldTime + scorchFadeTime) scene.Recycle(gameObject);
    }

    void Show()
    {
        float f = age < flashTime ? 1f - age / flashTime : 0f;
        if (flashLight != null)
        {
            flashLight.intensity = brightest * f * f;
            flashLight.enabled = f > 0f;
        }
        if (flashSprite != null)
        {
            flashSprite.enabled = f > 0f;
            flashSprite.materialAlpha = f;
            flashSprite.transform.localScale = flashScale * (1f + flashGrowth * (1f - f));
        }
        if (scorch != null)
        {
            float fade = age <= scorchHoldTime ? 1f : MathF.Max(0f, 1f - (age - scorchHoldTime) / scorchFadeTime);
            scorch.color = new Color(scorchColor.r, scorchColor.g, scorchColor.b, scorchColor.a * fade);
        }
    }
}
