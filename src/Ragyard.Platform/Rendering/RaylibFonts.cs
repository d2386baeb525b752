using System.Diagnostics;
using Raylib_cs;
using Ragyard.Platform.Os;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// DejaVu Sans loaded at a few sizes with every code point of <see cref="FontCodepoints"/>; text takes
/// the smallest size at least as large as it needs and is scaled down with a trilinear filter, which
/// stays sharp. Without the font, raylib's built-in font stands in (Latin only) and one log line says so.
/// </summary>
internal sealed unsafe class RaylibFonts : IFontMetrics, IDisposable
{
    const string FontFile = "DejaVuSans.ttf";
    static readonly int[] Sizes = [18, 36, 72];

    readonly Font[] fonts;
    readonly Dictionary<int, float>[] advances;
    readonly float[] fallbackAdvance;
    readonly bool owned;

    public RaylibFonts(DebugLog log)
    {
        fonts = LoadDejaVu(log, out owned);
        advances = new Dictionary<int, float>[fonts.Length];
        fallbackAdvance = new float[fonts.Length];
        for (int f = 0; f < fonts.Length; f++)
        {
            var font = fonts[f];
            var table = new Dictionary<int, float>(font.GlyphCount);
            for (int g = 0; g < font.GlyphCount; g++)
            {
                var glyph = font.Glyphs[g];
                // raylib advances by the glyph's rectangle when the font gives no advance.
                float adv = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[g].Width;
                table.TryAdd(glyph.Value, adv);
            }
            advances[f] = table;
            fallbackAdvance[f] = table.TryGetValue('?', out float q) ? q : font.BaseSize * 0.5f;
        }
    }

    static Font[] LoadDejaVu(DebugLog log, out bool loaded)
    {
        loaded = false;
        var fallback = Raylib.GetFontDefault();
        string? path = Locate();
        if (path == null)
        {
            log.Log("Font DejaVu Sans was not found (install fonts-dejavu-core); texts use the built-in font, which shows Latin letters only.");
            return [fallback];
        }
        var codepoints = FontCodepoints.All();
        var list = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            var font = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            // raylib hands back its built-in font when a file cannot be read.
            if (font.GlyphCount <= 1 || font.Texture.Id == fallback.Texture.Id)
            {
                for (int k = 0; k < i; k++) Raylib.UnloadFont(list[k]);
                log.Log($"Font {path} could not be loaded; texts use the built-in font, which shows Latin letters only.");
                return [fallback];
            }
            Raylib.GenTextureMipmaps(&font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            list[i] = font;
        }
        loaded = true;
        return list;
    }

    /// <summary>True when DejaVu Sans was loaded; false when the built-in font stands in.</summary>
    public bool hasDejaVu => owned;

    /// <summary>The loaded font for text of this size, and the factor from its size to the wanted one.</summary>
    public Font Pick(float sizePx, out int index)
    {
        index = fonts.Length - 1;
        for (int i = 0; i < fonts.Length; i++)
        {
            // A little upscaling of a smaller atlas is invisible; more is blurry.
            if (fonts[i].BaseSize >= sizePx * 0.9f) { index = i; break; }
        }
        return fonts[index];
    }

    public float Advance(int codepoint, float sizePx)
    {
        var font = Pick(sizePx, out int i);
        float adv = advances[i].TryGetValue(codepoint, out float a) ? a : fallbackAdvance[i];
        return adv * sizePx / font.BaseSize;
    }

    public float LineHeight(float sizePx) => sizePx * 1.2f;

    public void Dispose()
    {
        if (!owned) return;
        for (int i = 0; i < fonts.Length; i++) Raylib.UnloadFont(fonts[i]);
    }

    static string? Locate()
    {
        string debian = Path.Combine("/usr/share/fonts/truetype/dejavu", FontFile);
        if (File.Exists(debian)) return debian;
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(start);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            // fc-match always answers with something; only a DejaVu Sans file will do.
            return file.Length > 0 && File.Exists(file) && Path.GetFileName(file).StartsWith("DejaVuSans", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
