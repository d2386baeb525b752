using System.Text.Json;
using Ragyard.Game.Tests.TestSupport;

namespace Ragyard.Game.Tests.Cli;

/// <summary>A script names keys as the player reads them on the keyboard and in the tooltips.</summary>
public class ScriptKeyTests
{
    const string Panels = "UICanvas/InstantiateButtonsHolders/";

    [Theory]
    [InlineData("1", "PropsPanel")]
    [InlineData("3", "PeoplePanel")]
    // The key's own name from before keeps working.
    [InlineData("Alpha1", "PropsPanel")]
    public void A_digit_opens_its_tab_and_F_freezes_the_touched_crate(string tabKey, string panel)
    {
        using var tmp = GameProcess.TempFolder();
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
        var run = GameProcess.Run(["--headless", "--scene", "Park", "--frames", "60", "--script", script, "--dump", dump], Path.Combine(tmp.path, "data"));
        Assert.True(run.exitCode == 0, run.stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        Assert.True(objects["Crate"].GetProperty("components").GetProperty("ObjectsScript").GetProperty("objectIsFreezed").GetBoolean());
        // Only the tab's own panel opened.
        foreach (var name in new[] { "PropsPanel", "BuildPanel", "PeoplePanel" })
            Assert.Equal(name == panel, objects[Panels + name].GetProperty("active").GetBoolean());
    }
}
