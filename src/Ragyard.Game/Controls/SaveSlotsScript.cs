#pragma warning disable IDE1006
using System.Globalization;
using Ragyard.Game.Menus;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Content;
using Ragyard.Platform.Input;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Storage;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Controls;

/// <summary>
/// The save slots: a panel of a few named slots, each with what it holds and a save and a load button,
/// opened from the second panel. Saving writes the map's spawned objects into the slot's file in the
/// data folder's <c>saves</c> folder; loading puts a slot's objects back in place of the map's, in the
/// map it was saved in. A file that is damaged, of another program, of a newer game, of another map or
/// with an object the palette here does not offer is refused with a note in the panel and changes
/// nothing. Ctrl+S saves into the slot used last (the first at the start) and Ctrl+O loads it, showing
/// the panel with the outcome; Escape closes it.
/// </summary>
public sealed class SaveSlotsScript : Component
{
    /// <summary>The folder of the data folder that holds the slots' files.</summary>
    public const string FolderName = "saves";

    /// <summary>The panel with the slots.</summary>
    public SceneObject? slotsPanel;

    /// <summary>The slots' file names (without ".json"), one per row: short words of a–z, 0–9, '-' and '_'.</summary>
    public string[] slotNames = ["slot1", "slot2", "slot3", "slot4"];

    /// <summary>Each row's background; the slot used last is lit.</summary>
    public SceneObject?[] slotRows = Array.Empty<SceneObject?>();

    /// <summary>Each row's label, the slot's name as the player reads it.</summary>
    public SceneObject?[] slotLabels = Array.Empty<SceneObject?>();

    /// <summary>Each row's note of what the slot holds.</summary>
    public SceneObject?[] slotContents = Array.Empty<SceneObject?>();

    /// <summary>The note under the slots: what the last save or load did.</summary>
    public SceneObject? message;

    /// <summary>What a stuck arrow is made of, to give saved arrows back.</summary>
    public Template? arrowTemplate;

    public Color rowColor = new(0.16f, 0.18f, 0.22f, 0.9f);
    public Color currentRowColor = new(0.25f, 0.36f, 0.5f, 0.95f);

    /// <summary>The slot used last, by its place in <see cref="slotNames"/>.</summary>
    public int currentSlot;

    /// <summary>What the last save or load did, for the panel's note and for tests.</summary>
    public SaveRefusal lastRefusal { get; private set; }

    /// <summary>The last save or load worked.</summary>
    public bool lastSucceeded { get; private set; }

    SandboxSnapshot? snapshot;
    UndoHistoryScript? history;

    protected override void Awake()
    {
        var canvas = scene.FindWithTag(Tags.UICanvas);
        if (canvas != null) snapshot = new SandboxSnapshot(canvas, arrowTemplate);
        history = canvas?.GetComponent<UndoHistoryScript>();
    }

    protected override void Update()
    {
        if (scene.ui.modalOpen) return;
        bool ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (ctrl && Input.GetKeyDown(Key.S)) SaveButton(currentSlot);
        else if (ctrl && Input.GetKeyDown(Key.O)) LoadButton(currentSlot);
        else if (Input.GetKeyDown(Key.Escape) && slotsPanel != null && slotsPanel.activeSelf) ClosePanel();
    }

    /// <summary>The slots' files, in the data folder's saves folder; null when the game has no data folder.</summary>
    SlotFiles? Files() =>
        scene.services.dataDirectory is { } dir ? new SlotFiles(Path.Combine(dir, FolderName), ".json") : null;

    /// <summary>Opens the panel, or closes it when it is open.</summary>
    public void TogglePanel()
    {
        if (slotsPanel != null && slotsPanel.activeSelf) ClosePanel();
        else OpenPanel();
    }

    public void OpenPanel()
    {
        if (slotsPanel == null) return;
        if (!slotsPanel.activeSelf)
        {
            slotsPanel.SetActive(true);
            SetMessage("");
        }
        ShowSlots();
    }

    public void ClosePanel() => slotsPanel?.SetActive(false);

    /// <summary>Saves the map's spawned objects into the slot at <paramref name="slot"/>.</summary>
    public void SaveButton(int slot)
    {
        OpenPanel();
        if (!ValidSlot(slot) || snapshot == null) return;
        currentSlot = slot;
        var files = Files();
        lastRefusal = SaveRefusal.None;
        lastSucceeded = false;
        if (files == null)
        {
            SetMessage(Wording("save-slots-no-folder"));
            ShowSlots();
            return;
        }
        var save = snapshot.Capture();
        try
        {
            files.Write(slotNames[slot], SandboxSaveJson.Write(save));
            lastSucceeded = true;
            Debug.Log($"Save: {save.objects.Count} objects of {save.map} into {files.PathOf(slotNames[slot])}.");
            SetMessage(Fill(Wording("save-slots-saved"), slot));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Save: {files.PathOf(slotNames[slot])} could not be written: {e.Message}");
            SetMessage(Fill(Wording("save-slots-not-saved"), slot));
        }
        ShowSlots();
    }

    /// <summary>Loads the slot at <paramref name="slot"/> in place of the map's spawned objects, or says why not.</summary>
    public void LoadButton(int slot)
    {
        OpenPanel();
        if (!ValidSlot(slot) || snapshot == null) return;
        currentSlot = slot;
        lastSucceeded = false;
        var save = Read(slot, out var refusal, out string detail);
        if (save != null && snapshot.Load(save, out refusal, out detail))
        {
            lastRefusal = SaveRefusal.None;
            lastSucceeded = true;
            // A whole other sandbox is in place now: the steps of the one before (and the commands the
            // load itself ran to put scenery back) have nothing left to take back.
            history?.Clear();
            Debug.Log($"Load: {save.objects.Count} objects from {slotNames[slot]}.");
            SetMessage(Fill(Wording("save-slots-loaded"), slot));
            ShowSlots();
            return;
        }
        lastRefusal = refusal;
        Debug.Log($"Load: {slotNames[slot]} refused ({refusal}): {detail}");
        string key = refusal switch
        {
            SaveRefusal.Empty => "save-slots-empty-slot",
            SaveRefusal.TooLarge => "save-slots-too-large",
            SaveRefusal.Foreign => "save-slots-foreign",
            SaveRefusal.Newer => "save-slots-newer",
            SaveRefusal.OtherMap => "save-slots-other-map",
            SaveRefusal.UnknownTemplate => "save-slots-unknown-object",
            _ => "save-slots-damaged",
        };
        string text = Fill(Wording(key), slot).Replace("{map}", MapWording(detail), StringComparison.Ordinal).Replace("{name}", detail, StringComparison.Ordinal);
        SetMessage(text);
        ShowSlots();
    }

    /// <summary>A slot's save, read and checked; null with the reason when there is none to load.</summary>
    SandboxSave? Read(int slot, out SaveRefusal refusal, out string detail)
    {
        detail = "";
        var files = Files();
        if (files == null)
        {
            refusal = SaveRefusal.Empty;
            return null;
        }
        switch (files.Read(slotNames[slot], SandboxSaveJson.MaxFileBytes, out var bytes, out string problem))
        {
            case SlotReadResult.Missing:
                refusal = SaveRefusal.Empty;
                return null;
            case SlotReadResult.TooLarge:
                refusal = SaveRefusal.TooLarge;
                detail = problem;
                return null;
            case SlotReadResult.Unreadable:
                refusal = SaveRefusal.Damaged;
                detail = problem;
                return null;
        }
        return SandboxSaveJson.Read(bytes, out refusal, out detail);
    }

    bool ValidSlot(int slot) => slot >= 0 && slot < slotNames.Length && SlotFiles.IsSlotName(slotNames[slot]);

    /// <summary>Each row: lit when it is the slot used last, and what it holds (the map and how many objects, empty, or damaged).</summary>
    void ShowSlots()
    {
        for (int i = 0; i < slotRows.Length; i++)
            if (slotRows[i]?.GetComponent<Image>() is { } row) row.color = i == currentSlot ? currentRowColor : rowColor;
        for (int i = 0; i < slotContents.Length && i < slotNames.Length; i++)
        {
            if (slotContents[i]?.GetComponent<Text>() is not { } text) continue;
            if (!ValidSlot(i)) { text.text = ""; continue; }
            var save = Read(i, out var refusal, out _);
            text.text = save != null
                ? Wording("save-slots-holds").Replace("{map}", MapWording(save.map), StringComparison.Ordinal)
                    .Replace("{count}", save.objects.Count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                : refusal == SaveRefusal.Empty ? Wording("save-slots-empty") : Wording("save-slots-unreadable");
        }
    }

    void SetMessage(string text)
    {
        if (message?.GetComponent<Text>() is { } t) t.text = text;
    }

    string Fill(string wording, int slot)
    {
        string name = slot < slotLabels.Length && slotLabels[slot]?.GetComponent<Text>() is { } label ? label.text : slotNames[slot];
        return wording.Replace("{slot}", name, StringComparison.Ordinal);
    }

    /// <summary>A map's name as the map selection writes it ("NightStreet" is "night-street" in the table); the scene's name when the table has none.</summary>
    string MapWording(string map)
    {
        var key = new System.Text.StringBuilder(map.Length + 4);
        for (int i = 0; i < map.Length; i++)
        {
            if (char.IsUpper(map[i]) && i > 0) key.Append('-');
            key.Append(char.ToLowerInvariant(map[i]));
        }
        return Languages.Wording(scene.content.texts, key.ToString(), Preferences.GetString(PreferenceKeys.Language)) ?? map;
    }

    string Wording(string key) =>
        Languages.Wording(scene.content.texts, key, Preferences.GetString(PreferenceKeys.Language)) ?? key;

    /// <summary>Every text key the panel's notes use; each is in the text table in every language.</summary>
    public static readonly string[] MessageKeys =
    [
        "save-slots-no-folder", "save-slots-saved", "save-slots-not-saved", "save-slots-loaded", "save-slots-empty-slot",
        "save-slots-too-large", "save-slots-foreign", "save-slots-newer", "save-slots-other-map", "save-slots-unknown-object",
        "save-slots-damaged", "save-slots-holds", "save-slots-empty", "save-slots-unreadable",
    ];
}
