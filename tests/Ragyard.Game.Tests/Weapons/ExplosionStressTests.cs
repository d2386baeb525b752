using System.Text.Json;
using Ragyard.Game.Tests.TestSupport;

namespace Ragyard.Game.Tests.Weapons;

/// <summary>Fifty explosive boxes going off among fifty people, run by the executable from a script.</summary>
public class ExplosionStressTests
{
    [Fact]
    public void Fifty_stacked_boxes_set_off_among_fifty_people_leave_every_number_finite_and_everything_near_the_map()
    {
        using var tmp = GameProcess.TempFolder();
        // Five stacks of ten boxes, four units apart, with two rows of 25 people between and above them;
        // the bottom box of the middle stack is touched and detonated, and the rest follow in a chain.
        string script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "explosions.json");
        string dump = tmp.File("dump.json");
        var r = GameProcess.Run(["--headless", "--scene", "NightStreet", "--frames", "720", "--script", script, "--dump", dump], Path.Combine(tmp.path, "data"));
        Assert.True(r.exitCode == 0, r.stderr + r.stdout);
        // A number that is not finite is written as null, with a line in the log that names it.
        string text = File.ReadAllText(dump);
        Assert.DoesNotContain("null", text);
        Assert.DoesNotContain("not finite", r.stdout + r.stderr);

        using var doc = JsonDocument.Parse(text);
        var roots = doc.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => !o.GetProperty("path").GetString()!.Contains('/')).ToList();
        Assert.DoesNotContain(roots, o => o.GetProperty("tag").GetString() == "TNTBox");
        Assert.Equal(50, roots.Count(o => o.GetProperty("tag").GetString() == "Ragdoll"));
        Assert.True(roots.Count(o => o.GetProperty("name").GetString() == "TNTBoxExplosion") >= 1);

        // The map's playable area runs from -20 to 20 across and from 0 to 60 up: 40 wide. Nothing the
        // blasts threw (people, their parts, what they bled) is farther out than that again.
        const float Width = 40f;
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
        {
            string path = o.GetProperty("path").GetString()!;
            if (!path.StartsWith("Human") && !path.StartsWith("BloodSplash")) continue;
            var p = o.GetProperty("position");
            float x = p[0].GetSingle(), y = p[1].GetSingle();
            Assert.True(x >= -20 - Width && x <= 20 + Width && y >= 0 - Width && y <= 60 + Width, $"{path} at ({x}, {y})");
        }
    }
}
