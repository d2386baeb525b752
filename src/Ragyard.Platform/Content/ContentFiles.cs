using System.Globalization;
using System.Text.Json;

namespace Ragyard.Platform.Content;

/// <summary>
/// The only way content files are found and read. Content comes from strangers (a player's folder of
/// props), so a file is read only when it is a plain file reached through plain folders inside the
/// content folder, and only up to a size cap: a link is refused wherever it points, and a named pipe or
/// a device is recognised before it is opened, so it can neither hang the game nor fill its memory.
/// </summary>
internal static class ContentFiles
{
    /// <summary>The most a template, scene, sprite index or game file may hold: the largest we ship is under 100 KiB.</summary>
    public const int MaxJsonBytes = 4 << 20;

    /// <summary>
    /// The most a sprite's SVG may hold: the largest we ship is 3 KiB, and a 1 MiB drawing of simple shapes
    /// rasterises in well under a second, where a 50 MiB one took half a minute and gigabytes.
    /// </summary>
    public const int MaxSvgBytes = 1 << 20;

    /// <summary>What <see cref="Read"/> and <see cref="Check"/> say of a path that names nothing.</summary>
    public const string NoSuchFile = "there is no such file";

    /// <summary>
    /// Reads <paramref name="relative"/> ('/' separators, no "." or ".." parts) under <paramref name="root"/>;
    /// null with the reason in <paramref name="problem"/> when it is missing, not a plain file, reached
    /// through a link, or larger than <paramref name="cap"/> bytes.
    /// </summary>
    public static byte[]? Read(string root, string relative, int cap, string what, out string? problem)
    {
        string full = Path.Combine(root, relative);
        if (Check(root, relative, out var status) is string refused) { problem = refused; return null; }
        if (status.size > cap) { problem = TooLarge(status.size, cap, what); return null; }
        try
        {
            using var stream = new FileStream(full, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.Read, BufferSize = 0 });
            // Read one byte past the cap, so a file that grew since it was looked at is still caught.
            var buffer = new byte[Math.Min(status.size, cap) + 1];
            int length = 0, read;
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
            if (length > cap) { problem = TooLarge(length, cap, what); return null; }
            problem = null;
            return buffer.AsSpan(0, length).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot read the file: " + e.Message;
            return null;
        }
    }

    /// <summary>Reads and parses a content JSON file; null after its errors went to <paramref name="errors"/>.</summary>
    public static JsonDocument? ReadJson(string root, string relative, ErrorSink errors)
    {
        var bytes = Read(root, relative, MaxJsonBytes, "a content JSON file", out var problem);
        if (bytes != null) return JsonText.Parse(bytes, errors);
        errors.Add("$", problem!);
        return null;
    }

    /// <summary>
    /// Why <paramref name="relative"/> may not be read as content (null when it may): every folder on the
    /// way must be a plain folder and the file itself a plain file.
    /// </summary>
    public static string? Check(string root, string relative, out FileStatus status)
    {
        string at = root;
        var parts = relative.Split('/');
        status = default;
        for (int i = 0; i < parts.Length; i++)
        {
            at = Path.Combine(at, parts[i]);
            status = FileStatus.Of(at);
            bool last = i == parts.Length - 1;
            string shown = string.Join('/', parts, 0, i + 1);
            switch (status.kind)
            {
                case FileKind.Regular when last: return null;
                case FileKind.Directory when !last: continue;
                case FileKind.Missing: return NoSuchFile;
                case FileKind.Link: return (last ? "it is " : $"{shown} is ") + LinkRefused;
                case FileKind.Directory: return "it is a folder, not a file";
                case FileKind.Regular: return $"{shown} is a file, not a folder";
                default: return (last ? "it is " : $"{shown} is ") + Describe(status);
            }
        }
        return NoSuchFile;
    }

    /// <summary>
    /// The files ending in <paramref name="extension"/> under <paramref name="folder"/> of the content, with
    /// '/' separators, in ordinal order. A link or anything but a plain file among them, or a linked
    /// folder on the way, is reported (never followed) and left out.
    /// </summary>
    public static IReadOnlyList<string> Find(string root, string folder, string extension, List<ContentError> errors)
    {
        var found = new List<string>();
        var status = FileStatus.Of(Path.Combine(root, folder));
        if (status.kind == FileKind.Missing) return found;
        if (status.kind != FileKind.Directory)
        {
            errors.Add(new ContentError(folder, "$", Refused(status, "folder of content files")));
            return found;
        }
        var pending = new Stack<string>();
        pending.Push(folder);
        while (pending.Count > 0)
        {
            string dir = pending.Pop();
            IEnumerable<string> entries;
            try { entries = Directory.EnumerateFileSystemEntries(Path.Combine(root, dir)).Select(Path.GetFileName).ToArray()!; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(new ContentError(dir, "$", "cannot read the folder: " + e.Message));
                continue;
            }
            foreach (var name in entries)
            {
                string relative = dir + "/" + name;
                var entry = FileStatus.Of(Path.Combine(root, relative));
                if (entry.kind == FileKind.Directory) { pending.Push(relative); continue; }
                bool content = name.EndsWith(extension, StringComparison.Ordinal);
                if (entry.kind == FileKind.Link)
                {
                    // A linked folder could hold content, so it is told whatever its name; other links are not ours.
                    if (content || Directory.Exists(Path.Combine(root, relative))) errors.Add(new ContentError(relative, "$", Refused(entry, "file")));
                }
                else if (content)
                {
                    if (entry.kind == FileKind.Regular) found.Add(relative);
                    else errors.Add(new ContentError(relative, "$", Refused(entry, "file")));
                }
            }
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    const string LinkRefused = "a symbolic link; content is read only from plain files and folders inside the content folder, never through links";

    static string Refused(FileStatus status, string what) => status.kind switch
    {
        FileKind.Link => "it is " + LinkRefused,
        FileKind.Regular => $"it is a file; a {what} was expected",
        _ => "it is " + Describe(status),
    };

    static string Describe(FileStatus status) => status.kind switch
    {
        FileKind.Pipe => "a named pipe, not a plain file; content is read only from plain files",
        FileKind.Device => "a device, not a plain file; content is read only from plain files",
        FileKind.Socket => "a socket, not a plain file; content is read only from plain files",
        _ => "not readable" + (status.problem is { } p ? ": " + p : ""),
    };

    static string TooLarge(long size, int cap, string what) =>
        $"the file is {size.ToString(CultureInfo.InvariantCulture)} bytes; {what} may hold at most {Shown(cap)}";

    static string Shown(int bytes) => bytes % (1 << 20) == 0
        ? $"{(bytes >> 20).ToString(CultureInfo.InvariantCulture)} MiB ({bytes.ToString(CultureInfo.InvariantCulture)} bytes)"
        : $"{bytes.ToString(CultureInfo.InvariantCulture)} bytes";
}
