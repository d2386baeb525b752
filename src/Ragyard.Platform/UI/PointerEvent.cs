using System.Numerics;

namespace Ragyard.Platform.UI;

/// <summary>The pointer as a widget sees it, in window pixels.</summary>
public readonly record struct PointerEvent(Vector2 position, Vector2 pressPosition, Vector2 delta, bool isOver);

/// <summary>A widget that takes presses, drags and hover: buttons, sliders, dropdowns, joysticks, scroll views.</summary>
internal interface IPointerHandler
{
    /// <summary>Active, enabled and interactable now.</summary>
    bool acceptsPointer { get; }

    /// <summary>True when a drag that starts on it belongs to it rather than to a scroll view around it.</summary>
    bool handlesDrag { get; }

    void OnPointerEnter();
    void OnPointerExit();
    void OnPointerDown(in PointerEvent e);

    /// <summary>The held pointer moved.</summary>
    void OnPointerMove(in PointerEvent e);

    /// <summary>The held pointer moved past the drag threshold (once per press).</summary>
    void OnBeginDrag(in PointerEvent e);

    /// <summary>The pointer was released; <see cref="PointerEvent.isOver"/> tells whether over this widget.</summary>
    void OnPointerUp(in PointerEvent e);

    /// <summary>The press was taken away (the widget went inactive, or a scroll view took the drag).</summary>
    void OnCancel();
}
