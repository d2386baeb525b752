using Ragyard.Platform.Rendering;

namespace Ragyard.Platform.Content;

/// <summary>
/// What every file's compilation shares: the component types, the sprites, and the templates by name.
/// Templates compile on first use, so an instance can name a template in any file; a template that is
/// reached again while it is still compiling closes a cycle, which is an error.
/// </summary>
internal sealed class ContentCompiler
{
    sealed class Source
    {
        public required ContentTemplate template;
        public required ErrorSink errors;
        public required NodeDescription root;
        public bool compiling;
    }

    readonly Dictionary<string, Source> templates = new(StringComparer.Ordinal);
    // Templates whose files could not be read at all: naming one is not another error.
    readonly HashSet<string> broken = new(StringComparer.Ordinal);
    readonly List<string> chain = new();

    public ContentCompiler(ComponentTypes types, SpriteLibrary sprites, TextTable texts)
    {
        this.types = types;
        this.sprites = sprites;
        this.texts = texts;
    }

    public readonly ComponentTypes types;
    public readonly SpriteLibrary sprites;
    public readonly TextTable texts;

    public IEnumerable<string> templateNames => templates.Keys;

    public void AddTemplate(ContentTemplate template, NodeDescription root, ErrorSink errors) =>
        templates.Add(template.name, new Source { template = template, errors = errors, root = root });

    public void AddBroken(string name) => broken.Add(name);

    public bool IsBroken(string name) => broken.Contains(name) && !templates.ContainsKey(name);

    public bool TryFindTemplate(string name, out ContentTemplate? template)
    {
        template = templates.TryGetValue(name, out var s) ? s.template : null;
        return template != null;
    }

    /// <summary>
    /// The compiled tree of a template, compiling it now if needed. Null after writing why (unknown
    /// name, cycle) at <paramref name="jsonPath"/> of the file that names it, or silently when the
    /// template's own file is broken.
    /// </summary>
    public TreePlan? PlanFor(string name, ErrorSink errors, string jsonPath)
    {
        if (name.Length == 0) return null;
        if (!templates.TryGetValue(name, out var source))
        {
            if (!broken.Contains(name))
                errors.Add(jsonPath, $"unknown template {JsonText.Quote(name)}{JsonText.DidYouMean(name, templates.Keys)}");
            return null;
        }
        if (source.template.plan is { } done) return done;
        if (source.compiling)
        {
            int from = chain.IndexOf(name);
            errors.Add(jsonPath, $"template cycle: {string.Join(" -> ", chain.Skip(from))} -> {name}");
            return null;
        }
        source.compiling = true;
        chain.Add(name);
        try
        {
            var plan = new PlanCompiler(this, source.errors, isScene: false).Compile([source.root]);
            source.template.plan = plan;
            return plan;
        }
        finally
        {
            chain.RemoveAt(chain.Count - 1);
            source.compiling = false;
        }
    }

    /// <summary>Compiles every template that no other one pulled in yet.</summary>
    public void CompileAllTemplates()
    {
        foreach (var name in templates.Keys.Order(StringComparer.Ordinal).ToArray())
            PlanFor(name, templates[name].errors, "$");
    }
}
