using Ragyard.Platform.Content;

namespace Ragyard.Platform.Storage;

/// <summary>What a slot read gave.</summary>
public enum SlotReadResult
{
    /// <summary>The file's bytes, all of them.</summary>
    Read,
    /// <summary>No file in the slot.</summary>
    Missing,
    /// <summary>Larger than the caller's limit; not read.</summary>
    TooLarge,
    /// <summary>Not a plain file (a folder, a link, a pipe, a device), or it could not be read.</summary>
    Unreadable,
}

/// <summary>
/// Files in one folder of the data folder, one per named slot (<c>saves/slot1.json</c>). A slot's name
/// is a short word of lower-case letters, digits, '-' and '_', so no name leads out of the folder; the
/// path is checked to lie in the folder all the same. A write goes to a new file beside the old one,
/// reaches the disk, and then takes the old one's place by a rename, so a game killed while saving
/// leaves the old file or the new one, never half of one. A read takes only a plain file (never a
/// link to somewhere else, a pipe that would block, or a device), and only up to a limit.
/// </summary>
public sealed class SlotFiles
{
    /// <summary>The longest slot name.</summary>
    public const int MaxSlotNameLength = 32;

    /// <summary>What a file not yet renamed into its slot ends with.</summary>
    public const string NewFileSuffix = ".new";

    readonly string extension;

    /// <param name="folder">The folder (made on the first write); kept as a full path.</param>
    /// <param name="extension">Every slot file's ending, with its dot (".json").</param>
    public SlotFiles(string folder, string extension)
    {
        this.folder = Path.GetFullPath(folder);
        this.extension = extension;
    }

    /// <summary>The folder, as a full path.</summary>
    public string folder { get; }

    /// <summary>A slot name: 1 to 32 of a–z, 0–9, '-' and '_'.</summary>
    public static bool IsSlotName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxSlotNameLength) return false;
        foreach (char c in name)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_')) return false;
        return true;
    }

    /// <summary>The file of a slot; throws for a name that is not a slot name.</summary>
    public string PathOf(string slot)
    {
        if (!IsSlotName(slot)) throw new ArgumentException($"\"{slot}\" is not a slot name (1 to {MaxSlotNameLength} of a-z, 0-9, '-', '_').", nameof(slot));
        string path = Path.GetFullPath(Path.Combine(folder, slot + extension));
        // The name's letters already keep it in the folder; a path that ends up elsewhere is refused anyway.
        if (Path.GetDirectoryName(path) != folder) throw new ArgumentException($"\"{slot}\" leads out of {folder}.", nameof(slot));
        return path;
    }

    /// <summary>Writes a slot's file whole: a new file, flushed to the disk, then renamed over the old one.</summary>
    /// <exception cref="IOException">The folder or the file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission to write there.</exception>
    public void Write(string slot, ReadOnlySpan<byte> bytes)
    {
        string path = PathOf(slot);
        var kind = FileStatus.Of(folder).kind;
        if (kind is not (FileKind.Missing or FileKind.Directory)) throw new IOException($"{folder} is not a folder.");
        string? above = Path.GetDirectoryName(folder);
        if (above != null && FileStatus.Of(above).kind is not (FileKind.Missing or FileKind.Directory)) throw new IOException($"{above} is not a folder.");
        Directory.CreateDirectory(folder);
        var target = FileStatus.Of(path).kind;
        if (target is not (FileKind.Missing or FileKind.Regular)) throw new IOException($"{path} is not a plain file.");
        string fresh = path + NewFileSuffix;
        try
        {
            using (var stream = new FileStream(fresh, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(fresh, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(fresh); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Reads a slot's file when it is a plain file of at most <paramref name="maxBytes"/>; <paramref name="bytes"/>
    /// is empty for every other result, and <paramref name="problem"/> says why in a few words.
    /// </summary>
    public SlotReadResult Read(string slot, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        string path = PathOf(slot);
        // The folder itself must be one: a link there could lead the reads anywhere.
        var folderKind = FileStatus.Of(folder).kind;
        if (folderKind == FileKind.Missing) return SlotReadResult.Missing;
        if (folderKind != FileKind.Directory)
        {
            problem = $"{folder} is not a folder";
            return SlotReadResult.Unreadable;
        }
        var status = FileStatus.Of(path);
        switch (status.kind)
        {
            case FileKind.Missing: return SlotReadResult.Missing;
            case FileKind.Regular: break;
            default:
                problem = status.problem ?? $"it is a {status.kind.ToString().ToLowerInvariant()}, not a plain file";
                return SlotReadResult.Unreadable;
        }
        if (status.size > maxBytes)
        {
            problem = $"{status.size} bytes, more than {maxBytes}";
            return SlotReadResult.TooLarge;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The file may have grown since it was looked at: never more than its size then is taken.
            var buffer = new byte[(int)Math.Min(maxBytes, status.size) + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total == buffer.Length)
            {
                problem = "it grew while it was read";
                return SlotReadResult.Unreadable;
            }
            bytes = buffer.AsSpan(0, total).ToArray();
            return SlotReadResult.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return SlotReadResult.Unreadable;
        }
    }
}
