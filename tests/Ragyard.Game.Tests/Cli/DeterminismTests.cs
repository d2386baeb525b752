using System.Text.Json;
using Ragyard.Game.Tests.TestSupport;

namespace Ragyard.Game.Tests.Cli;

public class DeterminismTests
{
    [Fact]
    public void The_same_script_gives_the_same_dump_twice_in_a_row()
    {
        using var tmp = GameProcess.TempFolder();
        string script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "park-session.json");
        string Run(string name)
        {
            string dump = tmp.File(name);
            // Each run starts from a fresh preference store: the first-play hints remember that they were shown.
            var r = GameProcess.Run(["--headless", "--scene", "Park", "--frames", "240", "--script", script, "--dump", dump], Path.Combine(tmp.path, name + "-data"));
            Assert.True(r.exitCode == 0, r.stderr);
            return File.ReadAllText(dump);
        }

        string first = Run("first.json");
        string second = Run("second.json");
        Assert.Equal(first, second);

        using var doc = JsonDocument.Parse(first);
        Assert.Equal(240, doc.RootElement.GetProperty("frame").GetInt32());
        var names = doc.RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("path").GetString()).ToList();
        // The spawned objects are there, with the ragdoll's parts below its root.
        Assert.Contains("Crate", names);
        Assert.Contains("Ball", names);
        Assert.Contains(names, n => n!.StartsWith("Human/"));
        // The crate was dragged to the right of where it was dropped.
        var crate = doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == "Crate");
        Assert.True(crate.GetProperty("position")[0].GetSingle() > 3f, crate.ToString());
    }
}
