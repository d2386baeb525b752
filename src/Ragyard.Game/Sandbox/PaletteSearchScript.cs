#pragma warning disable IDE1006
using Ragyard.Platform.Input;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// The search field under a palette panel. The slash key, or a click on the field, starts typing; from
/// then on the field has the keyboard, so a letter typed goes into the field and never also presses a
/// map shortcut (F, T, Delete...). Each letter, in any language, narrows the panel to the buttons whose
/// name, as the player reads it, holds what is typed (<see cref="PaletteSearch"/>); Backspace deletes
/// the last letter. Escape clears the field and ends the typing; Enter, or a press anywhere but the
/// field (to drag a found button out), ends the typing and keeps the filter, so the shortcuts work
/// again. Closing the panel clears it.
/// </summary>
/// <remarks>
/// Typing starts with a key rather than with any letter because the palette stays open while the
/// player works on what they placed: if every letter searched, F, T, G, Q and E would stop working
/// whenever a panel is open, which is most of the time.
/// </remarks>
public sealed class PaletteSearchScript : Component
{
    /// <summary>The most characters a search holds; palette names are shorter.</summary>
    public const int MaxLength = 20;

    /// <summary>Shows what is typed, with a caret while typing.</summary>
    public Text? queryText;

    /// <summary>"Press / to search": shown while the field is empty and not typing.</summary>
    public SceneObject? hint;

    /// <summary>Shown while what is typed matches no button.</summary>
    public SceneObject? noMatch;

    /// <summary>The field's colour while typing, and while not.</summary>
    public Color typingColor = new(0.14f, 0.3f, 0.52f, 0.94f);
    public Color idleColor = new(0.07f, 0.09f, 0.13f, 0.82f);

    readonly char[] query = new char[MaxLength];
    int length;
    PalettePanelScript? palette;
    Image? background;
    RectTransform? rect;

    /// <summary>The field has the keyboard.</summary>
    public bool typing { get; private set; }

    /// <summary>What is typed, as the player typed it.</summary>
    public string text => new(query, 0, length);

    protected override void Awake()
    {
        palette = transform.parent?.gameObject.GetComponent<PalettePanelScript>();
        background = GetComponent<Image>();
        rect = GetComponent<RectTransform>();
        Show();
    }

    protected override void OnDisable()
    {
        EndTyping();
        if (length == 0) return;
        length = 0;
        Changed();
    }

    /// <summary>The field was clicked, or the slash key pressed: the keyboard types into it.</summary>
    public void BeginTyping()
    {
        if (typing || !Input.ClaimKeyboard(this)) return;
        typing = true;
        Show();
    }

    void EndTyping()
    {
        if (!typing) return;
        typing = false;
        Input.ReleaseKeyboard(this);
        Show();
    }

    protected override void Update()
    {
        var input = Input;
        if (!typing)
        {
            if (input.GetKeyDown(Key.Slash)) BeginTyping();
            return;
        }
        bool changed = false;
        foreach (char c in input.typedText)
        {
            if (length >= MaxLength || !PaletteSearch.IsSearchable(c)) continue;
            // A name never starts with a space, so one typed first is ignored.
            if (c == ' ' && length == 0) continue;
            query[length++] = c;
            changed = true;
        }
        if (input.GetTypingKeyDown(Key.Backspace) && length > 0)
        {
            length--;
            changed = true;
        }
        if (input.GetTypingKeyDown(Key.Escape))
        {
            changed |= length > 0;
            length = 0;
            EndTyping();
        }
        else if (input.GetTypingKeyDown(Key.Enter) || input.GetTypingKeyDown(Key.KeypadEnter)
                 || (input.pointerDown && rect != null && !rect.screenRect.Contains(input.pointerPosition)))
            EndTyping();
        if (changed) Changed();
    }

    void Changed()
    {
        palette?.Filter(query.AsSpan(0, length));
        Show();
    }

    void Show()
    {
        if (queryText != null) queryText.text = typing ? text + "|" : text;
        hint?.SetActive(length == 0 && !typing);
        noMatch?.SetActive(length > 0 && palette != null && palette.filteredShown == 0);
        if (background != null) background.color = typing ? typingColor : idleColor;
    }
}
