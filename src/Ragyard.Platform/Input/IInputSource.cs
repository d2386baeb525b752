namespace Ragyard.Platform.Input;

/// <summary>Feeds the input state before each frame's poll: the window's devices, or a script.</summary>
public interface IInputSource
{
    /// <summary>Called at the start of frame <paramref name="frame"/>, before the poll.</summary>
    void Feed(InputState input, int frame);
}
