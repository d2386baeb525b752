/*
 * Dumps a small scene holding NaN and infinite values and checks that each becomes null in the
 * JSON, with one console line naming it, while finite values beside it survive. JSON has no
 * notation for such numbers, so the output must stay parseable without them.
 */
using System.Numerics;
using System.Text.Json;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;

namespace Ragyard.Platform.Tests.Dump;

/// <summary>A game component whose readings went wrong.</summary>
internal sealed class Gauge : Component
{
    public float reading = float.NaN;
    public double total = double.NegativeInfinity;
    public float fine = 2.5f;
}

public class StateDumpTests
{
    [Fact]
    public void A_number_that_is_not_finite_is_written_as_null_and_told_on_the_console()
    {
        using var world = new TestWorld();
        // Needle sits 1 above Probe, so its world y is 2 + 1 = 3.
        var probe = world.Spawn(new CodeTemplate("Probe", 1, 2).With<Gauge>().Child(new CodeTemplate("Needle", 0, 1)));
        // Only x is spoilt, which shows that a position is judged number by number.
        probe.transform.position = new Vector3(float.PositiveInfinity, 2, 0);

        using var dump = JsonDocument.Parse(StateDump.ToJson(world.scene));

        var objects = dump.RootElement.GetProperty("objects");
        Assert.Equal("""[null,2]""", Compact(objects[0].GetProperty("position")));
        Assert.Equal("""{"reading":null,"total":null,"fine":2.5}""", Compact(objects[0].GetProperty("components").GetProperty("Gauge")));
        // The child hangs below: infinitely far off in x as well, and its y is still a number.
        Assert.Equal("Probe/Needle", objects[1].GetProperty("path").GetString());
        Assert.Equal("""[null,3]""", Compact(objects[1].GetProperty("position")));
        // Compares the whole log, so an extra, missing or reordered line fails too.
        Assert.Equal(
            [
                "State dump: \"Probe\" position [Infinity, 2] is not finite; written as null.",
                "State dump: \"Probe\" Gauge.reading NaN is not finite; written as null.",
                "State dump: \"Probe\" Gauge.total -Infinity is not finite; written as null.",
                "State dump: \"Probe/Needle\" position [Infinity, 3] is not finite; written as null.",
            ],
            world.log.RecentLines);
    }

    /// <summary>
    /// Serializing again drops any indentation, so the expected texts do not depend on the dump's
    /// layout.
    /// </summary>
    static string Compact(JsonElement e) => JsonSerializer.Serialize(e);
}
