using Ragyard.Platform.Os;

namespace Ragyard;

/// <summary>
/// A file the run writes when it ends (the --dump, the --screenshot): checked before the run starts, so
/// that a long session never ends in a file that cannot be written, and written with a one-line report
/// when it fails after all (a full disk).
/// </summary>
internal static class OutputFile
{
    /// <summary>Why a file cannot be written at this path, in a few words, or null when it can.</summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "it is not a usable path";
        }
        if (Directory.Exists(full) || Path.EndsInDirectorySeparator(path)) return "it is a folder; give a file name";
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && File.Exists(folder)) return $"{folder} is a file, not a folder";
        if (folder != null && !DataFolder.TryCreate(folder, out var problem)) return "cannot create its folder: " + problem;
        // Opening the file without truncating it keeps a previous run's file until this run replaces it.
        bool existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "cannot write it: permission denied";
        }
        catch (IOException e)
        {
            return "cannot write it: " + e.Message.TrimEnd('.');
        }
    }

    /// <summary>
    /// Runs <paramref name="write"/>; false, after one line naming the option and the file, when it
    /// throws or returns false (then <paramref name="refused"/> says why).
    /// </summary>
    public static bool Write(string option, string path, Func<bool> write, string refused = "")
    {
        string? problem;
        try
        {
            problem = write() ? null : refused;
        }
        catch (UnauthorizedAccessException)
        {
            problem = "permission denied";
        }
        catch (IOException e)
        {
            problem = e.Message.TrimEnd('.');
        }
        if (problem == null) return true;
        Console.Error.WriteLine($"{option} {GameRunner.Shown(path)}: cannot write it: {problem}.");
        return false;
    }
}
