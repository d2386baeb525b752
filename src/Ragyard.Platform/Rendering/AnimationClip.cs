using System.Numerics;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// One animation of an <see cref="Animator"/>: tracks that move child objects through keyframes, and
/// events that call a method by name at a time. Content writes it as data:
/// <code>
/// {"name": "Swing", "length": 0.6, "loop": true,
///  "tracks": [{"path": "Arm/Hand", "keys": [{"time": 0, "angle": -30}, {"time": 0.3, "angle": 30}, {"time": 0.6, "angle": -30}]}],
///  "events": [{"time": 0.3, "function": "PlayWhoosh"}]}
/// </code>
/// </summary>
public sealed class AnimationClip
{
    public string name = "";

    /// <summary>Seconds; a looping clip starts over after this long, another one holds its last pose.</summary>
    public float length = 1f;
    public bool loop = true;
    public List<AnimationTrack> tracks = new();
    public List<AnimationEvent> events = new();
}

/// <summary>The keyframes of one object below the animator, found by its path of names ("" is the animator's own object).</summary>
public sealed class AnimationTrack
{
    public string path = "";

    /// <summary>Which parts of the local placement the keys set.</summary>
    public bool animatePosition = true;
    public bool animateAngle = true;

    /// <summary>In time order; between two keys the pose is interpolated linearly.</summary>
    public List<AnimationKey> keys = new();
}

/// <summary>A local pose at a time of the clip.</summary>
public struct AnimationKey
{
    public float time;
    public Vector2 position;

    /// <summary>Local angle in degrees; no wrapping, so 0 to 720 turns twice.</summary>
    public float angle;
}

/// <summary>
/// A call at a time of the clip: every component on the animator's object that has a method of this
/// name gets it, with no argument or with the one argument its method takes (a string, a float or an int).
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string function = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;
}

/// <summary>When an animator advances.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Once per frame, by the frame's time.</summary>
    Normal,

    /// <summary>In every fixed step, before the physics steps: animated bodies move in step with the simulation.</summary>
    Physics,
}
