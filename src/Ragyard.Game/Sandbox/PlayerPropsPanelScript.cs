#pragma warning disable IDE1006
using System.Numerics;
using System.Text;
using Ragyard.Platform.Content;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// The "My props" palette panel: a button for each of the player's own props (the data folder's props
/// folder, read at start-up), made from <see cref="buttonTemplate"/> and laid out in rows, and under
/// them every file that was left out with its message, so the player sees what to fix. Its buttons work
/// as every palette button does and need no unlock: the props are the player's. Without props it shows
/// <see cref="emptyHint"/> and the folder to put them in.
/// </summary>
public sealed class PlayerPropsPanelScript : Component
{
    /// <summary>A palette button whose object, picture and name this panel fills in.</summary>
    public Template? buttonTemplate;

    /// <summary>Shown while there is no prop to place.</summary>
    public SceneObject? emptyHint;

    /// <summary>The folder the props are read from, shown with the hint and the faults.</summary>
    public Text? folderText;

    /// <summary>The heading over the faults ("Left out:") and the faults themselves.</summary>
    public SceneObject? faultsHeading;
    public Text? faultsText;

    /// <summary>Buttons in a row, space around and between them, and the panel's width without props, in canvas units.</summary>
    [ContentRange(1, 20)] public int columns = 5;
    public float padding = 14f;
    public float spacing = 12f;
    public float emptyWidth = 900f;

    /// <summary>At most this many faults are written out; the rest are counted (all of them are in the log).</summary>
    [ContentRange(1, 50)] public int faultsShown = 6;

    /// <summary>Height of a fault's line in the list, and of the heading and the folder line.</summary>
    public float faultLineHeight = 34f;

    /// <summary>The buttons made for the props, in the order of the props' names.</summary>
    public List<SceneObject> buttons { get; } = new();

    /// <summary>The lines the panel lists as left out.</summary>
    public List<string> listedFaults { get; } = new();

    protected override void Awake()
    {
        var props = scene.services.playerProps;
        var panel = GetComponent<RectTransform>();
        if (props != null && buttonTemplate != null)
            foreach (var template in props.templates) buttons.Add(MakeButton(template));
        if (props != null)
            foreach (var fault in props.faults) listedFaults.Add(fault.ToString());

        float buttonWidth = 160f, buttonHeight = 184f;
        if (buttons.Count > 0 && buttons[0].GetComponent<RectTransform>() is { } first)
            (buttonWidth, buttonHeight) = (first.sizeDelta.X, first.sizeDelta.Y);
        for (int i = 0; i < buttons.Count; i++)
        {
            var rect = buttons[i].GetComponent<RectTransform>();
            if (rect == null) continue;
            int row = i / columns, column = i % columns;
            rect.anchoredPosition = new Vector2(padding + column * (buttonWidth + spacing), -padding - row * (buttonHeight + spacing));
        }
        int rows = (buttons.Count + columns - 1) / columns;
        float y = padding + rows * (buttonHeight + spacing);
        emptyHint?.SetActive(buttons.Count == 0);
        if (buttons.Count == 0 && emptyHint?.GetComponent<RectTransform>() is { } hint) y = -hint.anchoredPosition.Y + hint.sizeDelta.Y + spacing;

        float width = buttons.Count == 0 ? emptyWidth : MathF.Max(emptyWidth, padding * 2 + Math.Min(buttons.Count, columns) * (buttonWidth + spacing) - spacing);
        bool showFolder = buttons.Count == 0 || listedFaults.Count > 0;
        if (folderText != null)
        {
            folderText.gameObject.SetActive(showFolder);
            folderText.text = props?.folder ?? "";
            if (showFolder) y = Place(folderText.gameObject, y, faultLineHeight);
        }
        faultsHeading?.SetActive(listedFaults.Count > 0);
        if (faultsHeading != null && listedFaults.Count > 0) y = Place(faultsHeading, y, faultLineHeight);
        if (faultsText != null)
        {
            faultsText.gameObject.SetActive(listedFaults.Count > 0);
            if (listedFaults.Count > 0)
            {
                var text = new StringBuilder();
                int shown = Math.Min(listedFaults.Count, faultsShown);
                for (int i = 0; i < shown; i++) text.Append(i > 0 ? "\n" : "").Append(listedFaults[i]);
                if (listedFaults.Count > shown) text.Append("\n… +").Append(listedFaults.Count - shown);
                faultsText.text = text.ToString();
                // Long messages wrap; give each about two lines.
                y = Place(faultsText.gameObject, y, faultLineHeight * 2f * (shown + (listedFaults.Count > shown ? 1 : 0)));
            }
        }
        if (panel != null) panel.sizeDelta = new Vector2(width, y + padding - spacing);
    }

    float Place(SceneObject o, float y, float height)
    {
        if (o.GetComponent<RectTransform>() is { } rect)
        {
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, -y);
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
        }
        return y + height + spacing;
    }

    SceneObject MakeButton(Template prop)
    {
        var button = scene.Instantiate(buttonTemplate!, Vector3.Zero, 0f, transform);
        button.name = prop.name + "Button";
        if (button.GetComponent<InstantiateObjectsButtonsScript>() is { } spawner)
        {
            spawner.objectTemplate = prop;
            spawner.playerOwn = true;
        }
        if (button.GetComponent<Button>() is { } b) b.tooltip = prop.name;
        var picture = button.transform.Find("Picture")?.gameObject.GetComponent<Image>();
        if (picture != null) picture.sprite = FirstSprite(prop);
        var label = button.transform.Find("Name")?.gameObject.GetComponent<Text>();
        if (label != null) label.text = prop.name;
        return button;
    }

    /// <summary>The first picture of a prop, for its button: read from a look-only copy, made and dropped at once.</summary>
    Sprite? FirstSprite(Template prop)
    {
        var look = scene.InstantiateLook<SpriteRenderer>(prop, new Vector3(0, -10000, 0));
        var renderer = look.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        var sprite = renderer?.sprite;
        Destroy(look);
        return sprite;
    }
}
