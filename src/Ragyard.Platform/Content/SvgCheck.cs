using System.Globalization;
using System.Text;
using System.Xml;

namespace Ragyard.Platform.Content;

/// <summary>
/// Our own pass over a sprite's SVG, made before any library sees it. SVG is a document format that can
/// reach out (images, stylesheets and fonts by address, DTDs and entities), and the SVG library follows
/// whatever a file asks: opening local files, connecting to web addresses, recursing until the stack
/// overflows on deep nesting, copying a small group into millions with nested &lt;use&gt;. A sprite here is a
/// picture made of shapes, so this pass lets through only that: the elements shapes are drawn with,
/// references to the file's own elements ("#id"), a bounded depth and number of elements (counting what
/// references copy in), and a declared size that fits the atlas.
/// </summary>
internal static class SvgCheck
{
    /// <summary>Element nesting, copies included; the library recurses per level, and ours nest 4 deep.</summary>
    public const int MaxDepth = 64;

    /// <summary>Elements drawn, each copy a reference makes counted; ours have at most 60, and 10000 rasterise in under a second.</summary>
    public const int MaxElements = 10_000;

    const string SvgNamespace = "http://www.w3.org/2000/svg";

    /// <summary>The SVG elements a sprite may use: structure, shapes, paint servers, clips and masks.</summary>
    static readonly HashSet<string> Drawn = new(StringComparer.Ordinal)
    {
        "svg", "g", "defs", "symbol", "use", "title", "desc", "metadata", "style",
        "path", "rect", "circle", "ellipse", "line", "polyline", "polygon",
        "linearGradient", "radialGradient", "stop", "clipPath", "mask",
    };

    /// <summary>A reader that processes no DTD and resolves nothing; the library reads the picture through one too.</summary>
    public static XmlReader Reader(byte[] svg) => XmlReader.Create(new MemoryStream(svg, writable: false), new XmlReaderSettings
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    });

    /// <summary>
    /// Checks a picture and reads its size in pixels from the root element: width and height in px (or
    /// without unit), else the viewBox's. False with the first rule it breaks, and where, in
    /// <paramref name="problem"/>; <paramref name="sizeUnknown"/> tells that no size could be read at all
    /// (malformed XML, no &lt;svg&gt; root, no size on it).
    /// </summary>
    public static bool Check(byte[] svg, int maxSide, out float width, out float height, out string problem, out bool sizeUnknown)
    {
        width = height = 0;
        var pass = new Pass();
        try
        {
            using var reader = Reader(svg);
            problem = pass.Read(reader, maxSide, out width, out height) ?? pass.Expand() ?? "";
            sizeUnknown = pass.sizeUnknown;
        }
        catch (XmlException e)
        {
            // The reader tells a refused DTD without a position.
            bool dtd = Contains(svg, "<!DOCTYPE");
            problem = dtd ? "a DOCTYPE is not allowed (a sprite has no DTD and no entities); remove the <!DOCTYPE ...> declaration" : "malformed XML: " + e.Message;
            sizeUnknown = !dtd;
        }
        return problem.Length == 0;
    }

    static bool Contains(byte[] bytes, string ascii) => bytes.AsSpan().IndexOf(Encoding.ASCII.GetBytes(ascii)) >= 0;

    /// <summary>One reading of one file: its elements in document order, with the references each makes.</summary>
    sealed class Pass
    {
        readonly List<int> parents = [];
        readonly List<(int line, int column)> places = [];
        readonly List<List<string>?> references = [];
        readonly List<bool> paints = [];
        readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);

        /// <summary>The picture has no root &lt;svg&gt; or no size on it.</summary>
        public bool sizeUnknown;

        public string? Read(XmlReader reader, int maxSide, out float width, out float height)
        {
            width = height = 0;
            var line = (IXmlLineInfo)reader;
            var open = new Stack<int>();
            bool inStyle = false;
            while (reader.Read())
            {
                string at = $"line {line.LineNumber}, column {line.LinePosition}: ";
                switch (reader.NodeType)
                {
                    case XmlNodeType.ProcessingInstruction:
                        return at + $"the processing instruction <?{reader.Name} ...?> is not allowed (a sprite takes no stylesheets or other instructions)";
                    case XmlNodeType.Element:
                        if (parents.Count == MaxElements) return $"the picture has more than {MaxElements} elements";
                        if (reader.Depth >= MaxDepth) return at + $"the elements nest deeper than {MaxDepth} levels";
                        string name = reader.LocalName;
                        bool svg = reader.NamespaceURI is "" or SvgNamespace;
                        if (parents.Count == 0)
                        {
                            sizeUnknown = true;
                            if (name != "svg") return "the root element is not <svg>";
                            if (Size(reader, maxSide, out width, out height, ref sizeUnknown) is string size) return size;
                        }
                        if (svg && !Drawn.Contains(name))
                            return at + $"<{name}> is not allowed in a sprite, which is drawn from shapes (path, rect, circle, ...), groups, <use>, gradients, clip paths and masks";
                        int index = parents.Count;
                        parents.Add(open.Count > 0 ? open.Peek() : -1);
                        places.Add((line.LineNumber, line.LinePosition));
                        references.Add(null);
                        paints.Add(svg && name is "linearGradient" or "radialGradient");
                        if (Attributes(reader, index, at + $"<{name} ") is string refused) return refused;
                        inStyle = svg && name == "style";
                        if (!reader.IsEmptyElement) open.Push(index);
                        break;
                    case XmlNodeType.EndElement:
                        open.Pop();
                        inStyle = false;
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA when inStyle:
                        if (Css(reader.Value) is string css) return at + "in <style>: " + css;
                        // A sheet applies its rules to every element it matches, which the count below cannot follow.
                        if (UrlAt(reader.Value, 0) >= 0) return at + "a <style> sheet may not hold url(...); write the reference on the element that uses it";
                        break;
                }
            }
            sizeUnknown = parents.Count == 0;
            return sizeUnknown ? "the root element is not <svg>" : null;
        }

        /// <summary>Reads an element's ids and references; <paramref name="at"/> is where it stands and how it opens ("line 2, column 4: &lt;use ").</summary>
        string? Attributes(XmlReader reader, int element, string at)
        {
            if (!reader.MoveToFirstAttribute()) return null;
            do
            {
                // Namespace declarations name vocabularies; nothing loads them.
                if (reader.Prefix == "xmlns" || reader.Name == "xmlns") continue;
                string name = reader.LocalName, value = reader.Value;
                if (name == "id" && reader.NamespaceURI.Length == 0 && !ids.TryAdd(value.Trim(), element))
                    return at + $"id> {Quoted(value)}: this id is written twice";
                if (name is "href" or "src")
                {
                    string target = value.Trim();
                    if (!target.StartsWith('#')) return at + Outside(reader.Name, target);
                    Refer(element, target[1..]);
                }
                if (name == "style" && Css(value) is string css) return at + "style>: " + css;
                for (int i = UrlAt(value, 0); i >= 0; i = UrlAt(value, i))
                {
                    string target = UrlTarget(value, ref i);
                    if (!target.StartsWith('#')) return at + Outside(reader.Name, target);
                    Refer(element, target[1..]);
                }
            }
            while (reader.MoveToNextAttribute());
            reader.MoveToElement();
            return null;
        }

        void Refer(int element, string id) => (references[element] ??= []).Add(id.Trim());

        /// <summary>
        /// Counts every element as drawn, each reference adding a copy of what it names, and finds the
        /// deepest nesting that makes; a reference that leads back to itself is refused.
        /// </summary>
        public string? Expand()
        {
            int n = parents.Count;
            var children = new List<int>?[n];
            for (int i = 1; i < n; i++) (children[parents[i]] ??= []).Add(i);
            var size = new long[n];
            var depth = new int[n];
            // 0 not visited, 1 on the way down, 2 done.
            var state = new byte[n];
            var stack = new Stack<(int element, bool expanded)>();
            stack.Push((0, false));
            while (stack.Count > 0)
            {
                var (e, expanded) = stack.Pop();
                if (expanded)
                {
                    long total = 1;
                    int deepest = 0;
                    foreach (var (next, referred) in Next(e, children))
                    {
                        // A shape painted with a gradient draws no copy of the gradient's stops.
                        total = Math.Min(total + (referred && paints[next] ? 1 : size[next]), MaxElements + 1L);
                        deepest = Math.Max(deepest, depth[next]);
                    }
                    size[e] = total;
                    depth[e] = deepest + 1;
                    state[e] = 2;
                    if (total > MaxElements) return $"the picture draws more than {MaxElements} elements, counting each copy that a reference (<use>, url(#...)) makes";
                    if (depth[e] > MaxDepth) return At(e) + $"the elements nest deeper than {MaxDepth} levels, counting what references copy in";
                    continue;
                }
                if (state[e] == 2) continue;
                state[e] = 1;
                stack.Push((e, true));
                foreach (var (next, _) in Next(e, children))
                {
                    if (state[next] == 1) return At(e) + "a reference leads back to itself (the element it names holds it, or names it in turn)";
                    if (state[next] == 0) stack.Push((next, false));
                }
            }
            return null;
        }

        /// <summary>An element's children, then the elements its references name.</summary>
        IEnumerable<(int element, bool referred)> Next(int element, List<int>?[] children)
        {
            if (children[element] is { } list) foreach (int c in list) yield return (c, false);
            if (references[element] is { } named)
                foreach (var id in named)
                    if (ids.TryGetValue(id, out int target)) yield return (target, true);
        }

        string At(int element) => $"line {places[element].line}, column {places[element].column}: ";
    }

    static string Outside(string attribute, string target) =>
        $"{attribute}> refers to {Quoted(target)}; a sprite may refer only to its own elements, as \"#id\" (no files, web addresses or data: URIs)";

    // Whole, so an author sees which file or address was meant; a data: URI can run to megabytes.
    static string Quoted(string text) => "\"" + (text.Length > 160 ? text[..157] + "..." : text) + "\"";

    /// <summary>Style text may not hide a reference from this pass: no escapes and no at-rules (@import, @font-face).</summary>
    static string? Css(string text)
    {
        if (text.Contains('\\')) return "CSS escapes (\\) are not allowed";
        if (text.Contains('@')) return "CSS at-rules (@import, @font-face, ...) are not allowed";
        return null;
    }

    /// <summary>Where the next "url(" starts at or after <paramref name="from"/>, in any case and with spaces before the bracket; -1 when none.</summary>
    static int UrlAt(string text, int from)
    {
        for (int i = text.IndexOf("url", from, StringComparison.OrdinalIgnoreCase); i >= 0; i = text.IndexOf("url", i + 3, StringComparison.OrdinalIgnoreCase))
        {
            int j = i + 3;
            while (j < text.Length && char.IsWhiteSpace(text[j])) j++;
            if (j < text.Length && text[j] == '(') return i;
        }
        return -1;
    }

    /// <summary>What a url(...) at <paramref name="i"/> names, without quotes and spaces; moves <paramref name="i"/> past it.</summary>
    static string UrlTarget(string text, ref int i)
    {
        int open = text.IndexOf('(', i);
        int close = text.IndexOf(')', open + 1);
        if (close < 0) close = text.Length;
        i = Math.Min(close + 1, text.Length);
        return text[(open + 1)..close].Trim().Trim('"', '\'').Trim();
    }

    static string? Size(XmlReader root, int maxSide, out float width, out float height, ref bool unknown)
    {
        height = 0;
        bool hasW = Length(root.GetAttribute("width"), out width);
        bool hasH = Length(root.GetAttribute("height"), out height);
        if (!(hasW && hasH))
        {
            var parts = root.GetAttribute("viewBox")?.Split((char[]?)[' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts is not { Length: 4 } || !Number(parts[2], out float vw) || !Number(parts[3], out float vh) || vw <= 0 || vh <= 0)
                return "it needs width and height in px or a viewBox";
            if (!hasW) width = vw;
            if (!hasH) height = vh;
        }
        unknown = false;
        if (width > maxSide || height > maxSide)
            return $"the picture is {Shown(width)}x{Shown(height)} px; the sprite atlas takes at most {maxSide} px a side";
        return null;
    }

    static string Shown(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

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
