using System.Numerics;

namespace Ragyard.Platform.Input;

/// <summary>
/// This frame's pointer and keyboard, polled once at the start of the frame. The pointer is the first
/// touch or the left mouse button. Screen points are pixels with the origin at the top-left corner
/// and y growing downward, as the window reports them.
/// </summary>
public sealed class InputState
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    readonly bool[] keyHeld = new bool[KeyCount];
    readonly bool[] keyWasHeld = new bool[KeyCount];
    readonly bool[] keyNext = new bool[KeyCount];
    bool pointerNext, pointerHeld, pointerWasHeld;
    // A frame's typing fits a fixed buffer; a faster typist's extra characters wait for the next frame.
    readonly char[] typed = new char[32], typedNext = new char[64];
    int typedCount, typedNextCount;
    bool keyboardReleasing;
    Vector2 pointerNextPosition;
    float scrollNext;

    /// <summary>The window's size in pixels (1280×720 headless).</summary>
    public int screenWidth { get; private set; } = 1280;
    public int screenHeight { get; private set; } = 720;

    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 pointerPosition { get; private set; }

    /// <summary>The pointer position as a 3-vector (z = 0), for code that expects one.</summary>
    public Vector3 mousePosition => new(pointerPosition.X, pointerPosition.Y, 0);

    /// <summary>The pointer went down this frame.</summary>
    public bool pointerDown => pointerHeld && !pointerWasHeld;

    /// <summary>The pointer is held.</summary>
    public bool pointerPressed => pointerHeld;

    /// <summary>The pointer went up this frame.</summary>
    public bool pointerUp => !pointerHeld && pointerWasHeld;

    /// <summary>1 while the pointer is held, else 0 (a desktop has at most one finger).</summary>
    public int touchCount => pointerHeld ? 1 : 0;

    /// <summary>
    /// Who took the current press: the UI when it went down over a widget, a gesture when it went down on
    /// its object. Others leave a claimed press alone. Cleared when the next press begins.
    /// </summary>
    public object? pointerOwner { get; private set; }

    /// <summary>Takes the current press for <paramref name="owner"/>; false when someone else already has it.</summary>
    public bool ClaimPointer(object owner)
    {
        if (pointerOwner != null && !ReferenceEquals(pointerOwner, owner)) return false;
        pointerOwner = owner;
        return true;
    }

    /// <summary>True when someone other than <paramref name="me"/> took the current press.</summary>
    public bool IsPointerClaimedByOther(object me) => pointerOwner != null && !ReferenceEquals(pointerOwner, me);

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 pointerDelta { get; private set; }

    /// <summary>Wheel movement this frame, in notches (positive away from the player).</summary>
    public float scrollDelta { get; private set; }

    public bool GetMouseButtonDown(int button) => button == 0 && pointerDown;
    public bool GetMouseButton(int button) => button == 0 && pointerPressed;
    public bool GetMouseButtonUp(int button) => button == 0 && pointerUp;

    // While a text field has the keyboard, keys read as up for everyone else, so a letter typed into
    // it never also presses a shortcut; the field reads them with GetTypingKeyDown.
    public bool GetKey(Key key) => keyboardOwner == null && keyHeld[(int)key];
    public bool GetKeyDown(Key key) => keyboardOwner == null && GetTypingKeyDown(key);
    public bool GetKeyUp(Key key) => keyboardOwner == null && !keyHeld[(int)key] && keyWasHeld[(int)key];

    /// <summary>The key went down this frame, whoever has the keyboard: for the text field that has it.</summary>
    public bool GetTypingKeyDown(Key key) => keyHeld[(int)key] && !keyWasHeld[(int)key];

    /// <summary>The text field typing now, or null; while it is set, <see cref="GetKey"/> and its kin read every key as up.</summary>
    public object? keyboardOwner { get; private set; }

    /// <summary>Takes the keyboard for typing from now on; false when another field has it.</summary>
    public bool ClaimKeyboard(object owner)
    {
        if (keyboardOwner != null && !ReferenceEquals(keyboardOwner, owner)) return false;
        keyboardOwner = owner;
        keyboardReleasing = false;
        return true;
    }

    /// <summary>
    /// Gives the keyboard back at the next poll, so the key that ended the typing (Escape, Enter) is
    /// not read again this frame by whoever updates later.
    /// </summary>
    public void ReleaseKeyboard(object owner)
    {
        if (ReferenceEquals(keyboardOwner, owner)) keyboardReleasing = true;
    }

    /// <summary>The characters typed this frame, in order, as the keyboard layout makes them (any script, any case).</summary>
    public ReadOnlySpan<char> typedText => typed.AsSpan(0, typedCount);

    // ---- feeding, for backends and the headless host ------------------------------------------

    /// <summary>Sets what the next poll will report for the pointer.</summary>
    public void SetPointer(Vector2 screenPosition, bool held)
    {
        pointerNextPosition = screenPosition;
        pointerNext = held;
    }

    public void MovePointer(Vector2 screenPosition) => pointerNextPosition = screenPosition;
    public void SetPointerHeld(bool held) => pointerNext = held;
    public void SetKey(Key key, bool held) => keyNext[(int)key] = held;
    public void AddScroll(float notches) => scrollNext += notches;

    /// <summary>A character the keyboard typed (a Unicode code point), for the next poll's <see cref="typedText"/>.</summary>
    public void AddTypedCharacter(int codepoint)
    {
        if (codepoint < 0x20 || codepoint > 0xFFFF || codepoint is >= 0xD800 and <= 0xDFFF) return;
        if (typedNextCount < typedNext.Length) typedNext[typedNextCount++] = (char)codepoint;
    }

    public void SetScreenSize(int width, int height)
    {
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
    }

    /// <summary>Takes what was fed since the last poll as this frame's state.</summary>
    public void Poll()
    {
        pointerWasHeld = pointerHeld;
        pointerHeld = pointerNext;
        pointerDelta = pointerNextPosition - pointerPosition;
        pointerPosition = pointerNextPosition;
        // A new press starts unclaimed; so does the time between presses.
        if (pointerDown || (!pointerHeld && !pointerWasHeld)) pointerOwner = null;
        Array.Copy(keyHeld, keyWasHeld, KeyCount);
        Array.Copy(keyNext, keyHeld, KeyCount);
        scrollDelta = scrollNext;
        scrollNext = 0;
        typedCount = Math.Min(typedNextCount, typed.Length);
        Array.Copy(typedNext, typed, typedCount);
        Array.Copy(typedNext, typedCount, typedNext, 0, typedNextCount - typedCount);
        typedNextCount -= typedCount;
        if (keyboardReleasing) keyboardOwner = null;
        keyboardReleasing = false;
    }
}
