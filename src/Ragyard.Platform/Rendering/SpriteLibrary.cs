using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml;
using Ragyard.Platform.Content;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// The sprites of a content folder, read from <c>sprites/index.json</c>:
/// <c>{"defaults": {"pixelsPerUnit": 100, "pivot": [0.5, 0.5]}, "sprites": {"crate": {"file": "crate.svg"}}}</c>.
/// Each picture's size comes from its SVG's root element; the pictures themselves are rasterised
/// elsewhere, so headless runs never draw.
/// </summary>
public sealed class SpriteLibrary
{
    public const string IndexFile = "sprites/index.json";

    readonly Dictionary<string, Sprite> byName;

    SpriteLibrary(string contentDirectory, Dictionary<string, Sprite> byName)
    {
        this.contentDirectory = contentDirectory;
        this.byName = byName;
        all = byName.Values.OrderBy(s => s.name, StringComparer.Ordinal).ToArray();
    }

    /// <summary>A library without sprites.</summary>
    public static readonly SpriteLibrary Empty = new("", new Dictionary<string, Sprite>());

    /// <summary>The content folder the sprites' <see cref="Sprite.file"/> paths are relative to.</summary>
    public string contentDirectory { get; }

    /// <summary>Every sprite, ordered by name.</summary>
    public IReadOnlyList<Sprite> all { get; }

    public int count => byName.Count;

    public Sprite? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The SVG file of a sprite as a full path.</summary>
    public string GetFullPath(Sprite sprite) => Path.Combine(contentDirectory, sprite.file);

    /// <summary>Loads the index of a content folder; throws <see cref="ContentException"/> listing every problem.</summary>
    public static SpriteLibrary Load(string contentDirectory)
    {
        var errors = new List<ContentError>();
        var library = Load(contentDirectory, errors);
        if (errors.Count > 0) throw new ContentException(errors);
        return library;
    }

    /// <summary>Loads the index, adding what is wrong to <paramref name="errors"/>. No index means no sprites.</summary>
    internal static SpriteLibrary Load(string contentDirectory, List<ContentError> errors)
    {
        string indexPath = Path.Combine(contentDirectory, "sprites", "index.json");
        var byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        if (!File.Exists(indexPath)) return new SpriteLibrary(contentDirectory, byName);

        var sink = new ErrorSink(IndexFile, errors);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(indexPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            sink.Add("$", "cannot read the file: " + e.Message);
            return new SpriteLibrary(contentDirectory, byName);
        }
        using var doc = JsonText.Parse(bytes, sink);
        if (doc == null) return new SpriteLibrary(contentDirectory, byName);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            sink.Add("$", JsonText.Expected("an object {\"defaults\", \"sprites\"}", root));
            return new SpriteLibrary(contentDirectory, byName);
        }

        float defaultPpu = 100f;
        var defaultPivot = new Vector2(0.5f, 0.5f);
        JsonElement? sprites = null;
        foreach (var p in JsonText.Properties(root, "$", sink))
        {
            string path = JsonText.Key("$", p.Name);
            switch (p.Name)
            {
                case "defaults": ReadDefaults(p.Value, path, sink, ref defaultPpu, ref defaultPivot); break;
                case "sprites": sprites = p.Value; break;
                default: sink.Add(path, "unknown key (the sprite index takes defaults, sprites)"); break;
            }
        }
        if (sprites is not { } list) return new SpriteLibrary(contentDirectory, byName);
        if (list.ValueKind != JsonValueKind.Object)
        {
            sink.Add("$.sprites", JsonText.Expected("an object of sprites by name", list));
            return new SpriteLibrary(contentDirectory, byName);
        }
        foreach (var p in JsonText.Properties(list, "$.sprites", sink))
        {
            var sprite = ReadSprite(contentDirectory, p.Name, p.Value, JsonText.Key("$.sprites", p.Name), sink, defaultPpu, defaultPivot);
            if (sprite != null) byName.Add(sprite.name, sprite);
        }
        return new SpriteLibrary(contentDirectory, byName);
    }

    static void ReadDefaults(JsonElement e, string path, ErrorSink sink, ref float ppu, ref Vector2 pivot)
    {
        if (e.ValueKind != JsonValueKind.Object) { sink.Add(path, JsonText.Expected("an object {\"pixelsPerUnit\", \"pivot\"}", e)); return; }
        foreach (var p in JsonText.Properties(e, path, sink))
        {
            string at = JsonText.Key(path, p.Name);
            switch (p.Name)
            {
                case "pixelsPerUnit": if (ReadPixelsPerUnit(p.Value, at, sink, out float v)) ppu = v; break;
                case "pivot": if (JsonRead.Vector2(p.Value, at, sink, out var v2)) pivot = v2; break;
                default: sink.Add(at, "unknown key (defaults take pixelsPerUnit, pivot)"); break;
            }
        }
    }

    static Sprite? ReadSprite(string contentDirectory, string name, JsonElement e, string path, ErrorSink sink, float ppu, Vector2 pivot)
    {
        if (e.ValueKind != JsonValueKind.Object) { sink.Add(path, JsonText.Expected("an object {\"file\", \"pixelsPerUnit\"?, \"pivot\"?}", e)); return null; }
        string? file = null;
        bool ok = true;
        foreach (var p in JsonText.Properties(e, path, sink))
        {
            string at = JsonText.Key(path, p.Name);
            switch (p.Name)
            {
                case "file":
                    if (JsonRead.String(p.Value, at, sink, out var f)) file = f; else ok = false;
                    break;
                case "pixelsPerUnit":
                    if (ReadPixelsPerUnit(p.Value, at, sink, out float v)) ppu = v; else ok = false;
                    break;
                case "pivot":
                    if (JsonRead.Vector2(p.Value, at, sink, out var v2)) pivot = v2; else ok = false;
                    break;
                default: sink.Add(at, "unknown key (a sprite takes file, pixelsPerUnit, pivot)"); ok = false; break;
            }
        }
        if (file == null)
        {
            if (ok) sink.Add(path, "missing \"file\"");
            return null;
        }
        string filePath = JsonText.Key(path, "file");
        string relative = "sprites/" + file.Replace('\\', '/');
        string full = Path.Combine(contentDirectory, "sprites", file);
        if (!File.Exists(full)) { sink.Add(filePath, $"file not found: {relative}"); return null; }
        if (!ReadSvgSize(full, out float width, out float height, out string? problem))
        {
            sink.Add(filePath, $"cannot read the size of {relative}: {problem}");
            return null;
        }
        return ok ? new Sprite(name, relative, ppu, pivot, width, height) : null;
    }

    static bool ReadPixelsPerUnit(JsonElement e, string path, ErrorSink sink, out float value)
    {
        if (!JsonRead.Float(e, path, sink, out value)) return false;
        if (value > 0f) return true;
        sink.Add(path, JsonText.Expected("a positive number", e));
        return false;
    }

    /// <summary>
    /// The picture's size from the root element: width and height in px (or without unit), else the
    /// viewBox's width and height.
    /// </summary>
    internal static bool ReadSvgSize(string path, out float width, out float height, out string? problem)
    {
        width = height = 0;
        problem = null;
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        try
        {
            using var reader = XmlReader.Create(path, settings);
            while (reader.Read() && reader.NodeType != XmlNodeType.Element) { }
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "svg")
            {
                problem = "the root element is not <svg>";
                return false;
            }
            bool hasW = Length(reader.GetAttribute("width"), out width);
            bool hasH = Length(reader.GetAttribute("height"), out height);
            if (hasW && hasH) return true;
            string? viewBox = reader.GetAttribute("viewBox");
            var parts = viewBox?.Split((char[]?)[' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts is { Length: 4 } && Number(parts[2], out float vw) && Number(parts[3], out float vh) && vw > 0 && vh > 0)
            {
                if (!hasW) width = vw;
                if (!hasH) height = vh;
                return true;
            }
            problem = "it needs width and height in px or a viewBox";
            return false;
        }
        catch (XmlException e)
        {
            problem = "malformed XML: " + e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    static bool Length(string? text, out float value)
    {
        value = 0;
        if (text == null) return false;
        text = text.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        return Number(text, out value) && value > 0;
    }

    static bool Number(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
