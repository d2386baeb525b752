using System.Numerics;
using Raylib_cs;

namespace Ragyard.Platform.Input;

/// <summary>
/// The window's mouse, touch and keyboard as an input source. It reports changes, not levels: the
/// pointer only when it moved, went down or came up, a key only when it went down or up. So a script
/// played over it (<see cref="Hosting.ScriptPlayer"/>) keeps its pointer held while the real mouse
/// rests. A touch screen arrives as the mouse; the first touch wins when both are present.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    readonly (Key key, KeyboardKey raylib)[] keys;
    readonly bool[] reported;
    bool pointerReported;
    Vector2 pointerReportedAt = new(float.NaN);

    public RaylibInputSource()
    {
        var all = Enum.GetValues<Key>();
        var map = new List<(Key, KeyboardKey)>(all.Length);
        foreach (var k in all)
            if (k != Key.None && ToRaylib(k) is KeyboardKey rk) map.Add((k, rk));
        keys = map.ToArray();
        reported = new bool[keys.Length];
    }

    public void Feed(InputState input, int frame)
    {
        input.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        bool touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (position != pointerReportedAt)
        {
            input.MovePointer(position);
            pointerReportedAt = position;
        }
        if (held != pointerReported)
        {
            input.SetPointer(position, held);
            pointerReported = held;
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.AddTypedCharacter(c);

        for (int i = 0; i < keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(keys[i].raylib);
            if (down == reported[i]) continue;
            reported[i] = down;
            input.SetKey(keys[i].key, down);
        }
    }

    internal static KeyboardKey? ToRaylib(Key k) => k switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (k - Key.A),
        >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (k - Key.Alpha0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (k - Key.F1),
        Key.KeypadAdd => KeyboardKey.KpAdd,
        Key.KeypadSubtract => KeyboardKey.KpSubtract,
        Key.KeypadEnter => KeyboardKey.KpEnter,
        _ => Enum.TryParse<KeyboardKey>(k.ToString(), out var same) ? same : null,
    };
}
