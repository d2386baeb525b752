using System.Globalization;
using Ragyard.Platform.Os;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Storage;

namespace Ragyard.Platform.Content;

/// <summary>
/// A player's own props: the <c>props</c> folder of the data folder, holding template files
/// (<c>*.json</c>, the format of <c>templates/</c>) and their pictures (<c>*.svg</c>; a picture's
/// file name without ".svg" is its sprite name, at 100 pixels a metre, its pivot in the middle).
/// Unlike the shipped content, each prop stands or falls alone: every file goes through the checks
/// the shipped content goes through (the same reading of files, the same SVG pass before any library
/// sees a picture, the same binding and ranges), and a faulty one is left out with its message while
/// the others load. A prop is one file: it may use its own and the shipped sprites, but no other
/// template. A prop or a picture named like a shipped one is refused, so a player's file never
/// replaces or shadows the game's own.
/// </summary>
public sealed class PlayerProps
{
    /// <summary>The folder's name inside the data folder.</summary>
    public const string FolderName = "props";

    /// <summary>At most this many prop files and this many pictures are read; the rest are listed as left out.</summary>
    public const int MaxProps = 32, MaxPictures = 32;

    /// <summary>
    /// The largest side a player's picture may declare, in pixels: 32 of them fill at most half of the
    /// sprite atlas's page, so they never crowd out the shipped pictures.
    /// </summary>
    public const int MaxPictureSide = 512;

    /// <summary>The pixels of a player's picture that make one metre.</summary>
    public const float PixelsPerUnit = 100f;

    PlayerProps(string folder, IReadOnlyList<ContentTemplate> templates, IReadOnlyList<ContentError> faults, SpriteLibrary sprites)
    {
        this.folder = folder;
        this.templates = templates;
        this.faults = faults;
        this.sprites = sprites;
    }

    /// <summary>No folder, nothing in it: what a run without a data folder (a bench, a test stage) has.</summary>
    public static PlayerProps None(SpriteLibrary shipped) => new("", [], [], shipped);

    /// <summary>The props folder as a full path ("" for <see cref="None"/>), whether it exists or not.</summary>
    public string folder { get; }

    /// <summary>The props that loaded, ordered by name.</summary>
    public IReadOnlyList<ContentTemplate> templates { get; }

    /// <summary>What was left out and why, one line a fault (the file relative to the data folder, the JSON path, the problem), ordered by file.</summary>
    public IReadOnlyList<ContentError> faults { get; }

    /// <summary>The shipped sprites and the player's good pictures beside them: what the window rasterises.</summary>
    public SpriteLibrary sprites { get; }

    /// <summary>
    /// Reads <c>props/</c> of <paramref name="dataDirectory"/> beside the shipped <paramref name="shipped"/>
    /// content. Never throws for what the folder holds: a missing folder is no props, a faulty file a fault.
    /// </summary>
    public static PlayerProps Load(string dataDirectory, ContentLibrary shipped)
    {
        string root = Path.GetFullPath(dataDirectory);
        var status = FileStatus.Of(Path.Combine(root, FolderName));
        string folder = Path.Combine(root, FolderName);
        if (status.kind == FileKind.Missing) return new PlayerProps(folder, [], [], shipped.sprites);

        var faults = new List<ContentError>();
        // Finding the files reports links and other non-files in the folder (never following them).
        var svgFiles = Bounded(ContentFiles.Find(root, FolderName, ".svg", faults), MaxPictures, "pictures", faults);
        var jsonFiles = Bounded(ContentFiles.Find(root, FolderName, ".json", faults), MaxProps, "props", faults);

        var good = new List<Sprite>();
        var refused = new Dictionary<string, string>(StringComparer.Ordinal);
        var pictureFaults = new Dictionary<string, ContentError>(StringComparer.Ordinal);
        foreach (var file in svgFiles)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            string? problem = ReadPicture(root, file, name, shipped, good, out var sprite);
            if (problem == null) { if (!refused.ContainsKey(name)) good.Add(sprite!); continue; }
            refused[name] = $"{file}: {problem}";
            pictureFaults[name] = new ContentError(file, "$", problem);
        }
        var sprites = shipped.sprites.With(good, refused);

        var templates = new List<ContentTemplate>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in jsonFiles)
        {
            var fileFaults = new List<ContentError>();
            var template = ReadProp(root, file, shipped, sprites, names, fileFaults);
            // A picture's fault is told with the prop that uses it rather than twice.
            foreach (var f in fileFaults)
                foreach (var name in refused.Keys)
                    if (f.problem.Contains($"sprite \"{name}\" was refused", StringComparison.Ordinal)) named.Add(name);
            if (fileFaults.Count == 0 && template != null) templates.Add(template);
            else faults.AddRange(fileFaults);
        }
        foreach (var (name, fault) in pictureFaults)
            if (!named.Contains(name)) faults.Add(fault);

        templates.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        faults.Sort((a, b) => string.CompareOrdinal(a.file, b.file));
        return new PlayerProps(folder, templates, faults, sprites);
    }

    static IReadOnlyList<string> Bounded(IReadOnlyList<string> files, int cap, string what, List<ContentError> faults)
    {
        if (files.Count <= cap) return files;
        faults.Add(new ContentError(FolderName, "$",
            $"the folder holds {files.Count.ToString(CultureInfo.InvariantCulture)} {what}; the first {cap.ToString(CultureInfo.InvariantCulture)} by name are read, the rest are left out"));
        return files.Take(cap).ToArray();
    }

    /// <summary>Reads and checks one picture; null when it is good, else why not.</summary>
    static string? ReadPicture(string root, string file, string name, ContentLibrary shipped, List<Sprite> good, out Sprite? sprite)
    {
        sprite = null;
        if (shipped.sprites.Find(name) != null)
            return $"the game has a picture called {JsonText.Quote(name)} already; give yours a name of its own";
        foreach (var other in good)
            if (other.name == name) return $"another picture is called {JsonText.Quote(name)} too ({other.file}); give each its own name";
        var svg = ContentFiles.Read(root, file, ContentFiles.MaxSvgBytes, "a sprite's SVG", out var problem);
        if (svg == null) return problem;
        if (!SvgCheck.Check(svg, SpriteAtlas.MaxPageSize, out float width, out float height, out var fault, out bool sizeUnknown))
            return sizeUnknown ? $"cannot read the picture's size: {fault}" : fault;
        if (width > MaxPictureSide || height > MaxPictureSide)
            return $"the picture is {width.ToString(CultureInfo.InvariantCulture)}×{height.ToString(CultureInfo.InvariantCulture)} px; " +
                $"a prop's picture may be at most {MaxPictureSide.ToString(CultureInfo.InvariantCulture)} px a side ({(MaxPictureSide / PixelsPerUnit).ToString(CultureInfo.InvariantCulture)} m at {PixelsPerUnit.ToString(CultureInfo.InvariantCulture)} px a metre)";
        sprite = new Sprite(name, file, PixelsPerUnit, new System.Numerics.Vector2(0.5f, 0.5f), width, height) { root = root };
        return null;
    }

    /// <summary>Reads, compiles and checks one prop file alone; null, with its faults, when anything is wrong.</summary>
    static ContentTemplate? ReadProp(string root, string file, ContentLibrary shipped, SpriteLibrary sprites, HashSet<string> names, List<ContentError> faults)
    {
        var sink = new ErrorSink(file, faults);
        using var doc = ContentFiles.ReadJson(root, file, sink);
        if (doc == null) return null;
        var description = new ContentParser(sink, shipped.types).ParseNode(doc.RootElement, "$");
        if (description == null) return null;
        string stem = Path.GetFileNameWithoutExtension(file);
        if (description.name is not { Length: > 0 } name) { sink.Add("$", "missing \"name\""); return null; }
        if (name != stem)
        {
            sink.Add("$.name", $"the prop is called {JsonText.Quote(name)} but its file is {JsonText.Quote(stem + ".json")}; name them the same");
            return null;
        }
        if (shipped.FindTemplate(name) != null)
        {
            sink.Add("$.name", $"the game has a template called {JsonText.Quote(name)} already; give your prop a name of its own");
            return null;
        }
        if (!names.Add(name))
        {
            sink.Add("$.name", $"another prop is called {JsonText.Quote(name)} too; give each its own name");
            return null;
        }
        var compiler = new ContentCompiler(shipped.types, sprites, shipped.texts);
        var template = new ContentTemplate(name, file);
        compiler.AddTemplate(template, description, sink);
        compiler.CompileAllTemplates();
        if (faults.Count > 0) return null;
        if (template.plan is { hasOpaqueNodes: false } plan)
        {
            var log = DebugLog.Silent();
            using var services = new GameServices(Preferences.InMemory(log), log, new AddressOpener(log, _ => { }));
            plan.Check(new Scene(services, shipped), file, faults);
        }
        return faults.Count == 0 ? template : null;
    }
}
