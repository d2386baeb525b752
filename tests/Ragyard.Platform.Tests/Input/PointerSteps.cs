using System.Numerics;
using Ragyard.Platform.Tests.TestSupport;

namespace Ragyard.Platform.Tests.Input;

/// <summary>Presses, moves and releases the pointer at window pixels, one frame each, as a player would.</summary>
internal static class PointerSteps
{
    public static void Press(this TestWorld w, float x, float y)
    {
        w.scene.input.SetPointer(new Vector2(x, y), true);
        w.Step();
    }

    public static void MoveTo(this TestWorld w, float x, float y, int frames = 1)
    {
        w.scene.input.MovePointer(new Vector2(x, y));
        w.Step(frames);
    }

    public static void Release(this TestWorld w)
    {
        w.scene.input.SetPointerHeld(false);
        w.Step();
    }

    public static void Hover(this TestWorld w, float x, float y) => w.MoveTo(x, y);

    /// <summary>Presses and releases at the same point: a click.</summary>
    public static void Tap(this TestWorld w, float x, float y)
    {
        w.Press(x, y);
        w.Release();
    }
}
