using System.Collections;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Loop;

/// <summary>A running timed routine: a C# iterator stepped by the scheduler.</summary>
public sealed class Routine
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeAt;
    internal int resumeFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    /// <summary>False once the routine ran to its end or was stopped.</summary>
    public bool isRunning { get; internal set; } = true;
}
