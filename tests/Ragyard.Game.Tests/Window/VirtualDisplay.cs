using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

[assembly: AssemblyFixture(typeof(Ragyard.Game.Tests.Window.VirtualDisplay))]

namespace Ragyard.Game.Tests.Window;

/// <summary>
/// The one display every window test of a run draws on: the developer's own when DISPLAY is set,
/// otherwise a virtual X server started at the first window test and stopped when the run ends.
/// </summary>
/// <remarks>
/// The server picks its own free display number and tells it through <c>-displayfd</c>, so two test
/// runs on one machine never race for a number; it is reached through a cookie of its own, so no other
/// program on the machine can draw on it or read it.
/// </remarks>
public sealed class VirtualDisplay : IDisposable
{
    readonly Lock gate = new();
    bool tried;
    string? display, authFile, skipReason, folder;
    Process? server;

    /// <summary>
    /// Sets DISPLAY (and XAUTHORITY, for our own server) on a child process's start info; skips the
    /// calling test, with the reason, when no display can be had.
    /// </summary>
    public void Apply(ProcessStartInfo psi)
    {
        lock (gate)
        {
            if (!tried) { tried = true; Start(); }
        }
        if (display == null) { Assert.Skip(skipReason ?? "No display could be had."); return; }
        psi.Environment["DISPLAY"] = display;
        if (authFile != null) psi.Environment["XAUTHORITY"] = authFile;
    }

    void Start()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } own) { display = own; return; }
        if (!OperatingSystem.IsLinux()) { skipReason = "No display: window tests need an X display on this system."; return; }
        if (FindOnPath("Xvfb") is not { } xvfb) { skipReason = "No display and no Xvfb (the xvfb package): the window cannot be shown here."; return; }

        folder = Path.Combine(Path.GetTempPath(), "ragyard-display-" + Guid.NewGuid().ToString("N"));
        // The cookie is the key to the display: only we may read it.
        Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        byte[] cookie = RandomNumberGenerator.GetBytes(16);
        // The server accepts every cookie in its file, whatever display number the entry names.
        string serverAuth = Path.Combine(folder, "server.auth");
        WritePrivate(serverAuth, AuthEntry("0", cookie));

        // The default virtual screen is 640×480 at 8 bits: too small and too few colours for the game.
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-auth", serverAuth })
            psi.ArgumentList.Add(a);
        server = Process.Start(psi)!;
        var errors = new StringBuilder();
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        server.BeginErrorReadLine();

        // The server writes its number once it accepts connections.
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } number || !int.TryParse(number, out _))
        {
            StopServer();
            lock (errors) skipReason = "The virtual display did not start: " + errors.ToString().Trim();
            return;
        }
        authFile = Path.Combine(folder, "client.auth");
        WritePrivate(authFile, AuthEntry(number.Trim(), cookie));
        display = ":" + number.Trim();
    }

    /// <summary>One X authority entry for any host: family, address, display number, scheme and cookie, each length-prefixed big-endian.</summary>
    static byte[] AuthEntry(string number, byte[] cookie)
    {
        const ushort FamilyWild = 0xFFFF;
        var bytes = new List<byte> { FamilyWild >> 8, FamilyWild & 0xFF };
        void Field(byte[] data)
        {
            bytes.Add((byte)(data.Length >> 8));
            bytes.Add((byte)(data.Length & 0xFF));
            bytes.AddRange(data);
        }
        Field([]);
        Field(Encoding.ASCII.GetBytes(number));
        Field(Encoding.ASCII.GetBytes("MIT-MAGIC-COOKIE-1"));
        Field(cookie);
        return bytes.ToArray();
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    static void WritePrivate(string path, byte[] data)
    {
        using var f = new FileStream(path, new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        });
        f.Write(data);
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

    void StopServer()
    {
        if (server == null) return;
        try
        {
            if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
        server = null;
    }

    public void Dispose()
    {
        StopServer();
        if (folder != null)
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
