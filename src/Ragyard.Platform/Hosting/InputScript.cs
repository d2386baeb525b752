using System.Numerics;
using System.Text.Json;
using Ragyard.Platform.Input;

namespace Ragyard.Platform.Hosting;

/// <summary>What one scripted event does.</summary>
public enum ScriptAction { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, Click, Spawn, Type }

/// <summary>One timed event of an input script.</summary>
public readonly record struct ScriptEvent(int frame, ScriptAction action, Vector2 point, bool pointIsWorld, Key key, string text);

/// <summary>
/// A session of timed input read from JSON: an array of events, each with the frame it happens in and
/// one action. Screen points are pixels of a 1280×720 view (origin top-left), scaled to the window.
/// Keys are named as the player reads them (<see cref="TryParseKey"/>).
/// <code>
/// [{"frame": 30, "pointer": "down", "screen": [640, 360]},
///  {"frame": 31, "pointer": "move", "world": [1.5, 2]},
///  {"frame": 40, "key": "down", "name": "F"},
///  {"frame": 50, "click": "UICanvas/RightPanel/FreezeButton"},
///  {"frame": 60, "spawn": "Crate", "world": [2, 1]},
///  {"frame": 70, "type": "кра"}]
/// </code>
/// </summary>
public sealed class InputScript
{
    public const int ReferenceWidth = 1280, ReferenceHeight = 720;

    readonly List<ScriptEvent> events;

    InputScript(List<ScriptEvent> events) { this.events = events; }

    public IReadOnlyList<ScriptEvent> Events => events;

    /// <summary>The last frame any event happens in; 0 for an empty script.</summary>
    public int lastFrame => events.Count == 0 ? 0 : events[^1].frame;

    public static InputScript Load(string path)
    {
        // The reader's own message for a folder is "access denied", which sends a player looking at permissions.
        if (Directory.Exists(path)) throw new InputScriptException($"{path}: is a folder, not a script file");
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new InputScriptException($"{path}: there is no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read the script: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Parses a script; <paramref name="source"/> names it in error messages.</summary>
    public static InputScript Parse(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            throw new InputScriptException($"{source}: malformed JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {e.Message}");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new InputScriptException($"{source}: $: expected an array of events");
            var list = new List<ScriptEvent>();
            int i = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                list.Add(ParseEvent(e, $"{source}: $[{i}]"));
                i++;
            }
            // Events of one frame keep their written order.
            var ordered = list.Select((ev, index) => (ev, index)).OrderBy(p => p.ev.frame).ThenBy(p => p.index).Select(p => p.ev).ToList();
            return new InputScript(ordered);
        }
    }

    static ScriptEvent ParseEvent(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new InputScriptException($"{where}: expected an object");
        int frame = -1;
        string? actionKey = null;
        Vector2 point = default;
        bool? isWorld = null;
        string? keyName = null;
        string? actionValue = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "frame":
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out frame) || frame < 1)
                        throw new InputScriptException($"{where}.frame: expected a whole frame number of 1 or more");
                    break;
                case "pointer": case "key": case "click": case "spawn": case "type":
                    if (actionKey != null) throw new InputScriptException($"{where}: has both \"{actionKey}\" and \"{p.Name}\"; an event does one thing");
                    if (p.Value.ValueKind != JsonValueKind.String) throw new InputScriptException($"{where}.{p.Name}: expected a string");
                    actionKey = p.Name;
                    actionValue = p.Value.GetString();
                    break;
                case "screen": case "world":
                    if (isWorld != null) throw new InputScriptException($"{where}: has both \"screen\" and \"world\"");
                    point = ReadPoint(p.Value, $"{where}.{p.Name}");
                    isWorld = p.Name == "world";
                    break;
                case "name":
                    if (p.Value.ValueKind != JsonValueKind.String) throw new InputScriptException($"{where}.name: expected a key name string");
                    keyName = p.Value.GetString();
                    break;
                default:
                    throw new InputScriptException($"{where}.{p.Name}: unknown field (expected frame, pointer, key, click, spawn, type, screen, world or name)");
            }
        }
        if (frame < 0) throw new InputScriptException($"{where}: missing \"frame\"");
        if (actionKey == null) throw new InputScriptException($"{where}: missing an action (\"pointer\", \"key\", \"click\", \"spawn\" or \"type\")");

        switch (actionKey)
        {
            case "pointer":
            {
                var action = actionValue switch
                {
                    "down" => ScriptAction.PointerDown,
                    "move" => ScriptAction.PointerMove,
                    "up" => ScriptAction.PointerUp,
                    _ => throw new InputScriptException($"{where}.pointer: expected \"down\", \"move\" or \"up\", got \"{actionValue}\""),
                };
                if (isWorld == null && action != ScriptAction.PointerUp)
                    throw new InputScriptException($"{where}: a pointer {actionValue} needs \"screen\" or \"world\"");
                return new ScriptEvent(frame, action, point, isWorld ?? false, Key.None, "");
            }
            case "key":
            {
                var action = actionValue switch
                {
                    "down" => ScriptAction.KeyDown,
                    "up" => ScriptAction.KeyUp,
                    _ => throw new InputScriptException($"{where}.key: expected \"down\" or \"up\", got \"{actionValue}\""),
                };
                if (keyName == null) throw new InputScriptException($"{where}: a key event needs \"name\"");
                if (!TryParseKey(keyName, out var key))
                    throw new InputScriptException($"{where}.name: unknown key \"{keyName}\" (keys are named as on the keyboard: A to Z, 0 to 9, F1 to F12, Space, Enter, Escape, Tab, Delete, PageUp, Left, +, - ...)");
                return new ScriptEvent(frame, action, default, false, key, "");
            }
            case "type":
                if (string.IsNullOrEmpty(actionValue)) throw new InputScriptException($"{where}.type: expected the characters to type");
                return new ScriptEvent(frame, ScriptAction.Type, default, false, Key.None, actionValue);
            case "click":
                if (string.IsNullOrEmpty(actionValue)) throw new InputScriptException($"{where}.click: expected the path of a UI element");
                return new ScriptEvent(frame, ScriptAction.Click, default, false, Key.None, actionValue);
            default:
                if (string.IsNullOrEmpty(actionValue)) throw new InputScriptException($"{where}.spawn: expected a template name");
                if (isWorld != true) throw new InputScriptException($"{where}: a spawn needs \"world\": [x, y]");
                return new ScriptEvent(frame, ScriptAction.Spawn, point, true, Key.None, actionValue);
        }
    }

    /// <summary>
    /// The names a player reads on the keyboard and in the tooltips, beside the <see cref="Key"/> names
    /// themselves ("Alpha1", "KeypadAdd"), which keep working.
    /// </summary>
    static readonly Dictionary<string, Key> KeyNames = BuildKeyNames();

    static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None) names[key.ToString()] = key;
        for (int digit = 0; digit <= 9; digit++) names[digit.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Alpha0 + digit;
        // The zoom keys read "+" and "−" in the tooltips and the README; a script may write either minus sign.
        names["+"] = Key.KeypadAdd;
        names["-"] = Key.KeypadSubtract;
        names["\u2212"] = Key.KeypadSubtract;
        names["="] = Key.Equal;
        names[","] = Key.Comma;
        names["."] = Key.Period;
        names["/"] = Key.Slash;
        names["\\"] = Key.Backslash;
        names[";"] = Key.Semicolon;
        names["'"] = Key.Apostrophe;
        names["["] = Key.LeftBracket;
        names["]"] = Key.RightBracket;
        names["`"] = Key.Grave;
        names["Esc"] = Key.Escape;
        names["Return"] = Key.Enter;
        names["Del"] = Key.Delete;
        names["PgUp"] = Key.PageUp;
        names["PgDn"] = Key.PageDown;
        names["Alt"] = Key.LeftAlt;
        names["Shift"] = Key.LeftShift;
        names["Ctrl"] = Key.LeftControl;
        names["Control"] = Key.LeftControl;
        return names;
    }

    /// <summary>
    /// Reads a key as a script names it: "F", "1", "F11", "Escape", "Space", "Enter", "Delete",
    /// "PageUp" (or "Page Up"), "+", "-", or any <see cref="Key"/> name.
    /// </summary>
    public static bool TryParseKey(string name, out Key key) =>
        KeyNames.TryGetValue(name.Length > 1 ? name.Replace(" ", "") : name, out key);

    /// <summary>How a key is written in a script and shown to the player: "1" rather than "Alpha1", "+" for the zoom key.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.KeypadAdd => "+",
        Key.KeypadSubtract => "-",
        _ => key.ToString(),
    };

    static Vector2 ReadPoint(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2
            || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            throw new InputScriptException($"{where}: expected [x, y]");
        return new Vector2(v[0].GetSingle(), v[1].GetSingle());
    }
}

/// <summary>A script that cannot be read; the message names the file and the event.</summary>
public sealed class InputScriptException(string message) : Exception(message);
