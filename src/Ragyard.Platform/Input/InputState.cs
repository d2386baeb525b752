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

    public bool GetKey(Key key) => keyHeld[(int)key];
    public bool GetKeyDown(Key key) => keyHeld[(int)key] && !keyWasHeld[(int)key];
    public bool GetKeyUp(Key key) => !keyHeld[(int)key] && keyWasHeld[(int)key];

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
    }
}
