using System.Diagnostics;
using Ragyard.Game.Tests.TestSupport;
using SkiaSharp;

namespace Ragyard.Game.Tests.Window;

/// <summary>
/// Runs the real executable in a window on the run's shared display and hands back its screenshot.
/// Skips the calling test when no display can be had; a game that has a display and still fails to
/// open its window fails the test.
/// </summary>
internal static class WindowRun
{
    public sealed record Shot(SKBitmap bitmap, string log) : IDisposable
    {
        public void Dispose() => bitmap.Dispose();
    }

    public static Shot Screenshot(VirtualDisplay display, TempFolder tmp, string scene, int frames, string? script = null)
        => Start(display, tmp, scene, frames, script).Finish();

    /// <summary>Starts a window run without waiting for it, so that several can run at the same moment.</summary>
    public static Running Start(VirtualDisplay display, TempFolder tmp, string scene, int frames, string? script = null)
    {
        string png = Path.Combine(tmp.path, "shot.png");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        display.Apply(psi);
        var args = new List<string>
        {
            GameProcess.ExecutablePath, "--content", GameProcess.ContentDirectory, "--scene", scene,
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", png, "--data-dir", Path.Combine(tmp.path, "data"),
        };
        if (script != null) { args.Add("--script"); args.Add(tmp.File("script.json", script)); }
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Each run starts without a shared shader cache, so parallel runs never read each other's half-written files.
        psi.Environment["MESA_SHADER_CACHE_DISABLE"] = "true";
        return new Running(Process.Start(psi)!, png);
    }

    public sealed class Running(Process process, string png)
    {
        readonly Task<string> stdout = process.StandardOutput.ReadToEndAsync(), stderr = process.StandardError.ReadToEndAsync();

        /// <summary>Waits for the run to end and reads its screenshot.</summary>
        public Shot Finish()
        {
            using (process)
            {
                if (!process.WaitForExit(180_000))
                {
                    process.Kill(entireProcessTree: true);
                    Assert.Fail("The window run did not finish in three minutes.");
                }
                string log = stdout.Result + stderr.Result;
                Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {log}");
                Assert.True(File.Exists(png), "no screenshot was written: " + log);
                return new Shot(SKBitmap.Decode(png), log);
            }
        }
    }
}
