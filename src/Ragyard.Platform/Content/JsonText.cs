using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Ragyard.Platform.Content;

/// <summary>
/// JSON helpers shared by the content readers: parsing a file with a readable error, building JSON
/// paths, and describing a value for an error line ("a string (\"heavy\")").
/// </summary>
internal static class JsonText
{
    static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>
    /// Parses a file's bytes; on malformed JSON reports line and column, and on a string or key that is
    /// no text reports each one by its path, and returns null.
    /// </summary>
    public static JsonDocument? Parse(byte[] bytes, ErrorSink errors)
    {
        ReadOnlyMemory<byte> json = bytes;
        // Editors on Windows like to start files with a byte order mark; the reader does not.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            long line = e.LineNumber ?? 0;
            long column = Column(json.Span, line, e.BytePositionInLine ?? 0);
            errors.Add("$", $"malformed JSON at line {line + 1}, column {column + 1}: {Reason(e.Message)}");
            return null;
        }
        if (IsText(doc.RootElement, "$", errors)) return doc;
        doc.Dispose();
        return null;
    }

    /// <summary>
    /// The reader checks a string's bytes only when someone asks for the string, and then throws: every
    /// string and key is asked here once, so that nothing later meets one that is not text.
    /// </summary>
    static bool IsText(JsonElement e, string path, ErrorSink errors)
    {
        bool ok = true;
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { e.GetString(); }
                catch (InvalidOperationException)
                {
                    errors.Add(path, NotText("the text", JsonMarshal.GetRawUtf8Value(e)[1..^1]));
                    ok = false;
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) ok &= IsText(item, Index(path, i++), errors);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException)
                    {
                        errors.Add(path, NotText("the key", JsonMarshal.GetRawUtf8PropertyName(p)));
                        ok = false;
                        continue;
                    }
                    ok &= IsText(p.Value, Key(path, name), errors);
                }
                break;
        }
        return ok;
    }

    static string NotText(string what, ReadOnlySpan<byte> raw)
    {
        // As written in the file: escapes stay escapes and bytes that are no UTF-8 show as U+FFFD.
        string shown = Quote(Encoding.UTF8.GetString(raw));
        return Utf8.IsValid(raw)
            ? $"{what} {shown} holds an escaped lone surrogate (\\uD800 to \\uDFFF without its pair), which is no character"
            : $"{what} {shown} is not valid UTF-8; save the file as UTF-8";
    }

    // The reader counts bytes; people count characters.
    static long Column(ReadOnlySpan<byte> json, long line, long bytePosition)
    {
        int start = 0;
        for (long l = 0; l < line && start < json.Length; l++)
        {
            int next = json[start..].IndexOf((byte)'\n');
            if (next < 0) return bytePosition;
            start += next + 1;
        }
        int length = (int)Math.Min(bytePosition, json.Length - start);
        return Encoding.UTF8.GetCharCount(json.Slice(start, length));
    }

    static string Reason(string message)
    {
        // The reader appends its own position ("LineNumber: 2 | BytePositionInLine: 13.") and path.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        return message.TrimEnd(' ', '|', '.');
    }

    // ---- paths ---------------------------------------------------------------------------------

    public static string Key(string parent, string key) =>
        IsPlainKey(key) ? parent + "." + key : parent + "['" + key.Replace("\\", "\\\\").Replace("'", "\\'") + "']";

    public static string Index(string parent, int index) => parent + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    static bool IsPlainKey(string key)
    {
        if (key.Length == 0 || char.IsDigit(key[0])) return false;
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    // ---- describing values -------------------------------------------------------------------

    /// <summary>What a value is, for "expected X, got Y".</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"a string ({Quote(e.GetString()!)})",
        JsonValueKind.Number => $"a number ({e.GetRawText()})",
        JsonValueKind.True => "a boolean (true)",
        JsonValueKind.False => "a boolean (false)",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => e.GetArrayLength() == 1 ? "an array of 1 item" : $"an array of {e.GetArrayLength()} items",
        _ => "an object",
    };

    /// <summary>A name or text in double quotes, shortened when long.</summary>
    public static string Quote(string text)
    {
        if (text.Length > 48) text = text[..45] + "...";
        return "\"" + text + "\"";
    }

    /// <summary>"expected {what}, got {the value}".</summary>
    public static string Expected(string what, JsonElement got) => $"expected {what}, got {Describe(got)}";

    /// <summary>
    /// The properties of an object, in order; a key written twice is an error (JSON allows it, and the
    /// second silently winning is exactly what a designer would not expect).
    /// </summary>
    public static List<JsonProperty> Properties(JsonElement obj, string path, ErrorSink errors)
    {
        var list = new List<JsonProperty>();
        HashSet<string>? seen = null;
        foreach (var p in obj.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(p.Name)) { errors.Add(Key(path, p.Name), "this key is written twice"); continue; }
            list.Add(p);
        }
        return list;
    }

    /// <summary>Closest of <paramref name="candidates"/> to a misspelt name, for "did you mean".</summary>
    public static string? Suggest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var c in candidates)
        {
            int d = string.Equals(c, name, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(c, name);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return bestDistance <= Math.Max(1, name.Length / 4) ? best : null;
    }

    static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }

    public static string DidYouMean(string name, IEnumerable<string> candidates)
    {
        var s = Suggest(name, candidates);
        return s == null ? "" : $"; did you mean {Quote(s)}?";
    }
}
