/*
 * Turns a content folder into compiled templates and scenes that are looked up by name, or throws
 * one exception that lists the errors found. Load drives the stages in a fixed order: sprites and
 * texts, templates, scenes, compilation, a trial build, then the game file. The stages share one
 * error list; a reader that meets bad content adds to it and returns null or a partial result, so
 * later files are still checked. The parsed JSON documents stay open until compilation is over,
 * because the descriptions point into them.
 */
using System.Text.Json;
using Ragyard.Platform.Os;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Storage;

namespace Ragyard.Platform.Content;

/// <summary>
/// The templates, scenes and sprites of a content folder, read, checked and compiled up front by
/// <see cref="Load"/>. Anything wrong in any file fails the whole load with every error listed, so a
/// game never starts on half-valid content.
/// </summary>
public sealed class ContentLibrary : IContentLibrary
{
    /// <summary>
    /// Keyed with ordinal comparison, so names are case-sensitive. Load enters a template here
    /// before its plan exists.
    /// </summary>
    readonly Dictionary<string, ContentTemplate> templates;
    readonly Dictionary<string, ContentScene> scenes;

    /// <summary>The game file of a content folder: <c>{"startScene": "Park"}</c>.</summary>
    public const string GameFile = "game.json";

    /// <summary>
    /// Reached only from Load, once the error list is empty. It keeps the dictionaries it is given
    /// but takes the sorted name lists once, so the dictionaries must not change afterwards.
    /// </summary>
    ContentLibrary(string directory, ComponentTypes types, SpriteLibrary sprites, TextTable texts, Dictionary<string, ContentTemplate> templates,
        Dictionary<string, ContentScene> scenes, string? startScene)
    {
        this.directory = directory;
        this.startScene = startScene;
        this.types = types;
        this.sprites = sprites;
        this.texts = texts;
        this.templates = templates;
        this.scenes = scenes;
        templateNames = templates.Keys.Order(StringComparer.Ordinal).ToArray();
        sceneNames = scenes.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>The content folder, as a full path.</summary>
    public string directory { get; }

    /// <summary>The component types the content could name.</summary>
    public ComponentTypes types { get; }

    public SpriteLibrary sprites { get; }

    /// <summary>The texts in every language, from <see cref="TextTable.FileName"/>; empty when the folder has none.</summary>
    public TextTable texts { get; }

    /// <summary>Every template's name, in ordinal order.</summary>
    public IReadOnlyList<string> templateNames { get; }

    /// <summary>Every scene's name, in ordinal order.</summary>
    public IReadOnlyList<string> sceneNames { get; }

    /// <summary>The scene a plain start opens, from <see cref="GameFile"/>; null when the folder has none (a folder of props).</summary>
    public string? startScene { get; }

    public Template? FindTemplate(string templateName) => templates.GetValueOrDefault(templateName);

    public SceneContent? FindScene(string sceneName) => scenes.GetValueOrDefault(sceneName);

    /// <summary>
    /// Reads <c>templates/**/*.json</c>, <c>scenes/**/*.json</c>, <c>sprites/index.json</c>, <c>texts.json</c> and <c>game.json</c>
    /// of a content folder. Throws <see cref="ContentException"/> with every error of every file when anything is wrong.
    /// </summary>
    public static ContentLibrary Load(string contentDirectory, ComponentTypes types)
    {
        // A full path keeps the library tied to the same folder if the process changes its current
        // directory later.
        string root = Path.GetFullPath(contentDirectory);
        // A missing folder throws at once instead of joining the error list, as there is no file
        // to report against.
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"The content folder \"{root}\" does not exist.");

        var errors = new List<ContentError>();
        var sprites = SpriteLibrary.Load(root, errors);
        var texts = TextTable.Load(root, errors);
        // The compiler takes the sprites and texts, so both must be loaded before this point.
        var compiler = new ContentCompiler(types, sprites, texts);
        // Descriptions hold JsonElement values that read from their document's memory. Disposing
        // one before compilation would make those reads throw, so the documents are gathered here
        // and released together.
        var documents = new List<JsonDocument>();
        var templates = new Dictionary<string, ContentTemplate>(StringComparer.Ordinal);
        var scenes = new Dictionary<string, ContentScene>(StringComparer.Ordinal);
        string? startScene;
        try
        {
            // This pass only parses and registers. Nothing is compiled yet, since a template may
            // name another that comes later in the listing.
            foreach (var file in ContentFiles.Find(root, "templates", ".json", errors))
                ReadTemplate(root, file, types, errors, documents, compiler, templates);
            var sceneSources = new List<(string name, string file, ErrorSink errors, List<NodeDescription> objects)>();
            var sceneFiles = new Dictionary<string, string>(StringComparer.Ordinal);
            // Holds the name of each scene file found, readable or not. If Park.json is malformed,
            // a start scene of "Park" still counts as existing and does not get a second,
            // misleading error.
            var sceneFileNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var file in ContentFiles.Find(root, "scenes", ".json", errors))
            {
                sceneFileNames.Add(Path.GetFileNameWithoutExtension(file));
                var read = ReadScene(root, file, types, errors, documents);
                // The reason is already in the error list, so the file is just skipped.
                if (read == null) continue;
                var (name, objects, sink) = read.Value;
                // Scene names are file names without folders, so scenes/a/Park.json and
                // scenes/b/Park.json collide. The first one found is kept and the later one gets
                // the error.
                if (sceneFiles.TryGetValue(name, out var first))
                {
                    sink.Add("$", $"scene \"{name}\" is also defined in {first}");
                    continue;
                }
                sceneFiles.Add(name, file);
                sceneSources.Add((name, file, sink, objects));
            }

            // Every template is known now, so templates and scenes may name any of them.
            compiler.CompileAllTemplates();
            // Each scene compiles with the sink of its own file, so binding errors name the scene
            // they came from.
            foreach (var (name, file, sink, objects) in sceneSources)
                scenes.Add(name, new ContentScene(name, file, new PlanCompiler(compiler, sink, isScene: true).Compile(objects)));
            CheckSetters(templates.Values, scenes.Values, errors);
            startScene = ReadGame(root, sceneFileNames, errors);
        }
        finally
        {
            // Runs on success and failure alike. Nothing the library keeps may read a JsonElement
            // of these documents after this.
            foreach (var d in documents) d.Dispose();
        }

        // The sort is stable: files come in ordinal order, and the errors within one file stay in
        // the order they were found.
        if (errors.Count > 0) throw new ContentException(errors.OrderBy(e => e.file, StringComparer.Ordinal).ToArray());
        return new ContentLibrary(root, types, sprites, texts, templates, scenes, startScene);
    }

    /// <summary>Builds everything once, unjoined, in a scene of its own, so setters that refuse a value fail the load.</summary>
    static void CheckSetters(IEnumerable<ContentTemplate> templates, IEnumerable<ContentScene> scenes, List<ContentError> errors)
    {
        var log = DebugLog.Silent();
        using var services = new GameServices(Preferences.InMemory(log), log, new AddressOpener(log, _ => { }));
        // The real library does not exist yet, because errors found here can still prevent it. The
        // scene therefore gets a library in which each lookup finds nothing.
        var scene = new Scene(services, NothingLoaded.Instance);
        // The pattern also skips a template whose plan is still null, which happens when
        // compilation gave it none. Scenes are only created with a plan, so their test below needs
        // no null check.
        foreach (var t in templates)
            if (t.plan is { hasOpaqueNodes: false } plan) plan.Check(scene, t.file, errors);
        foreach (var s in scenes)
            if (!s.plan.hasOpaqueNodes) s.plan.Check(scene, s.file, errors);
    }

    sealed class NothingLoaded : IContentLibrary
    {
        public static readonly NothingLoaded Instance = new();
        public Template? FindTemplate(string templateName) => null;
        public SceneContent? FindScene(string sceneName) => null;
    }

    /// <summary>The start scene the game file names; null when there is no game file or it is wrong.</summary>
    static string? ReadGame(string root, IReadOnlySet<string> sceneNames, List<ContentError> errors)
    {
        // Checked before reading, because a folder without a game file is valid and must give null
        // without an error.
        if (FileStatus.Of(Path.Combine(root, GameFile)).kind == FileKind.Missing) return null;
        var sink = new ErrorSink(GameFile, errors);
        using var doc = ContentFiles.ReadJson(root, GameFile, sink);
        if (doc == null) return null;
        var json = doc.RootElement;
        if (json.ValueKind != JsonValueKind.Object)
        {
            sink.Add("$", JsonText.Expected("an object {\"startScene\": scene name}", json));
            return null;
        }
        string? start = null;
        // Kept apart from start, which also stays null when the key is there with a bad value. An
        // empty object gets the "missing" error; a startScene of 5 gets only the error about its
        // value.
        bool written = false;
        foreach (var p in JsonText.Properties(json, "$", sink))
        {
            string at = JsonText.Key("$", p.Name);
            if (p.Name != "startScene") { sink.Add(at, "unknown key (the game file takes startScene)"); continue; }
            written = true;
            if (!JsonRead.String(p.Value, at, sink, out var name)) continue;
            // The set holds scene file names, including files that failed to parse. Such a name
            // can be returned here, but the errors of its file stop the load.
            if (sceneNames.Contains(name)) start = name;
            else sink.Add(at, $"there is no scene {JsonText.Quote(name)}{JsonText.DidYouMean(name, sceneNames)}");
        }
        if (!written) sink.Add("$", "missing \"startScene\"");
        return start;
    }

    /// <summary>
    /// Hands ownership of the document to the list, so the returned element is valid until Load
    /// disposes it. ReadGame disposes its own document instead, since it keeps only a string from
    /// it.
    /// </summary>
    static JsonElement? ReadJson(string root, string file, ErrorSink sink, List<JsonDocument> documents)
    {
        var doc = ContentFiles.ReadJson(root, file, sink);
        if (doc == null) return null;
        documents.Add(doc);
        return doc.RootElement;
    }

    /// <summary>
    /// Parses one template file and registers it, uncompiled, with the compiler. When the file
    /// gives no usable name, its file name is recorded as broken, so that references to it do not
    /// add further errors.
    /// </summary>
    static void ReadTemplate(string root, string file, ComponentTypes types, List<ContentError> errors, List<JsonDocument> documents,
        ContentCompiler compiler, Dictionary<string, ContentTemplate> templates)
    {
        var sink = new ErrorSink(file, errors);
        string stem = Path.GetFileNameWithoutExtension(file);
        var json = ReadJson(root, file, sink, documents);
        var description = json is { } e ? new ContentParser(sink, types).ParseNode(e, "$") : null;
        // An instance inside a tree may go unnamed, so the parser lets that pass, but the root of
        // a template needs a name. For plain objects the parser has already reported it.
        if (description is InstanceDescription { name: null }) sink.Add("$", "missing \"name\"");
        // Catches unreadable JSON, a root that is no object, and the empty name ParseObject leaves
        // when the name is missing or refused.
        if (description?.name is not { Length: > 0 } name)
        {
            compiler.AddBroken(stem);
            return;
        }
        // The template still goes on under its written name, so its content is checked too.
        // Crate.json holding "Box" is registered as Box, while Crate is marked broken.
        if (name != stem)
        {
            sink.Add("$.name", $"the template is called {JsonText.Quote(name)} but its file is {JsonText.Quote(stem + ".json")}; name them the same");
            // Others may name it either way; one error is enough.
            compiler.AddBroken(stem);
        }
        // The first definition stays and this one is dropped before the compiler sees it, so its
        // field values go unchecked until the clash is gone.
        if (templates.TryGetValue(name, out var other))
        {
            sink.Add("$.name", $"template {JsonText.Quote(name)} is also defined in {other.file}");
            return;
        }
        var template = new ContentTemplate(name, file);
        templates.Add(name, template);
        compiler.AddTemplate(template, description, sink);
    }

    /// <summary>
    /// Null means there is no object to read. Other errors still return whatever objects could be
    /// parsed, so that compiling them can bring out more errors in the same load.
    /// </summary>
    static (string name, List<NodeDescription> objects, ErrorSink errors)? ReadScene(string root, string file, ComponentTypes types,
        List<ContentError> errors, List<JsonDocument> documents)
    {
        var sink = new ErrorSink(file, errors);
        string name = Path.GetFileNameWithoutExtension(file);
        if (ReadJson(root, file, sink, documents) is not { } json) return null;
        if (json.ValueKind != JsonValueKind.Object)
        {
            sink.Add("$", JsonText.Expected("a scene {\"objects\": [...]}", json));
            return null;
        }
        var parser = new ContentParser(sink, types);
        var objects = new List<NodeDescription>();
        bool hasObjects = false;
        foreach (var p in JsonText.Properties(json, "$", sink))
        {
            string at = JsonText.Key("$", p.Name);
            switch (p.Name)
            {
                case "name":
                    // The key is optional and never renames the scene: the file name is used
                    // either way, and a differing value is an error.
                    if (JsonRead.String(p.Value, at, sink, out var written) && written != name)
                        sink.Add(at, $"the scene is called {JsonText.Quote(written)} but its file is {JsonText.Quote(name + ".json")}; name them the same");
                    break;
                case "objects":
                    // Set before the type check, so a value of the wrong type is not reported as
                    // missing as well. An empty array is accepted.
                    hasObjects = true;
                    if (p.Value.ValueKind != JsonValueKind.Array) { sink.Add(at, JsonText.Expected("an array of objects and instances", p.Value)); break; }
                    int i = 0;
                    foreach (var item in p.Value.EnumerateArray())
                    {
                        // The index advances for a refused item too, so paths match the file:
                        // after a bad first item, the second is still reported at index 1.
                        var node = parser.ParseNode(item, JsonText.Index(at, i++));
                        if (node != null) objects.Add(node);
                    }
                    break;
                default:
                    sink.Add(at, "unknown key (a scene takes name, objects)");
                    break;
            }
        }
        if (!hasObjects) sink.Add("$", "missing \"objects\"");
        return (name, objects, sink);
    }
}
