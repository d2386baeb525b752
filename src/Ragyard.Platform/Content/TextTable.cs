using System.Text.Json;

namespace Ragyard.Platform.Content;

/// <summary>
/// The texts a player reads, each once, in every language the content speaks: <c>texts.json</c> beside
/// the scenes, <c>{"languages": ["English", ...], "texts": {"menu.play": {"English": "Play", ...}}}</c>.
/// A component names a text by its key (a string field marked <see cref="TextKeyAttribute"/>), and the
/// load refuses a key the table lacks, as it refuses a text without one of the languages.
/// </summary>
public sealed class TextTable
{
    /// <summary>The table's file, relative to the content folder.</summary>
    public const string FileName = "texts.json";

    // Generous for any game's UI (ours has a few hundred texts) and still a bound on a stranger's file.
    const int MaxLanguages = 32, MaxTexts = 10000, MaxTextLength = 2000;

    /// <summary>A table with no languages and no texts: a folder without <see cref="FileName"/>.</summary>
    public static readonly TextTable Empty = new([], new Dictionary<string, string[]>(StringComparer.Ordinal));

    readonly Dictionary<string, string[]> rows;

    TextTable(string[] languages, Dictionary<string, string[]> rows)
    {
        this.languages = languages;
        this.rows = rows;
    }

    /// <summary>The languages, in the table's order; every text has one string for each.</summary>
    public IReadOnlyList<string> languages { get; }

    /// <summary>How many texts the table holds.</summary>
    public int count => rows.Count;

    /// <summary>Every key, in ordinal order (allocates: for tools and tests).</summary>
    public IEnumerable<string> keys => rows.Keys.Order(StringComparer.Ordinal);

    public bool Contains(string key) => rows.ContainsKey(key);

    /// <summary>The text's strings in the order of <see cref="languages"/>; false for an unknown key.</summary>
    public bool TryGet(string key, out IReadOnlyList<string> strings)
    {
        bool found = rows.TryGetValue(key, out var row);
        strings = row ?? [];
        return found;
    }

    /// <summary>Reads the table of a content folder; <see cref="Empty"/> when it has none or after its errors.</summary>
    internal static TextTable Load(string root, List<ContentError> errors)
    {
        if (FileStatus.Of(Path.Combine(root, FileName)).kind == FileKind.Missing) return Empty;
        var sink = new ErrorSink(FileName, errors);
        int before = sink.count;
        using var doc = ContentFiles.ReadJson(root, FileName, sink);
        if (doc == null) return Empty;
        var json = doc.RootElement;
        if (json.ValueKind != JsonValueKind.Object)
        {
            sink.Add("$", JsonText.Expected("an object {\"languages\": [...], \"texts\": {...}}", json));
            return Empty;
        }
        string[]? languages = null;
        JsonElement? texts = null;
        foreach (var p in JsonText.Properties(json, "$", sink))
        {
            string at = JsonText.Key("$", p.Name);
            if (p.Name == "languages") languages = ReadLanguages(p.Value, at, sink);
            else if (p.Name == "texts") texts = p.Value;
            else sink.Add(at, "unknown key (the text table takes languages, texts)");
        }
        if (languages == null) { if (sink.count == before) sink.Add("$", "missing \"languages\""); return Empty; }
        if (texts is not { } textsJson) { sink.Add("$", "missing \"texts\""); return Empty; }
        if (textsJson.ValueKind != JsonValueKind.Object)
        {
            sink.Add("$.texts", JsonText.Expected("an object of texts by key", textsJson));
            return Empty;
        }
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var p in JsonText.Properties(textsJson, "$.texts", sink))
        {
            string at = JsonText.Key("$.texts", p.Name);
            if (rows.Count == MaxTexts) { sink.Add(at, $"the table holds more than {MaxTexts} texts"); break; }
            if (p.Name.Length == 0) { sink.Add(at, "a text's key is not empty"); continue; }
            if (ReadRow(p.Value, at, languages, sink) is { } row) rows.Add(p.Name, row);
        }
        return sink.count == before ? new TextTable(languages, rows) : Empty;
    }

    static string[]? ReadLanguages(JsonElement e, string at, ErrorSink sink)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0 || e.GetArrayLength() > MaxLanguages)
        {
            sink.Add(at, JsonText.Expected($"an array of 1 to {MaxLanguages} language names", e));
            return null;
        }
        var list = new List<string>();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            string itemAt = JsonText.Index(at, i++);
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } name) { sink.Add(itemAt, JsonText.Expected("a language name", item)); return null; }
            if (list.Contains(name)) { sink.Add(itemAt, $"language {JsonText.Quote(name)} is named twice"); return null; }
            list.Add(name);
        }
        return list.ToArray();
    }

    static string[]? ReadRow(JsonElement e, string at, string[] languages, ErrorSink sink)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            sink.Add(at, JsonText.Expected("an object of the text in each language", e));
            return null;
        }
        var row = new string?[languages.Length];
        bool ok = true;
        foreach (var p in JsonText.Properties(e, at, sink))
        {
            string langAt = JsonText.Key(at, p.Name);
            int index = Array.IndexOf(languages, p.Name);
            if (index < 0) { sink.Add(langAt, $"unknown language{JsonText.DidYouMean(p.Name, languages)} (the languages are {string.Join(", ", languages)})"); ok = false; continue; }
            if (p.Value.ValueKind != JsonValueKind.String) { sink.Add(langAt, JsonText.Expected("a string", p.Value)); ok = false; continue; }
            string text = p.Value.GetString()!;
            if (text.Length > MaxTextLength) { sink.Add(langAt, $"a text is at most {MaxTextLength} characters long, this one {text.Length}"); ok = false; continue; }
            row[index] = text;
        }
        for (int i = 0; i < languages.Length; i++)
        {
            if (row[i] != null) continue;
            sink.Add(at, $"no {languages[i]} text (every text has one in each language: {string.Join(", ", languages)})");
            ok = false;
        }
        return ok ? Array.ConvertAll(row, s => s!) : null;
    }
}
