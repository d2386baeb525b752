using Raylib_cs;
using Ragyard.Platform.Os;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// The game's desktop window on raylib: resizable, 1280×720 to start, borderless fullscreen on F11 and
/// Alt+Enter, Escape left to the game. Open it on the process's main thread and drive every frame from
/// there; dispose it to close the window.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    bool closed;
    bool pointing;

    RaylibWindow() { }

    /// <summary>
    /// Opens the window, or throws <see cref="InvalidOperationException"/> with one line that says why
    /// (naming the display) without ever letting raylib set up OpenGL on a window that failed to open.
    /// The high-DPI flag stays off: the UI scales itself from the window size.
    /// </summary>
    public static RaylibWindow Open(string title, DebugLog? log = null, int width = DefaultWidth, int height = DefaultHeight, int targetFrameRate = 60)
    {
        // raylib carries on into its OpenGL set-up when its window library could not reach the display,
        // and crashes there; on Linux we make sure of the display first and hold it while the window opens.
        X11DisplayHold? hold = null;
        if (OperatingSystem.IsLinux())
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
                throw new InvalidOperationException("there is no X display (DISPLAY is unset); run under xvfb-run or use --headless");
            hold = X11DisplayHold.Open(display, X11DisplayHold.Patience, out var problem)
                ?? throw new InvalidOperationException(problem + "; run under xvfb-run or use --headless");
            if (hold.tries > 1) log?.Log($"The display {display} answered after {hold.tries} tries.");
        }
        using (hold)
        {
            // raylib reports every texture it makes and every oversized glyph; the game logs its own failures.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException("raylib could not open the window" + (hold != null ? $" on the display {Environment.GetEnvironmentVariable("DISPLAY")}" : ""));
        }
        // Escape closes the topmost panel or cancels a drag; it must not quit the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetTargetFPS(Math.Max(0, targetFrameRate));
        return new RaylibWindow();
    }

    public int width => Raylib.GetScreenWidth();
    public int height => Raylib.GetScreenHeight();

    /// <summary>True once the player closed the window.</summary>
    public bool closeRequested => Raylib.WindowShouldClose();

    /// <summary>Real seconds the last frame took (the loop clamps long ones).</summary>
    public float frameSeconds => Raylib.GetFrameTime();

    /// <summary>Frames per second the window paces itself to; 0 runs as fast as it can.</summary>
    public void SetTargetFrameRate(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    public bool isFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches borderless fullscreen on or off.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>A pointing hand over something clickable, the arrow elsewhere.</summary>
    public void ShowPointingCursor(bool show)
    {
        if (show == pointing) return;
        pointing = show;
        Raylib.SetMouseCursor(show ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    public void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>Shows the frame and collects the next input events.</summary>
    public void EndFrame() => Raylib.EndDrawing();

    /// <summary>
    /// Saves what was drawn so far this frame as a PNG. Call it after the drawing and before
    /// <see cref="EndFrame"/>, with everything batched flushed.
    /// </summary>
    public unsafe bool SaveScreenshot(string path, DebugLog log)
    {
        // raylib's own screenshot call puts the file beside the executable whatever the path says.
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, full);
            if (!ok) log.Log($"Could not write the screenshot {full}.");
            return ok;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        Raylib.CloseWindow();
    }
}
