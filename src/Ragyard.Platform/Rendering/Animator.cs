using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// Plays keyframe clips on the objects below it (and on its own): each track sets an object's local
/// position and angle, interpolated between keys, and events call methods by name as the clip passes
/// their time. Runs per frame, or in the fixed steps with <see cref="AnimatorUpdateMode.Physics"/>. The
/// tracks' objects and the event methods are looked up once at wake-up; playing allocates nothing.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimationClip> clips = new();

    /// <summary>Played from the start when the animator starts; "" plays nothing until <see cref="Play"/>.</summary>
    public string defaultClip = "";
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    sealed class Bound
    {
        public AnimationClip clip = null!;
        public Transform?[] targets = [];
        public Action<Component, AnimationEvent>?[][] calls = [];
        public Component[][] receivers = [];
    }

    Bound[] bound = [];
    Bound? current;
    float time;

    public bool isPlaying => current != null;

    /// <summary>The clip playing, or null.</summary>
    public AnimationClip? currentClip => current?.clip;

    /// <summary>Seconds into the current clip.</summary>
    public float clipTime => time;

    protected internal override void Awake()
    {
        bound = new Bound[clips.Count];
        for (int i = 0; i < clips.Count; i++) bound[i] = Bind(clips[i]);
    }

    protected internal override void Start()
    {
        if (defaultClip.Length > 0) Play(defaultClip);
    }

    /// <summary>Plays the named clip from its start; false (and a log line) when there is none.</summary>
    public bool Play(string clipName)
    {
        for (int i = 0; i < bound.Length; i++)
        {
            if (bound[i].clip.name != clipName) continue;
            current = bound[i];
            time = 0f;
            Apply(current, 0f);
            FireEvents(current, -1f, 0f);
            return true;
        }
        Debug.Log($"Animator on \"{gameObject.path}\" has no clip \"{clipName}\".");
        return false;
    }

    /// <summary>
    /// Plays a clip given by a script (one that is not among <see cref="clips"/>, or added after wake-up)
    /// from its start. It is bound once, at its first play, and kept for the next.
    /// </summary>
    public void Play(AnimationClip clip)
    {
        Bound? b = null;
        for (int i = 0; i < bound.Length && b == null; i++)
            if (ReferenceEquals(bound[i].clip, clip)) b = bound[i];
        if (b == null)
        {
            b = Bind(clip);
            Array.Resize(ref bound, bound.Length + 1);
            bound[^1] = b;
        }
        current = b;
        time = 0f;
        Apply(b, 0f);
        FireEvents(b, -1f, 0f);
    }

    public void Stop() => current = null;

    protected internal override void Update()
    {
        if (updateMode == AnimatorUpdateMode.Normal) Advance(Time.deltaTime);
    }

    protected internal override void FixedUpdate()
    {
        if (updateMode == AnimatorUpdateMode.Physics) Advance(Time.deltaTime);
    }

    /// <summary>Moves the current clip on by <paramref name="seconds"/> (scaled by <see cref="speed"/>).</summary>
    public void Advance(float seconds)
    {
        var b = current;
        if (b == null) return;
        float length = MathF.Max(1e-4f, b.clip.length);
        float before = time;
        float after = before + seconds * speed;
        if (b.clip.loop)
        {
            // A long step may pass the end more than once; each pass fires the events once.
            while (after >= length)
            {
                FireEvents(b, before, length);
                if (current != b) return;
                after -= length;
                before = -1f;
            }
            FireEvents(b, before, after);
        }
        else
        {
            after = MathF.Min(after, length);
            FireEvents(b, before, after);
        }
        if (current != b) return;
        time = after;
        Apply(b, time);
        if (!b.clip.loop && time >= length) current = null;
    }

    /// <summary>Fires the events with a time in (from, to].</summary>
    void FireEvents(Bound b, float from, float to)
    {
        var events = b.clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.time <= from || e.time > to) continue;
            var calls = b.calls[i];
            var receivers = b.receivers[i];
            for (int k = 0; k < calls.Length; k++)
            {
                if (receivers[k].isDestroyed) continue;
                calls[k]!(receivers[k], e);
            }
        }
    }

    static void Apply(Bound b, float t)
    {
        var tracks = b.clip.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = b.targets[i];
            var track = tracks[i];
            if (target == null || track.keys.Count == 0) continue;
            Sample(track.keys, t, out var position, out float angle);
            if (track.animatePosition)
            {
                var lp = target.localPosition;
                target.localPosition = new Vector3(position, lp.Z);
            }
            if (track.animateAngle) target.localAngle = angle;
        }
    }

    /// <summary>The pose at time t: held before the first key and after the last, linear in between.</summary>
    internal static void Sample(List<AnimationKey> keys, float t, out Vector2 position, out float angle)
    {
        var first = keys[0];
        if (t <= first.time || keys.Count == 1) { position = first.position; angle = first.angle; return; }
        for (int i = 1; i < keys.Count; i++)
        {
            var k1 = keys[i];
            if (t > k1.time) continue;
            var k0 = keys[i - 1];
            float span = k1.time - k0.time;
            float u = span <= 0f ? 1f : (t - k0.time) / span;
            position = Vector2.Lerp(k0.position, k1.position, u);
            angle = k0.angle + (k1.angle - k0.angle) * u;
            return;
        }
        var last = keys[^1];
        position = last.position;
        angle = last.angle;
    }

    Bound Bind(AnimationClip clip)
    {
        var b = new Bound { clip = clip, targets = new Transform?[clip.tracks.Count] };
        for (int i = 0; i < clip.tracks.Count; i++)
        {
            var path = clip.tracks[i].path;
            b.targets[i] = FindPath(transform, path);
            if (b.targets[i] == null) Debug.Log($"Animator on \"{gameObject.path}\", clip \"{clip.name}\": no object at \"{path}\".");
        }
        b.calls = new Action<Component, AnimationEvent>?[clip.events.Count][];
        b.receivers = new Component[clip.events.Count][];
        var calls = new List<Action<Component, AnimationEvent>>();
        var receivers = new List<Component>();
        for (int i = 0; i < clip.events.Count; i++)
        {
            calls.Clear();
            receivers.Clear();
            string name = clip.events[i].function;
            for (int k = 0; k < gameObject.componentCount; k++)
            {
                var c = gameObject.GetComponentAt(k);
                var call = Resolve(c.GetType(), name);
                if (call == null) continue;
                calls.Add(call);
                receivers.Add(c);
            }
            if (calls.Count == 0) Debug.Log($"Animator on \"{gameObject.path}\", clip \"{clip.name}\": no component has a method \"{name}\" for its event.");
            b.calls[i] = calls.ToArray();
            b.receivers[i] = receivers.ToArray();
        }
        return b;
    }

    static Transform? FindPath(Transform from, string path)
    {
        if (string.IsNullOrEmpty(path)) return from;
        var t = from;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t == null) return null;
        }
        return t;
    }

    static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>?> methodCache = new();

    /// <summary>A compiled call of the type's method of this name: no parameter, or one string, float or int.</summary>
    static Action<Component, AnimationEvent>? Resolve(Type type, string methodName) =>
        methodCache.GetOrAdd((type, methodName), static key =>
        {
            var (t, name) = key;
            const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MethodInfo? m = null;
            foreach (var candidate in t.GetMethods(Flags))
            {
                if (candidate.Name != name) continue;
                var ps = candidate.GetParameters();
                if (ps.Length == 0 || ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int)))
                {
                    // A method without parameters wins over one with.
                    if (m == null || ps.Length == 0) m = candidate;
                }
            }
            if (m == null) return null;
            var c = Expression.Parameter(typeof(Component), "c");
            var e = Expression.Parameter(typeof(AnimationEvent), "e");
            var target = Expression.Convert(c, m.DeclaringType!);
            var ps0 = m.GetParameters();
            Expression call = ps0.Length == 0 ? Expression.Call(target, m)
                : Expression.Call(target, m, Expression.Field(e, ps0[0].ParameterType == typeof(string) ? nameof(AnimationEvent.stringParameter)
                    : ps0[0].ParameterType == typeof(float) ? nameof(AnimationEvent.floatParameter) : nameof(AnimationEvent.intParameter)));
            return Expression.Lambda<Action<Component, AnimationEvent>>(call, c, e).Compile();
        });
}
