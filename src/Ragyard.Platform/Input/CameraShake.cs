using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Input;

/// <summary>
/// Shakes the camera's view (an explosion, a heavy landing) without moving the camera object, so
/// chase and pan go on undisturbed. A stronger shake replaces a weaker one that is still running.
/// The motion is smooth noise, the same every run for the same settings. With <see cref="CameraBounds"/>
/// on the camera the shake is trimmed at the map's edge.
/// </summary>
public sealed class CameraShake : Component
{
    public CameraShakeSettings settings = new();

    Camera? cam;
    float elapsed, duration, strength, frequency;
    bool running;

    public bool isShaking => running;

    protected internal override void Awake() => cam = GetComponent<Camera>();

    public void Play() => Play(settings);

    public void Play(CameraShakeSettings s)
    {
        float remaining = running ? strength * Fade(elapsed / MathF.Max(1e-4f, duration)) : 0f;
        if (running && remaining > s.strength) return;
        elapsed = 0f;
        duration = MathF.Max(1e-3f, s.duration);
        strength = MathF.Max(0f, s.strength);
        frequency = MathF.Max(0.1f, s.frequency);
        running = true;
    }

    public void Stop()
    {
        running = false;
        var camera = cam ?? Camera.Main(scene);
        if (camera != null) camera.shakeOffset = Vector2.Zero;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void LateUpdate()
    {
        if (!running) return;
        var camera = cam ?? Camera.Main(scene);
        if (camera == null) return;
        elapsed += Time.deltaTime;
        if (elapsed >= duration)
        {
            Stop();
            return;
        }
        float amp = strength * Fade(elapsed / duration);
        float x = elapsed * frequency;
        camera.shakeOffset = new Vector2(Noise(x, 0x9E37), Noise(x, 0x85EB)) * amp;
        CameraBounds.ConfineView(camera, Input.screenWidth, Input.screenHeight);
    }

    static float Fade(float t) => (1f - t) * (1f - t);

    /// <summary>Smooth value noise in [-1, 1]: random heights at whole numbers, eased in between.</summary>
    static float Noise(float x, uint seed)
    {
        int i = (int)MathF.Floor(x);
        float f = x - i;
        float u = f * f * (3f - 2f * f);
        return Hash(i, seed) * (1f - u) + Hash(i + 1, seed) * u;
    }

    static float Hash(int i, uint seed)
    {
        uint h = (uint)i * 0x27D4EB2Du ^ seed;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
