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

    [Fact]
    public void What_a_script_spawns_is_the_maps_own_so_delete_all_takes_it_and_undo_brings_it_back()
    {
        using var tmp = GameProcess.TempFolder();
        // Two crates, then everything deleted from the second panel; the second run undoes that at the end.
        const string Spawns = """
            {"frame": 2, "spawn": "Crate", "world": [-3, 3]},
            {"frame": 2, "spawn": "Crate", "world": [3, 3]},
            {"frame": 60, "key": "down", "name": "Tab"},
            {"frame": 61, "key": "up", "name": "Tab"},
            {"frame": 64, "click": "UICanvas/RightButtons02/DeleteAllButton"}
            """;
        string deleted = tmp.File("deleted.json", "[" + Spawns + "]");
        // Deleting everything may bring up an interstitial: Escape closes it first.
        string undone = tmp.File("undone.json", "[" + Spawns + """
            ,{"frame": 67, "key": "down", "name": "Escape"},
            {"frame": 68, "key": "up", "name": "Escape"},
            {"frame": 70, "key": "down", "name": "Ctrl"},
            {"frame": 71, "key": "down", "name": "Z"},
            {"frame": 72, "key": "up", "name": "Z"},
            {"frame": 73, "key": "up", "name": "Ctrl"}]
            """);
        bool Shown(string script, string name)
        {
            string dump = tmp.File(Path.GetFileNameWithoutExtension(script) + "-dump.json");
            var run = GameProcess.Run(["--headless", "--scene", "Park", "--frames", "90", "--script", script, "--dump", dump], Path.Combine(tmp.path, "data"));
            Assert.True(run.exitCode == 0, run.stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(dump));
            return doc.RootElement.GetProperty("objects").EnumerateArray()
                .Any(o => o.GetProperty("path").GetString() == name && o.GetProperty("active").GetBoolean());
        }
        Assert.False(Shown(deleted, "Crate") || Shown(deleted, "Crate (1)"), "delete-all left a scripted crate in the map");
        Assert.True(Shown(undone, "Crate") && Shown(undone, "Crate (1)"), "undo did not bring both scripted crates back");
    }
}
