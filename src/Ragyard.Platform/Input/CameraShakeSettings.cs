namespace Ragyard.Platform.Input;

/// <summary>How a camera shake feels: written as data on the component or handed to <see cref="CameraShake.Play(CameraShakeSettings)"/>.</summary>
public sealed class CameraShakeSettings
{
    /// <summary>Seconds until the view is still again.</summary>
    public float duration = 0.35f;

    /// <summary>Largest offset of the view, in world units; it fades out over the duration.</summary>
    public float strength = 0.25f;

    /// <summary>How many times a second the view changes direction.</summary>
    public float frequency = 22f;
}
