using System.Numerics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// One palette panel: lays its shown buttons out in a row without the gaps that locked ones would
/// leave, fits the panel around them, and shows <see cref="emptyHint"/> while nothing in it is
/// unlocked. Buttons keep their size; their order is the order of the panel's children.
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
        emptyHint?.SetActive(shown == 0);
        panel.sizeDelta = new Vector2(shown == 0 ? emptyWidth : x - spacing + padding, panel.sizeDelta.Y);
    }
}
