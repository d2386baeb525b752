using System.Numerics;
using Ragyard.Game.Menus;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;
using SkiaSharp;

namespace Ragyard.Game.Tests.Menus;

/// <summary>
/// Every translated text in every language fits its rectangle, measured with DejaVu Sans as the window
/// draws it, at 1280×720 and at 1920×1080: no line runs past the sides and the lines do not run past the
/// bottom, at no less than the share of its size that a translated text may shrink to. The texts of
/// hidden panels are measured too, where they will be when they show.
/// </summary>
public class TextFitTests
{
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>
    /// DejaVu Sans's advances as the window's fonts give them: a raylib font size is the height from
    /// the lowest descender to the highest ascender, not the em.
    /// </summary>
    sealed class DejaVuMetrics : IFontMetrics, IDisposable
    {
        readonly SKTypeface typeface = SKTypeface.FromFile(DejaVu);
        readonly SKFont font;
        readonly float emPerPixelHeight;
        readonly Dictionary<int, float> advances = new();

        public DejaVuMetrics()
        {
            font = new SKFont(typeface, typeface.UnitsPerEm);
            var m = font.Metrics;
            emPerPixelHeight = typeface.UnitsPerEm / (m.Descent - m.Ascent);
        }

        public float Advance(int codepoint, float sizePx)
        {
            if (!advances.TryGetValue(codepoint, out float units))
            {
                units = font.MeasureText(char.ConvertFromUtf32(codepoint));
                advances[codepoint] = units;
            }
            // One pixel of rounding per glyph at the atlas's size, to be on the safe side.
            return (units * emPerPixelHeight / typeface.UnitsPerEm + 0.02f) * sizePx;
        }

        public float LineHeight(float sizePx) => sizePx * 1.2f;

        public void Dispose()
        {
            font.Dispose();
            typeface.Dispose();
        }
    }

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { SceneNames.First, SceneNames.MainMenu }.Concat(MapSession.Maps))
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_translated_text_fits_its_box_in_every_language(string sceneName, int width, int height)
    {
        if (!File.Exists(DejaVu)) Assert.Skip("DejaVu Sans is not installed here (fonts-dejavu-core).");
        using var metrics = new DejaVuMetrics();
        using var host = new HeadlessHost(GameProcess.ContentDirectory, GameAssembly.ComponentTypes());
        host.scene.input.SetScreenSize(width, height);
        host.LoadScene(sceneName);
        host.Step();
        var table = host.content.texts;
        var faults = new List<string>();
        int measured = 0;
        for (int r = 0; r < host.scene.rootCount; r++)
        {
            foreach (var t in host.scene.GetRoot(r).GetComponentsInChildren<ChangeTextLanguageScript>(includeInactive: true))
            {
                var widget = t.text ?? t.gameObject.GetComponent<Text>();
                if (widget == null || t.key.Length == 0 || !table.TryGet(t.key, out var strings)) continue;
                var (box, scale) = CanvasBox(t.gameObject, width, height);
                for (int lang = 0; lang < Languages.names.Length; lang++)
                {
                    string wording = strings[lang].Replace("\\n", "\n");
                    float size = lang < t.languagesTextSize.Length ? t.languagesTextSize[lang] : widget.fontSize;
                    // As the widget draws it: smaller, within limits, where the wording is longer than the box.
                    var probe = new Text { text = wording, fontSize = size, wrap = widget.wrap, shrinkToFit = true };
                    float widthPx = box.Z * scale, heightPx = box.W * scale;
                    var block = probe.Measure(metrics, widthPx, heightPx, scale);
                    measured++;
                    string? why = null;
                    for (int i = 0; i < block.lineCount && why == null; i++)
                        if (block.LineWidth(i) > widthPx + 0.5f) why = $"line \"{block.LineText(i)}\" is {block.LineWidth(i):0} px wide";
                    if (why == null && widget.wrap)
                        foreach (var word in wording.Split([' ', '\n']))
                            if (new Text { text = word, fontSize = block.sizePx / scale, wrap = false }.Measure(metrics, float.PositiveInfinity, scale).width > widthPx + 0.5f)
                                why = $"the word \"{word}\" does not fit a line";
                    if (why == null && block.height > heightPx + 0.5f) why = $"{block.lineCount} lines are {block.height:0} px tall";
                    if (why != null) faults.Add($"{t.gameObject.path} [{t.key}] {Languages.names[lang]} at size {size} (drawn at {block.sizePx / scale:0.#}): {why}, the box is {widthPx:0}×{heightPx:0} px");
                }
            }
        }
        Assert.True(measured > 0, "no translated text measured");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static TheoryData<string> Scenes() => new(new[] { SceneNames.First, SceneNames.MainMenu }.Concat(MapSession.Maps));

    /// <summary>
    /// Nothing a player reads is written in one language only: every text with a letter in it, and
    /// every tooltip, names its key in the table, as the scene's content gives them (before code
    /// fills in numbers). The game's name is the one word every language writes the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_text_and_tooltip_a_player_reads_is_named_by_its_key(string sceneName)
    {
        using var host = new HeadlessHost(GameProcess.ContentDirectory, GameAssembly.ComponentTypes());
        host.LoadScene(sceneName);
        var faults = new List<string>();
        for (int r = 0; r < host.scene.rootCount; r++)
        {
            var root = host.scene.GetRoot(r);
            foreach (var widget in root.GetComponentsInChildren<Text>(includeInactive: true))
            {
                var keyed = widget.gameObject.GetComponent<ChangeTextLanguageScript>();
                if (keyed != null && keyed.key.Length > 0) continue;
                string text = widget.text ?? "";
                if (text.Any(char.IsLetter) && !text.Equals("Ragyard", StringComparison.OrdinalIgnoreCase))
                    faults.Add($"{widget.gameObject.path}: the text \"{text}\" has no key");
            }
            foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
            {
                var keyed = button.gameObject.GetComponent<ChangeTextLanguageScript>();
                if (!string.IsNullOrEmpty(button.tooltip) && (keyed == null || keyed.tooltipKey.Length == 0))
                    faults.Add($"{button.gameObject.path}: the tooltip \"{button.tooltip}\" has no key");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The object's rectangle in canvas units, whether it shows or not, and the canvas's pixels per unit.</summary>
    static (Vector4 box, float scale) CanvasBox(SceneObject o, int width, int height)
    {
        var chain = new List<SceneObject>();
        for (var p = o; p != null; p = p.transform.parent?.gameObject) chain.Add(p);
        chain.Reverse();
        var canvas = chain.Select(c => c.GetComponent<Canvas>()).First(c => c != null)!;
        float scale = canvas.ScaleFor(width, height);
        var rect = new Vector4(0, 0, width / scale, height / scale);
        bool inCanvas = false;
        foreach (var c in chain)
        {
            if (!inCanvas) { inCanvas = c.GetComponent<Canvas>() == canvas; continue; }
            if (c.GetComponent<RectTransform>() is { } rt) rect = rt.Place(rect);
        }
        return (rect, scale);
    }
}
