using System.Numerics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// A small pooled particle emitter for blood and explosions: <see cref="Play"/> throws a burst and, for
/// <see cref="duration"/> seconds, <see cref="rate"/> more per second, from the object's position along
/// its <see cref="direction"/> (turned and mirrored with the object) within <see cref="spread"/> degrees.
/// Particles live in world space, fall with <see cref="gravityScale"/>, slow with <see cref="drag"/>,
/// shrink and fade from the start colour to the end colour. The pool is made once, so playing and
/// drawing allocate nothing; the random numbers come from <see cref="seed"/>, so a run repeats exactly.
/// </summary>
public sealed class ParticleEmitter : Component, IWorldDrawable
{
    struct Particle
    {
        public Vector2 position, velocity;
        public float age, life, size;
    }

    public int maxParticles = 128;

    /// <summary>Plays each time the emitter comes into play: when it is made, and when a pooled copy is taken again.</summary>
    public bool playOnAwake;
    public bool looping;
    public int burst = 24;
    public float rate;
    public float duration = 0.25f;

    /// <summary>Ranges as [min, max].</summary>
    public Vector2 lifetime = new(0.4f, 0.9f);
    public Vector2 speed = new(2f, 5f);
    public Vector2 startSize = new(0.06f, 0.14f);
    public float endSizeFactor = 0.4f;

    /// <summary>Degrees in the object's frame: 90 is the object's up.</summary>
    public float direction = 90f;
    public float spread = 360f;
    public float gravityScale = 1f;
    public float drag = 0f;

    public Color startColor = new(0.7f, 0.02f, 0.02f, 1f);
    public Color endColor = new(0.45f, 0f, 0f, 0f);
    public Sprite? sprite;
    public SortingLayer sortingLayer = SortingLayer.Effects;
    public int sortingOrder;
    public int seed = 1;

    /// <summary>
    /// Particles come to rest on the first collider below the emitter (found once, when it plays) on the
    /// layers of <see cref="groundMask"/>, and fade there, instead of falling through the floor.
    /// </summary>
    public bool stopAtGround;
    public int groundMask = -1;

    /// <summary>How far below the emitter the ground is looked for, in metres.</summary>
    public float groundSearchDistance = 30f;

    const float Gravity = -9.81f;

    Particle[] pool = [];
    int alive;
    float emitting, owed;
    uint random;
    readonly long created = CreationOrder.Next();

    bool playing;
    float floorY = float.NegativeInfinity;

    public int aliveCount => alive;

    /// <summary>Where particle <paramref name="index"/> (0 to <see cref="aliveCount"/> − 1) is now, and how big.</summary>
    public (Vector2 position, float size) GetParticle(int index)
    {
        ref readonly var q = ref pool[index];
        float t = q.age / q.life;
        return (q.position, q.size * (1f + (endSizeFactor - 1f) * t));
    }

    /// <summary>Still emitting (a looping emitter until <see cref="Stop"/>); particles may outlive it.</summary>
    public bool isPlaying => playing;

    SortingLayer IWorldDrawable.drawLayer => sortingLayer;
    int IWorldDrawable.drawOrder => sortingOrder;
    long IWorldDrawable.creationIndex => created;

    protected internal override void Awake()
    {
        pool = new Particle[Math.Max(1, maxParticles)];
        random = (uint)seed * 0x9E3779B9u | 1u;
    }

    protected internal override void OnEnable()
    {
        if (!playOnAwake) return;
        Clear();
        Play();
    }

    public void Play()
    {
        playing = true;
        floorY = float.NegativeInfinity;
        if (stopAtGround)
        {
            var p = transform.position;
            var hit = scene.physics.Raycast(new Vector2(p.X, p.Y), new Vector2(0f, -1f), groundSearchDistance, groundMask);
            if (hit) floorY = hit.point.Y;
        }
        emitting = MathF.Max(0f, duration);
        Emit(burst);
    }

    public void Stop()
    {
        playing = false;
        emitting = 0f;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => alive = 0;

    /// <summary>Throws <paramref name="count"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        if (pool.Length == 0) return;
        var t = transform;
        var p = t.position;
        var origin = new Vector2(p.X, p.Y);
        for (int i = 0; i < count && alive < pool.Length; i++)
        {
            float a = (direction + (Next() - 0.5f) * spread) * MathF.PI / 180f;
            var local = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var dir = t.TransformDirection(local);
            float len = dir.Length();
            if (len > 1e-6f) dir /= len;
            pool[alive++] = new Particle
            {
                position = origin,
                velocity = dir * Range(speed),
                age = 0f,
                life = MathF.Max(0.01f, Range(lifetime)),
                size = Range(startSize),
            };
        }
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (playing)
        {
            owed += rate * dt;
            int n = (int)owed;
            owed -= n;
            if (n > 0) Emit(n);
            emitting -= dt;
            if (emitting <= 0f && !looping) playing = false;
        }
        float damp = drag > 0f ? MathF.Exp(-drag * dt) : 1f;
        var g = new Vector2(0f, Gravity * gravityScale * dt);
        for (int i = 0; i < alive;)
        {
            ref var q = ref pool[i];
            q.age += dt;
            if (q.age >= q.life)
            {
                // Swap the last one in: order does not matter, and nothing moves but one struct.
                pool[i] = pool[--alive];
                continue;
            }
            q.velocity = (q.velocity + g) * damp;
            q.position += q.velocity * dt;
            if (q.position.Y < floorY)
            {
                q.position.Y = floorY;
                q.velocity = Vector2.Zero;
            }
            i++;
        }
    }

    void IWorldDrawable.Draw(IGraphics graphics, in Affine2 worldToScreen)
    {
        bool useSprite = sprite != null && graphics.HasSprite(sprite);
        for (int i = 0; i < alive; i++)
        {
            ref readonly var q = ref pool[i];
            float t = q.age / q.life;
            var c = Color.Lerp(startColor, endColor, t);
            if (c.a <= 0f) continue;
            float half = q.size * (1f + (endSizeFactor - 1f) * t) * 0.5f;
            var quad = new Quad(
                worldToScreen.TransformPoint(q.position + new Vector2(-half, -half)),
                worldToScreen.TransformPoint(q.position + new Vector2(half, -half)),
                worldToScreen.TransformPoint(q.position + new Vector2(half, half)),
                worldToScreen.TransformPoint(q.position + new Vector2(-half, half)));
            if (useSprite) graphics.DrawSprite(sprite!, quad, c);
            else graphics.FillQuad(quad, c);
        }
    }

    float Range(Vector2 r) => r.X + (r.Y - r.X) * Next();

    /// <summary>xorshift: uniform in [0, 1).</summary>
    float Next()
    {
        uint x = random;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        random = x;
        return (x >> 8) / 16777216f;
    }
}
