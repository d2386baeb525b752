using System.Globalization;
using System.Text;

namespace Ragyard.Platform.Os;

/// <summary>
/// The game's debug log: every line goes, as it is, to the console (standard error unless another
/// writer is given) and, with a timestamp in front, to the log file. The last
/// <see cref="RecentCapacity"/> lines are also kept in memory, for the tests and for an in-game view.
/// </summary>
/// <remarks>
/// The file is opened once, for appending, and flushed after every line, so a crash loses nothing
/// that was logged before it. A log file that cannot be opened or written is reported once on the
/// console and from then on the log goes to the console only. Safe to call from any thread.
/// </remarks>
public sealed class DebugLog : IDisposable
{
    /// <summary>How many of the latest lines <see cref="RecentLines"/> keeps.</summary>
    public const int RecentCapacity = 200;

    readonly object gate = new();
    readonly TextWriter console;
    readonly string[] recent = new string[RecentCapacity];
    int recentStart;
    int recentCount;
    StreamWriter? file;
    readonly string? filePath;

    /// <summary>
    /// A log that writes to <paramref name="console"/> (standard error when null) and appends to
    /// <paramref name="logFilePath"/> (no file when null), creating the file and its folder if needed.
    /// </summary>
    public DebugLog(string? logFilePath, TextWriter? console = null)
    {
        this.console = console ?? Console.Error;
        filePath = logFilePath;
        if (logFilePath != null) file = OpenFile(logFilePath);
    }

    /// <summary>A log that writes nowhere but still keeps <see cref="RecentLines"/>.</summary>
    public static DebugLog Silent() => new(null, TextWriter.Null);

    /// <summary>The latest lines, oldest first, as logged (without the file's timestamps). A copy.</summary>
    public IReadOnlyList<string> RecentLines
    {
        get
        {
            lock (gate)
            {
                var lines = new string[recentCount];
                for (int i = 0; i < recentCount; i++) lines[i] = recent[(recentStart + i) % RecentCapacity];
                return lines;
            }
        }
    }

    /// <summary>Writes one line to the console and the log file and remembers it.</summary>
    public void Log(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lock (gate)
        {
            Remember(line);
            console.WriteLine(line);
            console.Flush();
            if (file == null) return;
            try
            {
                file.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture));
                file.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk or a vanished drive must not take the game down; keep the console going.
                CloseFile();
                WriteToConsoleAndRemember($"Could not write the log file \"{filePath}\" ({e.Message}); logging to the console only");
            }
        }
    }

    /// <summary>Closes the log file. Later lines still reach the console.</summary>
    public void Dispose()
    {
        lock (gate) CloseFile();
    }

    StreamWriter? OpenFile(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Share for reading so that a player can follow the file while the game runs.
            var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            WriteToConsoleAndRemember($"Could not open the log file \"{path}\" ({e.Message}); logging to the console only");
            return null;
        }
    }

    void WriteToConsoleAndRemember(string line)
    {
        Remember(line);
        console.WriteLine(line);
        console.Flush();
    }

    void Remember(string line)
    {
        if (recentCount < RecentCapacity)
        {
            recent[(recentStart + recentCount) % RecentCapacity] = line;
            recentCount++;
        }
        else
        {
            recent[recentStart] = line;
            recentStart = (recentStart + 1) % RecentCapacity;
        }
    }

    void CloseFile()
    {
        var closing = file;
        file = null;
        // A failing final flush has nowhere left to be reported; the file is being given up anyway.
        try { closing?.Dispose(); }
        catch (IOException) { }
    }
}
