using System.Numerics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// One palette panel: lays its shown buttons out in a row without the gaps that locked ones would
/// leave, fits the panel around them, and shows <see cref="emptyHint"/> while nothing in it is
/// unlocked. Buttons keep their size; their order is the order of the panel's children. A search
/// (<see cref="Filter"/>) hides the unlocked buttons whose name does not match, and the row closes up
/// around the ones that do.
/// </summary>
public sealed class PalettePanelScript : Component
{
    /// <summary>Space between the panel's edge and the buttons, and between buttons, in canvas units.</summary>
    public float padding = 14f;
    public float spacing = 12f;

    /// <summary>Width of the panel while it shows only the hint.</summary>
    public float emptyWidth = 440f;

    /// <summary>Shown instead of buttons while none of them is unlocked.</summary>
    public SceneObject? emptyHint;

    RectTransform? panel;
    int shownMask = -1;

    // While a search filters the panel: which buttons were showing before it, by child index, and
    // each button's name folded for comparing, kept with the wording it was folded from.
    bool filtered;
    readonly List<bool> shownBeforeFilter = new();
    readonly Dictionary<SceneObject, (string wording, string folded)> foldedNames = new();

    /// <summary>How many buttons the current search leaves showing (every shown one without a search).</summary>
    public int filteredShown { get; private set; }

    /// <summary>
    /// Shows only the unlocked buttons whose name, as the player reads it, holds <paramref name="query"/>
    /// (see <see cref="PaletteSearch"/>); an empty query shows them all again. Returns how many show.
    /// </summary>
    public int Filter(ReadOnlySpan<char> query)
    {
        var t = transform;
        if (!filtered)
        {
            shownBeforeFilter.Clear();
            for (int i = 0; i < t.childCount; i++) shownBeforeFilter.Add(t.GetChild(i).gameObject.activeSelf);
        }
        filtered = query.Length > 0;
        string folded = PaletteSearch.Fold(query);
        int shown = 0;
        for (int i = 0; i < t.childCount && i < shownBeforeFilter.Count; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child == emptyHint || child.GetComponent<InstantiateObjectsButtonsScript>() == null) continue;
            bool show = shownBeforeFilter[i] && (!filtered || PaletteSearch.Matches(FoldedName(child), folded));
            child.SetActive(show);
            if (show) shown++;
        }
        filteredShown = shown;
        shownMask = -1;
        return shown;
    }

    /// <summary>
    /// The button's name label ("Name") as the player reads it, with its full name beside it when the
    /// label is cut short (<see cref="PaletteSearchName"/>), folded; the button's own name when it has no label.
    /// </summary>
    string FoldedName(SceneObject button)
    {
        string wording = button.transform.Find("Name")?.gameObject.GetComponent<Text>()?.text ?? button.name;
        if (button.GetComponent<PaletteSearchName>() is { } full) wording += "\n" + full.Wording();
        if (foldedNames.TryGetValue(button, out var cached) && cached.wording == wording) return cached.folded;
        string folded = PaletteSearch.Fold(wording);
        foldedNames[button] = (wording, folded);
        return folded;
    }

    /// <summary>Width of a palette button, for a panel a search has emptied.</summary>
    const float EmptySlotWidth = 160f;

    protected override void Awake() => panel = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        var t = transform;
        int mask = 0;
        for (int i = 0; i < t.childCount && i < 31; i++)
            if (t.GetChild(i).gameObject.activeSelf) mask |= 1 << i;
        if (mask == shownMask || panel == null) return;
        shownMask = mask;

        float x = padding;
        int shown = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child == emptyHint || !child.activeSelf || child.GetComponent<InstantiateObjectsButtonsScript>() == null) continue;
            var rect = child.GetComponent<RectTransform>();
            if (rect == null) continue;
            rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);
            x += rect.sizeDelta.X + spacing;
            shown++;
        }
        if (!filtered) filteredShown = shown;
        // A search that matches nothing leaves the panel a button wide, not the locked palette's hint.
        emptyHint?.SetActive(shown == 0 && !filtered);
        float width = shown > 0 ? x - spacing + padding : filtered ? padding * 2 + EmptySlotWidth : emptyWidth;
        panel.sizeDelta = new Vector2(width, panel.sizeDelta.Y);
    }
}
