using System.Runtime.InteropServices;
using System.Text;

namespace Ragyard.Tests;

/// <summary>
/// Writes the files of a test's content folder, including the kinds a stranger's folder may hold that are
/// no plain text file. A file's text may start with a word that says what to make instead:
/// <list type="bullet">
/// <item><c>link:TARGET</c> a symbolic link to TARGET (a file or a folder)</item>
/// <item><c>fifo:</c> a named pipe</item>
/// <item><c>latin1:TEXT</c> TEXT with each character written as one byte, for bytes that are no UTF-8</item>
/// <item><c>pad:N:TEXT</c> TEXT followed by spaces to N bytes</item>
/// </list>
/// <c>{outside}</c> in a link's target is a folder beside the content folder, holding
/// <c>outside.svg</c>, <c>Crate.json</c> and <c>sprites/index.json</c>: what a link must not reach.
/// </summary>
internal static class TestContent
{
    public const string OutsideSvg = """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect id="a" width="10" height="10"/></svg>""";

    /// <summary>The folder beside <paramref name="contentFolder"/> that links may point into, made when first asked for.</summary>
    public static string Outside(string contentFolder)
    {
        string outside = contentFolder + "-outside";
        if (Directory.Exists(outside)) return outside;
        Directory.CreateDirectory(Path.Combine(outside, "sprites"));
        File.WriteAllText(Path.Combine(outside, "outside.svg"), OutsideSvg);
        File.WriteAllText(Path.Combine(outside, "Crate.json"), """{"name": "Crate"}""");
        File.WriteAllText(Path.Combine(outside, "sprites", "index.json"), """{"sprites": {}}""");
        return outside;
    }

    public static void Write(string contentFolder, string file, string text)
    {
        string full = Path.Combine(contentFolder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (text.StartsWith("link:", StringComparison.Ordinal))
        {
            string target = text["link:".Length..];
            if (target.Contains("{outside}")) target = target.Replace("{outside}", Outside(contentFolder));
            if (Directory.Exists(target)) Directory.CreateSymbolicLink(full, target);
            else File.CreateSymbolicLink(full, target);
        }
        else if (text == "fifo:")
        {
            if (mkfifo(full, 0b110_100_100) != 0) throw new IOException($"mkfifo {full} failed: error {Marshal.GetLastPInvokeError()}");
        }
        else if (text.StartsWith("latin1:", StringComparison.Ordinal))
            File.WriteAllBytes(full, Encoding.Latin1.GetBytes(text["latin1:".Length..]));
        else if (text.StartsWith("pad:", StringComparison.Ordinal))
        {
            int colon = text.IndexOf(':', 4);
            int size = int.Parse(text[4..colon], System.Globalization.CultureInfo.InvariantCulture);
            var bytes = Encoding.UTF8.GetBytes(text[(colon + 1)..]);
            var padded = new byte[size];
            padded.AsSpan().Fill((byte)' ');
            bytes.CopyTo(padded, 0);
            File.WriteAllBytes(full, padded);
        }
        else File.WriteAllText(full, text);
    }

    /// <summary>Removes a content folder and the folder beside it; links inside are removed, never followed.</summary>
    public static void Delete(string contentFolder)
    {
        foreach (var dir in new[] { contentFolder, contentFolder + "-outside" })
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPStr)] string path, uint mode);
}
