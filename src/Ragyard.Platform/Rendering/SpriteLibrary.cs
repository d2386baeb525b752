using System.Numerics;
using System.Text.Json;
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
    public string GetFullPath(Sprite sprite) => Path.Combine(sprite.root ?? contentDirectory, sprite.file);

    // Sprites of a player's folder that were refused, with why: a prop that names one is told that.
    readonly Dictionary<string, string> refused = new(StringComparer.Ordinal);

    /// <summary>Why a sprite of this name was refused, or null when none was.</summary>
    internal string? RefusalOf(string name) => refused.GetValueOrDefault(name);

    /// <summary>
    /// This library and <paramref name="extra"/> sprites beside it (a player's, each with its own
    /// <see cref="Sprite.root"/>), and the names of refused ones with their reasons. Names already here win.
    /// </summary>
    internal SpriteLibrary With(IEnumerable<Sprite> extra, IReadOnlyDictionary<string, string> refusedExtra)
    {
        var all = new Dictionary<string, Sprite>(byName, StringComparer.Ordinal);
        foreach (var sprite in extra) all.TryAdd(sprite.name, sprite);
        var library = new SpriteLibrary(contentDirectory, all);
        foreach (var (name, why) in refusedExtra)
            if (!all.ContainsKey(name)) library.refused[name] = why;
        return library;
    }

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
        var byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var empty = new SpriteLibrary(contentDirectory, byName);
        if (FileStatus.Of(Path.Combine(contentDirectory, "sprites", "index.json")).kind == FileKind.Missing) return empty;

        var sink = new ErrorSink(IndexFile, errors);
        using var doc = ContentFiles.ReadJson(contentDirectory, IndexFile, sink);
        if (doc == null) return empty;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            sink.Add("$", JsonText.Expected("an object {\"defaults\", \"sprites\"}", root));
            return empty;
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
        if (sprites is not { } list) return empty;
        if (list.ValueKind != JsonValueKind.Object)
        {
            sink.Add("$.sprites", JsonText.Expected("an object of sprites by name", list));
            return empty;
        }
        // Several sprites may share a picture; it is read and checked once.
        var pictures = new Dictionary<string, Picture>(StringComparer.Ordinal);
        foreach (var p in JsonText.Properties(list, "$.sprites", sink))
        {
            var sprite = ReadSprite(contentDirectory, p.Name, p.Value, JsonText.Key("$.sprites", p.Name), sink, defaultPpu, defaultPivot, pictures);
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

    static Sprite? ReadSprite(string contentDirectory, string name, JsonElement e, string path, ErrorSink sink, float ppu, Vector2 pivot,
        Dictionary<string, Picture> pictures)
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
        if (Confine(file) is string outside) { sink.Add(filePath, outside); return null; }
        string relative = "sprites/" + file.Replace('\\', '/');
        if (!pictures.TryGetValue(relative, out var picture))
            pictures.Add(relative, picture = CheckPicture(contentDirectory, relative));
        if (picture.problem != null) { sink.Add(filePath, picture.problem); return null; }
        return ok ? new Sprite(name, relative, ppu, pivot, picture.width, picture.height) : null;
    }

    /// <summary>A picture's size, or why it is refused.</summary>
    readonly record struct Picture(float width, float height, string? problem);

    /// <summary>
    /// Why a sprite's file, as the index writes it, does not name a file inside sprites/: it must be a
    /// relative path down from there, so it can never name a file elsewhere on the player's machine.
    /// </summary>
    static string? Confine(string file)
    {
        var parts = file.Split('/', '\\');
        // A colon is a drive ("C:") or a stream of a file on Windows.
        if (Path.IsPathRooted(file) || file.Contains(':') || parts.Contains(".."))
            return $"{JsonText.Quote(file)} is outside sprites/; a sprite's file is a path inside the sprites folder, without \"..\", a leading \"/\" or a drive";
        if (parts.Any(p => p is "" or "."))
            return $"{JsonText.Quote(file)} is not a file name; write it as \"name.svg\" or \"folder/name.svg\"";
        return null;
    }

    static Picture CheckPicture(string contentDirectory, string relative)
    {
        if (ReadSvg(contentDirectory, relative, out var problem) is not { } svg) return new Picture(0, 0, problem);
        if (SvgCheck.Check(svg, SpriteAtlas.MaxPageSize, out float width, out float height, out var fault, out bool sizeUnknown))
            return new Picture(width, height, null);
        return new Picture(0, 0, sizeUnknown ? $"cannot read the size of {relative}: {fault}" : $"{relative}: {fault}");
    }

    /// <summary>A sprite's SVG as read from the content folder, or null with the reason.</summary>
    static byte[]? ReadSvg(string contentDirectory, string relative, out string? problem)
    {
        var svg = ContentFiles.Read(contentDirectory, relative, ContentFiles.MaxSvgBytes, "a sprite's SVG", out problem);
        if (svg == null) problem = problem == ContentFiles.NoSuchFile ? $"file not found: {relative}" : $"{relative}: {problem}";
        return svg;
    }

    /// <summary>
    /// A sprite's SVG for rasterising, read and checked again, so that a file changed since the load never
    /// reaches the library unchecked; null with the reason.
    /// </summary>
    internal byte[]? ReadPicture(Sprite sprite, out string? problem)
    {
        if (ReadSvg(sprite.root ?? contentDirectory, sprite.file, out problem) is not { } svg) return null;
        if (SvgCheck.Check(svg, SpriteAtlas.MaxPageSize, out _, out _, out var fault, out _)) return svg;
        problem = $"{sprite.file}: {fault}";
        return null;
    }

    static bool ReadPixelsPerUnit(JsonElement e, string path, ErrorSink sink, out float value)
    {
        if (!JsonRead.Float(e, path, sink, out value)) return false;
        if (value > 0f) return true;
        sink.Add(path, JsonText.Expected("a positive number", e));
        return false;
    }
}
