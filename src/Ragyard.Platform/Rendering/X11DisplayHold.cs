using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// A connection of our own to the X server, opened before raylib opens its window and held until the
/// window is up.
/// </summary>
/// <remarks>
/// An X server without a window manager (a virtual display, above all) resets itself when its last
/// client disconnects, and for the length of the reset it closes every new connection straight after
/// the client's hello. On a busy machine the reset reloads OpenGL and takes long enough that a game
/// starting just then loses its connection: raylib's window library then fails to start, and raylib
/// goes on into its OpenGL set-up without a context and crashes on a null function. While we hold a
/// connection the server cannot reset, so once ours is open the window library's own is certain to
/// be accepted; ours is retried for a short, bounded time because a reset may already be under way
/// when the game starts. Measured on a virtual display: a reset takes 35 to 48 ms, and before we held
/// the connection 23 of 200 starts (two at a time, pinned to one core) crashed this way.
/// </remarks>
internal sealed class X11DisplayHold : IDisposable
{
    /// <summary>How long a reset of the server may keep us waiting before the display counts as gone.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    IntPtr connection;

    X11DisplayHold(IntPtr connection) => this.connection = connection;

    /// <summary>Number of tries the last <see cref="Open"/> took (1 when the server answered at once).</summary>
    public int tries { get; private set; }

    /// <summary>
    /// Connects to <paramref name="display"/> and checks that it offers OpenGL, trying again while the
    /// server is resetting. Returns null with the reason, in words that name the display, when it cannot.
    /// </summary>
    public static X11DisplayHold? Open(string display, TimeSpan patience, out string? problem)
    {
        problem = null;
        IntPtr connection;
        int tries = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            int pauseMs = 5;
            while (true)
            {
                tries++;
                connection = XOpenDisplay(display);
                if (connection != IntPtr.Zero) break;
                if (clock.Elapsed >= patience)
                {
                    problem = $"the display {display} does not answer ({tries} tries in {clock.Elapsed.TotalSeconds:0.0} s)";
                    return null;
                }
                Thread.Sleep(pauseMs);
                pauseMs = Math.Min(pauseMs * 2, 200);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }

        var hold = new X11DisplayHold(connection) { tries = tries };
        try
        {
            if (glXQueryExtension(connection, out _, out _) == 0)
                problem = $"the display {display} offers no OpenGL (GLX)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "OpenGL (libGL.so.1) is not installed";
        }
        if (problem == null) return hold;
        hold.Dispose();
        return null;
    }

    public void Dispose()
    {
        if (connection == IntPtr.Zero) return;
        XCloseDisplay(connection);
        connection = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string display);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    // Xlib's Bool is a C int.
    [DllImport("libGL.so.1")]
    static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
