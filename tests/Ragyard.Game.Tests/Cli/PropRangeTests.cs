/*
 * Builds a small content folder with one faulty template and one scene that uses it, then runs the
 * game on it. The run must end with exit code 2, list the faults on stderr and leave no dump
 * behind.
 */
using Ragyard.Game.Tests.TestSupport;

namespace Ragyard.Game.Tests.Cli;

/// <summary>A player's prop whose numbers the physics cannot take stops the game before its first frame.</summary>
public class PropRangeTests
{
    // A pebble that slips of the keyboard made weightless and 1e30 m wide, carrying a ragdoll's
    // balance tuned past anything a muscle or a jump can use.
    const string Pebble = """
        {"name": "Pebble", "components": [
          {"type": "Rigidbody2D", "mass": 1e-40},
          {"type": "BoxCollider2D", "size": [1e30, 0.01]},
          {"type": "StandScript", "ragdollJumpForce": 5000, "ragdollStandForce": [25, 25, 5000, 25], "muscles": [{"restRotation": 0, "force": -3}]}
        ]}
        """;

    [Fact]
    public void A_prop_out_of_range_exits_2_with_a_line_that_names_each_range()
    {
        using var tmp = GameProcess.TempFolder();
        string content = Path.Combine(tmp.path, "content");
        // A content folder keeps its templates and its scenes in these two subfolders; the error
        // lines name the template by its path from the content folder.
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "templates", "Pebble.json"), Pebble);
        // One object, an instance of the template, is enough to make the content a playable scene.
        File.WriteAllText(Path.Combine(content, "scenes", "Yard.json"), """{"objects": [{"instance": "Pebble"}]}""");

        var run = GameProcess.Run(["--content", content, "--headless", "--frames", "2", "--dump", Path.Combine(tmp.path, "dump.json")], Path.Combine(tmp.path, "data"));

        Assert.True(run.exitCode == 2, $"exit {run.exitCode}: {run.stderr}");
        // The whole output is compared, in order: a heading, then one line per bad number, so the
        // check must go on after the first fault. Values within range get no line: size[1] is
        // 0.01, above the least 0.001, and three entries of ragdollStandForce are 25, so just
        // index 2 is named. Numbers are echoed as the file writes them, 1e30 and not its digits.
        Assert.Equal(
            [
                "The content has errors:",
                "templates/Pebble.json: $.components[0].mass: expected a number from 0.001 to 10000000, got 1e-40",
                "templates/Pebble.json: $.components[1].size[0]: expected a number from 0.001 to 1000, got 1e30",
                "templates/Pebble.json: $.components[2].ragdollJumpForce: expected a number from 0 to 1000, got 5000",
                "templates/Pebble.json: $.components[2].ragdollStandForce[2]: expected an integer from 0 to 1000, got 5000",
                "templates/Pebble.json: $.components[2].muscles[0].force: expected a number from 0 to 1000, got -3",
            ],
            run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The dump was asked for on the command line, so its absence shows that the run stopped
        // before writing results.
        Assert.False(File.Exists(Path.Combine(tmp.path, "dump.json")));
    }
}
