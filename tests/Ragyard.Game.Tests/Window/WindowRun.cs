using System.Diagnostics;
using Ragyard.Game.Tests.TestSupport;
using SkiaSharp;

namespace Ragyard.Game.Tests.Window;

/// <summary>
/// Runs the real executable in a window (under a virtual display when there is no display) and hands
/// back its screenshot. Skips the calling test when no display can be had.
/// </summary>
internal static class WindowRun
{
    public sealed record Shot(SKBitmap bitmap, string log) : IDisposable
    {
        public void Dispose() => bitmap.Dispose();
    }

    /// <summary>
    /// Exit code of a native crash. On a loaded machine the virtual display's software OpenGL now and
    /// then hands raylib a context without its functions, and raylib's window set-up crashes before the
    /// first frame. One more try tells that apart from a crash of the game itself, which repeats.
    /// </summary>
    const int NativeCrash = 139;

    public static Shot Screenshot(TempFolder tmp, string scene, int frames, string? script = null)
    {
        try { return ScreenshotOnce(tmp, scene, frames, script); }
        catch (NativeCrashException) { return ScreenshotOnce(tmp, scene, frames, script); }
    }

    sealed class NativeCrashException(string message) : Exception(message);

    static Shot ScreenshotOnce(TempFolder tmp, string scene, int frames, string? script)
    {
        string png = Path.Combine(tmp.path, "shot.png");
        var args = new List<string>
        {
            GameProcess.ExecutablePath, "--content", GameProcess.ContentDirectory, "--scene", scene,
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", png, "--data-dir", Path.Combine(tmp.path, "data"),
        };
        if (script != null) { args.Add("--script"); args.Add(tmp.File("script.json", script)); }

        ProcessStartInfo psi;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) psi = new ProcessStartInfo("dotnet");
        else
        {
            if (FindOnPath("xvfb-run") is not { } xvfb) { Assert.Skip("No display and no xvfb-run: the window cannot be shown here."); throw new InvalidOperationException(); }
            psi = new ProcessStartInfo(xvfb);
            // The default virtual screen is 640×480 at 8 bits: too small and too few colours for the game.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Each run starts without a shared shader cache, so parallel runs never read each other's half-written files.
        psi.Environment["MESA_SHADER_CACHE_DISABLE"] = "true";
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("The window run did not finish in three minutes.");
        }
        string log = stdout.Result + stderr.Result;
        if (p.ExitCode != 0 && (log.Contains("Cannot open the game window") || log.Contains("xvfb-run: error") || log.Contains("cannot open display")))
            Assert.Skip("No display could be had: " + log.Trim());
        if (p.ExitCode == NativeCrash) throw new NativeCrashException(log);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {log}");
        Assert.True(File.Exists(png), "no screenshot was written: " + log);
        return new Shot(SKBitmap.Decode(png), log);
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
