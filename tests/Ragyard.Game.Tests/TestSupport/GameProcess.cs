/*
 * Runs the game in a child dotnet process and returns its exit code and both output streams. A
 * test can take a TempFolder first, pass paths inside it to Run as arguments, and read what the
 * game wrote there once Run returns. Disposing the folder deletes those files, so read them before
 * that.
 */
using System.Diagnostics;

namespace Ragyard.Game.Tests.TestSupport;

/// <summary>Starts the real executable, built beside the tests, and collects what it printed.</summary>
internal static class GameProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "Ragyard.dll");

    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    public static Result Run(IEnumerable<string> args, string? dataDir = null, int timeoutMs = 120_000, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["RAGYARD_DATA_DIR"] = dataDir ?? Path.Combine(Path.GetTempPath(), "ragyard-cli-" + Guid.NewGuid().ToString("N"));
        // Applied last, so a caller's entry replaces an inherited variable and even the
        // RAGYARD_DATA_DIR set above.
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, because a child blocks when a redirected pipe fills up
        // and would then run into the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Ragyard {string.Join(' ', args)} did not finish in {timeoutMs} ms.");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A fresh temporary folder, deleted with the returned handle.</summary>
    public static TempFolder TempFolder() => new();
}

internal sealed class TempFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "ragyard-test-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(path);
    /// <summary>
    /// Without text only the path is built, leaving the file for the game to create; an empty
    /// string writes an empty file.
    /// </summary>
    public string File(string name, string? text = null)
    {
        var p = Path.Combine(path, name);
        if (text != null) System.IO.File.WriteAllText(p, text);
        return p;
    }
    public void Dispose()
    {
        try { Directory.Delete(path, true); } catch (IOException) { }
    }
}
