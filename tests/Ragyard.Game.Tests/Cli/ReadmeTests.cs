/*
 * Takes examples out of the README's fenced blocks and runs them through GameProcess. Shell blocks
 * yield one test case per game command, found when the theory asks for its data. The JSON block
 * with the script is written to a file and played, and the dump of that run is checked for the
 * state of two crates.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Ragyard.Game.Tests.TestSupport;

namespace Ragyard.Game.Tests.Cli;

/// <summary>The README's examples run as written: its command lines (headless, for a few frames) and its script.</summary>
public partial class ReadmeTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Ragyard.slnx and reads the
    /// README there; reaching the root of the drive without it throws.
    /// </summary>
    static string Readme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ragyard.slnx"))) return File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
        throw new FileNotFoundException("No README.md beside Ragyard.slnx above the tests.");
    }

    /// <summary>
    /// Singleline lets the dot cross line ends, and the lazy group stops at the first closing
    /// fence, so two blocks are never read as one.
    /// </summary>
    [GeneratedRegex(@"```sh\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex ShellBlocks();

    [GeneratedRegex(@"```json\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex JsonBlocks();

    /// <summary>
    /// Other lines of a shell block, such as builds or comments, are passed over because they lack
    /// the prefix.
    /// </summary>
    public static TheoryData<string> GameCommands()
    {
        var data = new TheoryData<string>();
        foreach (Match block in ShellBlocks().Matches(Readme()))
            foreach (var line in block.Groups[1].Value.Split('\n'))
                if (line.StartsWith("dotnet run --project src/Ragyard", StringComparison.Ordinal)) data.Add(line.Trim());
        return data;
    }

    [Theory]
    [MemberData(nameof(GameCommands))]
    public void A_game_command_of_the_readme_runs(string command)
    {
        using var tmp = GameProcess.TempFolder();
        // What follows " -- " belongs to the game, what precedes it to dotnet. A command ending in
        // "-- --scene Park" gives the arguments --scene and Park; without the separator the list
        // starts empty. The split is at spaces, so an example's argument can't contain one.
        int dashes = command.IndexOf(" -- ", StringComparison.Ordinal);
        var args = dashes < 0 ? new List<string>() : command[(dashes + 4)..].Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        // Headless and a few frames long, so that the run ends by itself.
        args.AddRange(["--headless", "--frames", "5"]);
        var run = GameProcess.Run(args, Path.Combine(tmp.path, "data"));
        Assert.True(run.exitCode == 0, $"{command}: exit {run.exitCode}: {run.stderr}");
    }

    [Fact]
    public void The_readme_script_freezes_and_turns_the_touched_crate_and_leaves_its_namesake_alone()
    {
        using var tmp = GameProcess.TempFolder();
        // Single throws unless exactly one JSON block mentions "frame", so a second script in the
        // README needs a narrower choice here.
        var block = JsonBlocks().Matches(Readme()).Single(m => m.Groups[1].Value.Contains("\"frame\""));
        string script = tmp.File("script.json", block.Groups[1].Value);
        string dump = tmp.File("dump.json");
        // The script plays in a map, as the README says to run it.
        var run = GameProcess.Run(["--headless", "--scene", "Park", "--frames", "80", "--script", script, "--dump", dump], Path.Combine(tmp.path, "data"));
        Assert.True(run.exitCode == 0, run.stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        (bool frozen, bool facingRight) State(string name)
        {
            var props = objects.Single(o => o.GetProperty("path").GetString() == name).GetProperty("components").GetProperty("ObjectsScript");
            return (props.GetProperty("objectIsFreezed").GetBoolean(), props.GetProperty("objectFacingRight").GetBoolean());
        }
        // The touched crate is frozen and faces left; the other one is neither frozen nor turned.
        Assert.Equal((true, false), State("Crate"));
        Assert.Equal((false, true), State("Crate (1)"));
    }
}
