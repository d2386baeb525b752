using Ragyard.Game.Menus;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Input;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Tests.Sandbox;

/// <summary>
/// The palette search on a real map, typed the way a keyboard types: the key goes down and, in the
/// same frame, the character it makes arrives.
/// </summary>
public class PaletteSearchTests
{
    static readonly string[] Panels = ["PropsPanel", "BuildPanel", "PeoplePanel", "WeaponsPanel", "LightsPanel", "SyringesPanel"];

    static MapSession Session(string language = Languages.English, IReadOnlyDictionary<string, int>? unlocks = null) =>
        new("Park", unlocks, beforeFirstFrame: h =>
        {
            h.services.preferences.SetString(PreferenceKeys.Language, language);
            h.services.preferences.SetInt(PreferenceKeys.LanguageNumber, Languages.IndexOf(language));
        });

    static SceneObject Panel(MapSession s, int tab) => s.At("UICanvas/InstantiateButtonsHolders/" + Panels[tab]);

    static PaletteSearchScript Field(MapSession s, int tab) => Panel(s, tab).transform.Find("Search")!.gameObject.GetComponent<PaletteSearchScript>()!;

    /// <summary>The palette buttons showing on the panel, by object name without "Button", left to right.</summary>
    static string[] Shown(MapSession s, int tab)
    {
        var t = Panel(s, tab).transform;
        var shown = new List<(float x, string name)>();
        for (int i = 0; i < t.childCount; i++)
        {
            var o = t.GetChild(i).gameObject;
            if (o.activeInHierarchy && o.GetComponent<InstantiateObjectsButtonsScript>() != null)
                shown.Add((o.GetComponent<RectTransform>()!.anchoredPosition.X, o.name[..^"Button".Length]));
        }
        return shown.OrderBy(b => b.x).Select(b => b.name).ToArray();
    }

    static void Press(MapSession s, Key key, string typed = "")
    {
        s.host.KeyDown(key);
        if (typed.Length > 0) s.host.Type(typed);
        s.host.Step();
        s.host.KeyUp(key);
        s.host.Step();
    }

    /// <summary>Types each character as its own key press; the key is the Latin one in the same place, as a layout would send.</summary>
    static void TypeText(MapSession s, string text)
    {
        foreach (char c in text)
        {
            char latin = char.ToUpperInvariant(c);
            Press(s, latin is >= 'A' and <= 'Z' ? Key.A + (latin - 'A') : Key.Space, c.ToString());
        }
    }

    static void StartTyping(MapSession s) => Press(s, Key.Slash, "/");

    public static TheoryData<string, int, string, string[]> Searches => new()
    {
        // language, tab, typed, buttons shown (left to right)
        { Languages.English, 4, "lamp", ["FloorLamp", "HangingLamp"] },
        { Languages.English, 4, "LIGHT", ["Flashlight", "Lighter"] },
        { Languages.English, 3, "b", ["Crossbow", "BaseballBat"] },
        { Languages.English, 0, "ba", ["Barrel", "Ball"] },
        { Languages.English, 2, "passer-by", ["Passerby"] },
        { Languages.English, 5, "zzz", [] },
        { "Russian", 0, "б", ["Barrel"] },
        { "Russian", 5, "ЗО", ["SyringeZombie"] },
        { "Russian", 4, "лампа", ["HangingLamp"] },
        { "Russian", 4, "ФОН", ["Flashlight"] },
        { "Russian", 3, "пистолет", ["Pistol"] },
        { "Spanish", 4, "lampara", ["FloorLamp", "HangingLamp"] },
        { "German", 4, "hange", ["HangingLamp"] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void Typing_shows_the_buttons_whose_name_in_the_players_language_holds_it_side_by_side(string language, int tab, string typed, string[] shown)
    {
        using var s = Session(language);
        s.Tap(tab);
        StartTyping(s);
        TypeText(s, typed);

        Assert.Equal(shown, Shown(s, tab));
        var field = Field(s, tab);
        Assert.True(field.typing);
        Assert.Equal(typed, field.text);
        Assert.Equal(typed + "|", field.queryText!.text);
        Assert.Equal(shown.Length == 0, field.noMatch!.activeSelf);
        // The row closes up: the first shown button sits at the panel's edge and each next one a button further.
        var xs = Panel(s, tab).transform;
        var placed = shown.Select(n => xs.Find(n + "Button")!.gameObject.GetComponent<RectTransform>()!.anchoredPosition.X).ToArray();
        Assert.Equal(shown.Select((_, i) => 14f + i * 172f), placed);
        float width = Panel(s, tab).GetComponent<RectTransform>()!.sizeDelta.X;
        Assert.Equal(shown.Length == 0 ? 188f : 14f + shown.Length * 172f - 12f + 14f, width);
    }

    [Fact]
    public void Backspace_takes_the_last_letter_back_Escape_clears_and_stops_and_closing_the_panel_forgets_the_search()
    {
        using var s = Session();
        string[] all = ["Flashlight", "Candle", "Lighter", "FloorLamp", "HangingLamp"];
        s.Tap(4);
        Assert.Equal(all, Shown(s, 4));
        var field = Field(s, 4);
        Assert.True(field.hint!.activeSelf);

        StartTyping(s);
        Assert.False(field.hint.activeSelf);
        TypeText(s, "lampx");
        Assert.Empty(Shown(s, 4));
        Assert.True(field.noMatch!.activeSelf);
        Press(s, Key.Backspace);
        Assert.Equal(["FloorLamp", "HangingLamp"], Shown(s, 4));
        Assert.False(field.noMatch.activeSelf);
        Assert.Equal("lamp", field.text);

        Press(s, Key.Escape);
        Assert.Equal(all, Shown(s, 4));
        Assert.False(field.typing);
        Assert.Equal("", field.text);
        Assert.True(field.hint.activeSelf);

        // Enter keeps the filter; closing the panel and opening it again shows everything.
        StartTyping(s);
        TypeText(s, "can");
        Press(s, Key.Enter);
        Assert.False(field.typing);
        Assert.Equal(["Candle"], Shown(s, 4));
        s.Tap(4);
        s.Tap(4);
        Assert.Equal(all, Shown(s, 4));
        Assert.Equal("", field.text);
    }

    [Fact]
    public void A_search_never_shows_a_locked_button_and_gives_the_locked_ones_back_hidden()
    {
        using var s = Session(unlocks: new Dictionary<string, int> { ["Crate"] = 1, ["Ball"] = 1 });
        s.Tap(0);
        Assert.Equal(["Crate", "Ball"], Shown(s, 0));
        StartTyping(s);
        TypeText(s, "ba");
        Assert.Equal(["Ball"], Shown(s, 0));
        Press(s, Key.Escape);
        Assert.Equal(["Crate", "Ball"], Shown(s, 0));
    }

    [Fact]
    public void While_typing_no_letter_digit_or_key_presses_a_shortcut_and_after_Enter_they_work_again()
    {
        using var s = Session();
        var crate = s.DragOut("InstantiateButtonsHolders/PropsPanel/CrateButton", new System.Numerics.Vector2(0, 3));
        s.host.Step(30);
        var body = crate.GetComponent<Platform.Physics.Rigidbody2D>()!;
        float angle = crate.transform.angle;
        float zoom = Platform.Rendering.Camera.Main(s.scene)!.orthographicSize;
        Assert.Equal("Crate0", s.data.whatIsSelectedName);
        Assert.True(s.At("UICanvas/RightButtons/ObjectsButtons/FreezeButton").activeInHierarchy);

        StartTyping(s);
        // F freeze, T turn, G scenery, Q/E rotate, M camera mode, P pause, 3 another tab, Delete, Tab, + zoom.
        TypeText(s, "ftgqemp");
        Press(s, Key.Alpha3, "3");
        Press(s, Key.Delete);
        Press(s, Key.Tab);
        Press(s, Key.KeypadAdd, "+");
        Press(s, Key.Period, ".");
        s.host.Step(10);

        Assert.False(crate.isDestroyed);
        Assert.Equal(Platform.Physics.RigidbodyType2D.Dynamic, body.bodyType);
        Assert.Equal(angle, crate.transform.angle, 3);
        Assert.False(s.data.moveCameraButtonClicked);
        Assert.False(s.At("UICanvas/RightButtons02/DeleteAllButton").activeInHierarchy);
        Assert.Equal(zoom, Platform.Rendering.Camera.Main(s.scene)!.orthographicSize, 4);
        Assert.False(s.scene.time.paused);
        Assert.False(crate.GetComponent<ObjectsScript>()!.objectIsFreezed);
        Assert.True(Panel(s, 0).activeSelf);
        Assert.False(Panel(s, 2).activeSelf);
        Assert.Equal("ftgqemp", Field(s, 0).text);

        // Enter gives the keyboard back: F freezes the crate now.
        Press(s, Key.Enter);
        Press(s, Key.F);
        Assert.Equal(Platform.Physics.RigidbodyType2D.Static, body.bodyType);
    }

    [Fact]
    public void A_press_in_the_map_ends_the_typing_and_keeps_the_filter_so_a_found_button_drags_out()
    {
        using var s = Session();
        s.Tap(3);
        StartTyping(s);
        TypeText(s, "axe");
        Assert.Equal(["Axe"], Shown(s, 3));
        var axe = s.DragOut("InstantiateButtonsHolders/WeaponsPanel/AxeButton", new System.Numerics.Vector2(1, 3));
        Assert.Equal("Axe0", axe.name);
        Assert.False(Field(s, 3).typing);
        Assert.Equal(["Axe"], Shown(s, 3));
        Assert.Null(s.scene.input.keyboardOwner);
    }
}
