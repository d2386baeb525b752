/*
 * Runs the game as a separate process on a throwaway content folder and checks its exit code, its
 * error text and what the process touched. The one test writes a scene and two sprites, starts a
 * loopback listener whose port goes into one sprite, then launches the game, under strace when
 * FindOnPath finds it. Checks that need no tracing come first, so they count on machines without
 * strace; the trace is read last and the test is skipped if it is missing or blind.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ragyard.Game.Tests.TestSupport;

namespace Ragyard.Game.Tests.Window;

/// <summary>
/// A window start rasterises every sprite, and the SVG library follows whatever a picture points at. A
/// stranger's pictures that point at a file beside the content folder and at a loopback address are
/// refused before that: the game names each sprite and the rule and exits with 2, and, watched from
/// outside the process, it neither opens the file nor connects to the address.
/// </summary>
[Collection("Window")]
public class ContentRefusalWindowTests(VirtualDisplay display)
{
    /// <summary>
    /// The expected messages depend on this length: it is 106 characters, so the "&lt;" after it
    /// stands at column 107 and the element name at 108, the column the test expects.
    /// </summary>
    const string Header = """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="10" height="10">""";
    const string OnlyOwn = "; a sprite may refer only to its own elements, as \"#id\" (no files, web addresses or data: URIs)";

    [Fact]
    public async Task Pictures_reaching_a_file_outside_or_a_loopback_address_are_refused_and_never_reached()
    {
        using var tmp = GameProcess.TempFolder();
        string content = Path.Combine(tmp.path, "content"), outside = Path.Combine(tmp.path, "outside");
        // Port 0 lets the system pick a free port, known only after Start, so the listener must
        // run before the sprite's address is built.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;

        // Unchecked, the SVG library opens the file and asks the address for the picture to copy in.
        string far = new Uri(Path.Combine(outside, "far.svg")).AbsoluteUri + "#shape", near = $"http://127.0.0.1:{port}/near.svg#shape";
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "far.svg"), Header + """<rect id="shape" width="10" height="10"/></svg>""");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "sprites"));
        File.WriteAllText(Path.Combine(content, "scenes", "Yard.json"), """{"objects": [{"name": "Ground"}]}""");
        File.WriteAllText(Path.Combine(content, "sprites", "index.json"), """{"sprites": {"far": {"file": "far.svg"}, "near": {"file": "near.svg"}}}""");
        File.WriteAllText(Path.Combine(content, "sprites", "far.svg"), Header + $"""<use xlink:href="{far}"/></svg>""");
        File.WriteAllText(Path.Combine(content, "sprites", "near.svg"), Header + $"""<use xlink:href="{near}"/></svg>""");

        string? strace = FindOnPath("strace");
        string trace = Path.Combine(tmp.path, "trace.txt");
        var psi = new ProcessStartInfo(strace ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        display.Apply(psi);
        var args = new List<string>();
        // -f follows threads and child processes, and -o keeps the trace out of stderr, which is
        // compared line by line below.
        if (strace != null) args.AddRange(["-f", "-qq", "-e", "trace=openat,connect", "-o", trace, "dotnet"]);
        args.AddRange([GameProcess.ExecutablePath, "--content", content, "--scene", "Yard", "--frames", "3", "--data-dir", Path.Combine(tmp.path, "data")]);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["MESA_SHADER_CACHE_DISABLE"] = "true";

        using var game = Process.Start(psi)!;
        // Both reads start before the wait; otherwise a full pipe could block the game until the
        // timeout.
        var output = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var errors = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        if (!game.WaitForExit(120_000))
        {
            // Under strace the game is a child of the started process, so the whole tree has to
            // go.
            game.Kill(entireProcessTree: true);
            Assert.Fail("The game did not finish in two minutes.");
        }
        string stdout = await output, stderr = await errors;
        // strace exits with the status of the command it traced, so 2 is expected either way.
        Assert.True(game.ExitCode == 2, $"exit {game.ExitCode}: {stdout}{stderr}");
        // The whole of stderr must match in order, far before near; only blank lines are dropped,
        // so one extra warning fails the test.
        Assert.Equal(
            [
                "The content has errors:",
                $"sprites/index.json: $.sprites.far.file: sprites/far.svg: line 1, column 108: <use xlink:href> refers to \"{far}\"" + OnlyOwn,
                $"sprites/index.json: $.sprites.near.file: sprites/near.svg: line 1, column 108: <use xlink:href> refers to \"{near}\"" + OnlyOwn,
            ],
            stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // Nothing accepts connections here, so one made at any time during the run would still be
        // queued.
        Assert.False(listener.Pending(), "something connected to the loopback address a picture named");

        Assert.SkipWhen(strace == null, "strace is not installed: the refusal and the silent loopback port were checked, the game's file opens were not watched.");
        var lines = File.Exists(trace) ? File.ReadAllLines(trace) : [];
        // Our own pass reads the pictures; seeing that proves the trace covers the game's threads.
        Assert.SkipUnless(lines.Any(l => l.Contains("openat(") && l.Contains(Path.Combine(content, "sprites", "near.svg"))),
            "strace ran but saw none of the game's file opens here (tracing may be restricted): " + string.Join(" | ", lines.Take(3)));
        Assert.DoesNotContain(lines, l => l.Contains("openat(") && l.Contains(outside));
        // "AF_INET" also matches AF_INET6, while local AF_UNIX sockets stay allowed.
        Assert.DoesNotContain(lines, l => l.Contains("connect(") && (l.Contains("AF_INET") || l.Contains($"htons({port})")));
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when PATH is unset or no folder holds the
    /// file.
    /// </summary>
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
