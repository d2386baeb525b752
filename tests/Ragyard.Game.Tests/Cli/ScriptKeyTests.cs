/*
 * Writes short input scripts to a file, plays them in the Park scene without a window, and reads
 * the outcome from the JSON dump. One test presses a tab's key, by its digit or by its longer
 * name, and F on a touched crate; the other plays undo and redo with Ctrl held. The events depend
 * on their frames: a crate is spawned, given time to settle, touched to select it, and then the
 * keys act on the selection.
 */
using System.Text.Json;
using Ragyard.Game.Tests.TestSupport;

namespace Ragyard.Game.Tests.Cli;

/// <summary>A script names keys as the player reads them on the keyboard and in the tooltips.</summary>
public class ScriptKeyTests
{
    /// <summary>
    /// Where the tabs' panels sit in the dump; the panel's name is appended.
    /// </summary>
    const string Panels = "UICanvas/InstantiateButtonsHolders/";

    /// <summary>
    /// Each case names a key and the panel it must open. BuildPanel is never the expected one, so
    /// it must stay closed in each case.
    /// </summary>
    [Theory]
    [InlineData("1", "PropsPanel")]
    [InlineData("3", "PeoplePanel")]
    // The key's own name from before keeps working.
    [InlineData("Alpha1", "PropsPanel")]
    public void A_digit_opens_its_tab_and_F_freezes_the_touched_crate(string tabKey, string panel)
    {
        using var tmp = GameProcess.TempFolder();
        // With two dollar signs the holes are {{tabKey}}, so the single braces of the JSON stand
        // for themselves. The crate appears at frame 2 and has 28 frames to come to rest before
        // the press at frame 30.
        string script = tmp.File("keys.json", $$"""
            [{"frame": 2, "spawn": "Crate", "world": [2, 1.2]},
             {"frame": 30, "pointer": "down", "world": [2, 1.1]},
             {"frame": 32, "pointer": "up"},
             {"frame": 40, "key": "down", "name": "F"},
             {"frame": 41, "key": "up", "name": "F"},
             {"frame": 50, "key": "down", "name": "{{tabKey}}"},
             {"frame": 51, "key": "up", "name": "{{tabKey}}"}]
            """);
        string dump = tmp.File("dump.json");
        // The run lasts 60 frames, nine past the last event, so the panel has time to open before
        // the dump.
        var run = GameProcess.Run(["--headless", "--scene", "Park", "--frames", "60", "--script", script, "--dump", dump], Path.Combine(tmp.path, "data"));
        Assert.True(run.exitCode == 0, run.stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // Keyed by path, so the dump must not hold the same path twice or this throws.
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        Assert.True(objects["Crate"].GetProperty("components").GetProperty("ObjectsScript").GetProperty("objectIsFreezed").GetBoolean());
        // Only the tab's own panel opened.
        foreach (var name in new[] { "PropsPanel", "BuildPanel", "PeoplePanel" })
            Assert.Equal(name == panel, objects[Panels + name].GetProperty("active").GetBoolean());
    }
    /// <summary>
    /// The scripted delete at frame 40 is undone at 51, the freeze at 60 is undone at 71 and redone
    /// by Y at 73. The crate must therefore end up present, frozen and selected. Ctrl and
    /// RightControl are each used once, so both names must work as the modifier.
    /// </summary>
    [Fact]
    public void Ctrl_Z_and_Ctrl_Y_from_a_script_take_a_delete_back_and_do_it_again()
    {
        using var tmp = GameProcess.TempFolder();
        // Delete the touched crate, take it back with Ctrl+Z, freeze it, then Ctrl+Z and Ctrl+Y the freeze.
        string script = tmp.File("undo.json", """
            [{"frame": 2, "spawn": "Crate", "world": [2, 1.2]},
             {"frame": 30, "pointer": "down", "world": [2, 1.1]},
             {"frame": 32, "pointer": "up"},
             {"frame": 40, "key": "down", "name": "Delete"},
             {"frame": 41, "key": "up", "name": "Delete"},
             {"frame": 50, "key": "down", "name": "Ctrl"},
             {"frame": 51, "key": "down", "name": "Z"},
             {"frame": 52, "key": "up", "name": "Z"},
             {"frame": 53, "key": "up", "name": "Ctrl"},
             {"frame": 60, "key": "down", "name": "F"},
             {"frame": 61, "key": "up", "name": "F"},
             {"frame": 70, "key": "down", "name": "RightControl"},
             {"frame": 71, "key": "down", "name": "Z"},
             {"frame": 72, "key": "up", "name": "Z"},
             {"frame": 73, "key": "down", "name": "Y"},
             {"frame": 74, "key": "up", "name": "Y"},
             {"frame": 75, "key": "up", "name": "RightControl"}]
            """);
        string dump = tmp.File("dump.json");
        var run = GameProcess.Run(["--headless", "--scene", "Park", "--frames", "80", "--script", script, "--dump", dump], Path.Combine(tmp.path, "data"));
        Assert.True(run.exitCode == 0, run.stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        var crate = objects["Crate"];
        // An active object named Crate shows that the delete was taken back.
        Assert.True(crate.GetProperty("active").GetBoolean());
        Assert.True(crate.GetProperty("components").GetProperty("ObjectsScript").GetProperty("objectIsFreezed").GetBoolean());
        // The script does not touch the crate again after the undo, yet F at frame 60 needs a
        // selection, so undo has to restore that as well.
        Assert.Equal("Crate", objects["UICanvas"].GetProperty("components").GetProperty("TemporaryDataScript").GetProperty("whatIsSelectedName").GetString());
    }
}
