#pragma warning disable IDE1006
using System.Numerics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// The store tutorial that follows the first gift: a dimming overlay with a see-through highlight
/// around one button and a pointing hand beside it. The player presses the highlighted button and the
/// highlight moves on to the next one of the list, until the last has been pressed and the tutorial
/// switches itself off. The highlight is laid over its button every frame, so it follows a button that
/// scrolls or changes size. A button whose turn has passed still moves the tutorial on if it is pressed
/// again while the tutorial runs.
/// </summary>
public sealed class StoreFirstTimeTutorialScript : Component
{
    /// <summary>Where the hand sits from the middle of the highlight, in canvas units: below and to the right.</summary>
    public static readonly Vector2 HandOffset = new(180f, -200f);

    /// <summary>The highlight: the hole of the overlay's <see cref="Cutout"/>.</summary>
    public SceneObject? tutorialkHighlightSprite;

    /// <summary>The pointing hand.</summary>
    public SceneObject? tutorialHandImage;

    /// <summary>The buttons to press, in order.</summary>
    public SceneObject[] buttonsToClick = Array.Empty<SceneObject>();

    /// <summary>The button highlighted now (level data gives the first).</summary>
    public int buttonsToClickIndex;

    // Every button that was given the listener, so that none keeps it once the tutorial is over.
    readonly List<Button> listening = new();
    Action? onClick;
    bool moved;

    protected override void Start()
    {
        onClick = OnClickButtonsToClick;
        // A list without the starting button in it has nothing to show.
        if ((uint)buttonsToClickIndex >= (uint)buttonsToClick.Length)
        {
            Finish();
            return;
        }
        CheckIfButtonClicked();
        moved = true;
        Place();
    }

    protected override void LateUpdate() => Place();

    /// <summary>Gives the current button the listener that moves the tutorial on.</summary>
    public void CheckIfButtonClicked()
    {
        var button = Current()?.GetComponent<Button>();
        if (button == null || onClick == null || listening.Contains(button)) return;
        button.onClick.AddListener(onClick);
        listening.Add(button);
    }

    /// <summary>A button with the listener was pressed: on to the next button, or the end.</summary>
    public void OnClickButtonsToClick()
    {
        if (!gameObject.activeSelf) return;
        if (buttonsToClickIndex + 1 >= buttonsToClick.Length)
        {
            Finish();
            return;
        }
        buttonsToClickIndex++;
        moved = true;
        CheckIfButtonClicked();
    }

    SceneObject? Current() =>
        (uint)buttonsToClickIndex < (uint)buttonsToClick.Length ? buttonsToClick[buttonsToClickIndex] : null;

    /// <summary>
    /// Lays the highlight over the current button and the hand beside it. A button that is not showing
    /// when its turn comes (an item bought already leaves the store) could never be pressed, so its turn
    /// is passed over rather than leaving the player under an overlay with nothing to press.
    /// </summary>
    void Place()
    {
        if (!gameObject.activeInHierarchy) return;
        var current = Current();
        while (current != null && !current.activeInHierarchy && gameObject.activeSelf)
        {
            OnClickButtonsToClick();
            current = gameObject.activeSelf ? Current() : null;
        }
        var target = current?.GetComponent<RectTransform>();
        var highlight = tutorialkHighlightSprite?.GetComponent<RectTransform>();
        if (target == null || highlight == null) return;
        // A button that just came into view has not been laid out yet: lay the UI out first, once.
        if (moved)
        {
            moved = false;
            scene.ui.Layout(Input.screenWidth, Input.screenHeight);
        }
        FitTo(target);
        var hand = tutorialHandImage?.GetComponent<RectTransform>();
        if (hand == null) return;
        var centre = highlight.anchoredPosition + highlight.sizeDelta * (new Vector2(0.5f, 0.5f) - highlight.pivot);
        hand.anchorMin = hand.anchorMax = new Vector2(0.5f, 0.5f);
        hand.anchoredPosition = KeepInside(hand, centre + HandOffset);
    }

    // A button near the edge of the screen would push the hand off it; the hand stays in view.
    Vector2 KeepInside(RectTransform hand, Vector2 at)
    {
        var parent = hand.transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parent == null) return at;
        var half = parent.rectSize * 0.5f;
        var low = -half + hand.sizeDelta * hand.pivot;
        var high = half - hand.sizeDelta * (Vector2.One - hand.pivot);
        return new Vector2(Math.Clamp(at.X, low.X, MathF.Max(low.X, high.X)), Math.Clamp(at.Y, low.Y, MathF.Max(low.Y, high.Y)));
    }

    /// <summary>
    /// Lays the highlight exactly over <paramref name="target"/>: same pivot, same place and size on the
    /// screen, anchored at the middle of its parent. The target may lie in another canvas.
    /// </summary>
    public void FitTo(RectTransform target)
    {
        var highlight = tutorialkHighlightSprite?.GetComponent<RectTransform>();
        var canvas = highlight?.gameObject.GetComponentInParent<Canvas>();
        if (highlight == null || canvas == null) return;
        float scale = MathF.Max(1e-4f, canvas.scaleFactor);
        var screen = target.screenRect;
        // Window pixels (y down) to this canvas's units (y up from the bottom).
        var size = new Vector2(screen.width / scale, screen.height / scale);
        var min = new Vector2(screen.x / scale, canvas.size.Y - (screen.y + screen.height) / scale);
        var parent = highlight.transform.parent?.gameObject.GetComponent<RectTransform>();
        var parentRect = parent != null ? parent.canvasRect : new Vector4(0f, 0f, canvas.size.X, canvas.size.Y);
        var parentCentre = new Vector2(parentRect.X + parentRect.Z * 0.5f, parentRect.Y + parentRect.W * 0.5f);
        highlight.pivot = target.pivot;
        highlight.anchorMin = highlight.anchorMax = new Vector2(0.5f, 0.5f);
        highlight.sizeDelta = size;
        highlight.anchoredPosition = min + size * target.pivot - parentCentre;
    }

    /// <summary>The tutorial is over: it switches itself off and its buttons stop listening to it.</summary>
    void Finish()
    {
        StopListening();
        gameObject.SetActive(false);
    }

    void StopListening()
    {
        if (onClick != null)
            foreach (var button in listening)
                if (!button.isDestroyed) button.onClick.RemoveListener(onClick);
        listening.Clear();
    }

    protected override void OnDestroy() => StopListening();
}
