using System.Numerics;
using System.Text.Json;
using Ragyard.Platform.Input;

namespace Ragyard.Platform.Hosting;

/// <summary>What one scripted event does.</summary>
public enum ScriptAction { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, Click, Spawn }

/// <summary>One timed event of an input script.</summary>
public readonly record struct ScriptEvent(int frame, ScriptAction action, Vector2 point, bool pointIsWorld, Key key, string text);

/// <summary>
/// A session of timed input read from JSON: an array of events, each with the frame it happens in and
/// one action. Screen points are pixels of a 1280×720 view (origin top-left), scaled to the window.
/// <code>
/// [{"frame": 30, "pointer": "down", "screen": [640, 360]},
///  {"frame": 31, "pointer": "move", "world": [1.5, 2]},
///  {"frame": 40, "key": "down", "name": "F"},
///  {"frame": 50, "click": "UICanvas/RightPanel/FreezeButton"},
///  {"frame": 60, "spawn": "Crate", "world": [2, 1]}]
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
        string text;
        try { text = File.ReadAllText(path); }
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
                case "pointer": case "key": case "click": case "spawn":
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
                    throw new InputScriptException($"{where}.{p.Name}: unknown field (expected frame, pointer, key, click, spawn, screen, world or name)");
            }
        }
        if (frame < 0) throw new InputScriptException($"{where}: missing \"frame\"");
        if (actionKey == null) throw new InputScriptException($"{where}: missing an action (\"pointer\", \"key\", \"click\" or \"spawn\")");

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
                if (!Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) || key == Key.None || int.TryParse(keyName, out _))
                    throw new InputScriptException($"{where}.name: unknown key \"{keyName}\"");
                return new ScriptEvent(frame, action, default, false, key, "");
            }
            case "click":
                if (string.IsNullOrEmpty(actionValue)) throw new InputScriptException($"{where}.click: expected the path of a UI element");
                return new ScriptEvent(frame, ScriptAction.Click, default, false, Key.None, actionValue);
            default:
                if (string.IsNullOrEmpty(actionValue)) throw new InputScriptException($"{where}.spawn: expected a template name");
                if (isWorld != true) throw new InputScriptException($"{where}: a spawn needs \"world\": [x, y]");
                return new ScriptEvent(frame, ScriptAction.Spawn, point, true, Key.None, actionValue);
        }
    }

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
