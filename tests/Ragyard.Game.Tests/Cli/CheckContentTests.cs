/*
 * Runs the game's executable on content folders and judges it by exit code and output streams
 * alone. For bad content, each row of Runs supplies arguments, files to write and the exact error
 * lines; TestContent writes the files and GameProcess starts the program with its own data folder.
 * The last test runs the same check on the shipped content and expects a single summary line.
 */
using System.Text.RegularExpressions;
using Ragyard.Game.Tests.TestSupport;
using Ragyard.Tests;

namespace Ragyard.Game.Tests.Cli;

/// <summary>
/// A content folder from a stranger is refused by the executable as by the loader: every fault on a line
/// of its own, exit 2, no stack trace and no hang; the shipped content passes the authors' check.
/// </summary>
public partial class CheckContentTests
{
    const string Yard = """{"objects": [{"name": "Ground"}]}""";
    /// <summary>
    /// Two separate faults: "sign" leads out of the sprites folder, while "lamp" is a proper path
    /// whose drawing, below, refers to something outside itself.
    /// </summary>
    const string Sprites = """{"sprites": {"sign": {"file": "../../../../outside/outside.svg"}, "lamp": {"file": "lamp.svg"}}}""";
    const string Lamp = """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><circle r="4" fill="url(http://127.0.0.1:9/glow.svg#g)"/></svg>""";

    public static TheoryData<string, string[], string[], string[]> Runs => new()
    {
        // What, the arguments ({dir} is the content folder), its files (see TestContent), the lines on the error stream.
        { "every fault of a folder, one a line", ["--check-content", "{dir}"],
            ["scenes/Yard.json", Yard, "game.json", """{"startScene": 3}""", "templates/Pipe.json", "fifo:", "templates/Zero.json", "link:/dev/zero",
             "templates/Crate.json", "latin1:{\"name\": \"Cr\u00E2te\"}", "sprites/index.json", Sprites, "sprites/lamp.svg", Lamp],
            ["game.json: $.startScene: expected a string, got a number (3)",
             "sprites/index.json: $.sprites.sign.file: \"../../../../outside/outside.svg\" is outside sprites/; a sprite's file is a path inside the sprites folder, without \"..\", a leading \"/\" or a drive",
             "sprites/index.json: $.sprites.lamp.file: sprites/lamp.svg: line 1, column 65: <circle fill> refers to \"http://127.0.0.1:9/glow.svg#g\"; a sprite may refer only to its own elements, as \"#id\" (no files, web addresses or data: URIs)",
             "templates/Crate.json: $.name: the text \"Cr\uFFFDte\" is not valid UTF-8; save the file as UTF-8",
             "templates/Pipe.json: $: it is a named pipe, not a plain file; content is read only from plain files",
             "templates/Zero.json: $: it is a symbolic link; content is read only from plain files and folders inside the content folder, never through links"] },
        { "a start names the game file's fault", ["--content", "{dir}", "--headless", "--frames", "2"],
            ["scenes/Yard.json", Yard, "game.json", """{"startScene": 3}"""],
            ["The content has errors:", "game.json: $.startScene: expected a string, got a number (3)"] },
        { "a folder that is not there", ["--check-content", "{dir}/nowhere"], [],
            ["--check-content {dir}/nowhere: there is no such folder."] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Bad_content_is_refused_with_every_fault_on_a_line_and_exit_code_2(string what, string[] args, string[] files, string[] expected)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Links and named pipes are made here the Unix way.");
        using var tmp = GameProcess.TempFolder();
        string dir = Path.Combine(tmp.path, "content");
        // Made even when a row has no files; the last row then asks for a folder missing inside
        // it.
        Directory.CreateDirectory(dir);
        for (int i = 0; i < files.Length; i += 2) TestContent.Write(dir, files[i], files[i + 1]);
        // The time limit turns a hang into a failure: reading a pipe that has no writer, or
        // /dev/zero to its end, would not finish.
        var run = GameProcess.Run(args.Select(a => a.Replace("{dir}", dir)), Path.Combine(tmp.path, "data"), timeoutMs: 30_000);
        Assert.True(run.exitCode == 2, $"{what}: exit {run.exitCode}: {run.stderr}");
        // Lines of a .NET stack trace begin this way.
        Assert.DoesNotContain("   at ", run.stderr);
        Assert.Equal("", run.stdout);
        // Compares the complete list in order, so a missing, extra or repeated line fails; blank
        // lines and line-end differences are ignored.
        Assert.Equal(expected.Select(e => e.Replace("{dir}", dir)), run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// Each count must start with 1 to 9, so content with zero templates, scenes or sprites does
    /// not match.
    /// </summary>
    [GeneratedRegex(@"^The content in .+ is sound: [1-9][0-9]* templates, [1-9][0-9]* scenes, [1-9][0-9]* sprites\.$")]
    private static partial Regex Sound();

    [Fact]
    public void The_shipped_content_passes_the_check()
    {
        var run = GameProcess.Run(["--check-content", GameProcess.ContentDirectory]);
        Assert.True(run.exitCode == 0, run.stderr);
        Assert.Equal("", run.stderr);
        // Assert.Single demands exactly one line of output before the pattern is tried on it.
        Assert.Matches(Sound(), Assert.Single(run.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
    }
}
