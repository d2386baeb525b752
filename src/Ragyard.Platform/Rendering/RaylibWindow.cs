using System.Runtime.InteropServices;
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

    /// <summary>Opens the window. The high-DPI flag stays off: the UI scales itself from the window size.</summary>
    public static RaylibWindow Open(string title, int width = DefaultWidth, int height = DefaultHeight, int targetFrameRate = 60)
    {
        // Without a display raylib's window setup fails deep inside and takes the process with it.
        if (OperatingSystem.IsLinux() && DisplayProblem() is { } problem)
            throw new InvalidOperationException(problem + "; run under xvfb-run or use --headless");
        // raylib reports every texture it makes and every oversized glyph; the game logs its own failures.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        // Escape closes the topmost panel or cancels a drag; it must not quit the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetTargetFPS(Math.Max(0, targetFrameRate));
        return new RaylibWindow();
    }

    /// <summary>Why no window can be opened on this Linux desktop, or null when an X display (or Wayland) answers.</summary>
    static string? DisplayProblem()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY and WAYLAND_DISPLAY are unset)";
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return $"the display {display} does not answer";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without Xlib to ask, let raylib try.
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string display);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    public int width => Raylib.GetScreenWidth();
    public int height => Raylib.GetScreenHeight();

    /// <summary>True once the player closed the window.</summary>
    public bool closeRequested => Raylib.WindowShouldClose();

    /// <summary>Real seconds the last frame took (the loop clamps long ones).</summary>
    public float frameSeconds => Raylib.GetFrameTime();

    /// <summary>Frames per second the window paces itself to; 0 runs as fast as it can.</summary>
    public void SetTargetFrameRate(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    public bool isFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>F11 and Alt+Enter switch borderless fullscreen on and off.</summary>
    public void HandleFullscreenKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            Raylib.ToggleBorderlessWindowed();
    }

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
