using System.Text.Json;
using Ragyard.Game.Tests.TestSupport;

namespace Ragyard.Game.Tests.Cli;

/// <summary>Objects a script puts into a map are told apart by the commands, as the player's own are.</summary>
public class ScriptedIdentityTests
{
    [Fact]
    public void Of_two_crates_spawned_by_script_the_touched_one_is_frozen_and_followed()
    {
        using var tmp = GameProcess.TempFolder();
        // Two crates fall onto the lawn at x = -3 and x = 3; the second is touched, then F and C are pressed.
        string script = tmp.File("two-crates.json", """
            [{"frame": 2, "spawn": "Crate", "world": [-3, 3]},
             {"frame": 2, "spawn": "Crate", "world": [3, 3]},
             {"frame": 90, "pointer": "down", "world": [3, 1.1]},
             {"frame": 92, "pointer": "up"},
             {"frame": 95, "key": "down", "name": "F"},
             {"frame": 96, "key": "up", "name": "F"},
             {"frame": 100, "key": "down", "name": "C"},
             {"frame": 101, "key": "up", "name": "C"}]
            """);
        string dump = tmp.File("dump.json");
        var run = GameProcess.Run(["--headless", "--scene", "Park", "--frames", "200", "--script", script, "--dump", dump], Path.Combine(tmp.path, "data"));
        Assert.True(run.exitCode == 0, run.stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        JsonElement Props(string path) => objects.Single(o => o.GetProperty("path").GetString() == path).GetProperty("components").GetProperty("ObjectsScript");

        // The copies get names of their own, so the selection can name the touched one.
        var (first, second) = (Props("Crate"), Props("Crate (1)"));
        Assert.Equal((false, false), (first.GetProperty("objectIsFreezed").GetBoolean(), first.GetProperty("cameraIsFollowingThisObject").GetBoolean()));
        Assert.Equal((true, true), (second.GetProperty("objectIsFreezed").GetBoolean(), second.GetProperty("cameraIsFollowingThisObject").GetBoolean()));
        // The camera went over to the second crate.
        var camera = objects.Single(o => o.GetProperty("path").GetString() == "Main Camera");
        Assert.InRange(camera.GetProperty("position")[0].GetSingle(), 2.5f, 3.5f);
    }
}
