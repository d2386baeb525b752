/*
 * Runs the game as its own process for 3600 headless frames, with a fixture script spawning the
 * ragdoll, and judges the result only from the JSON scene dump left in a temporary folder. The
 * exit code is checked first, since the dump can be trusted to exist only after a good run.
 */
using System.Text.Json;
using Ragyard.Game.Tests.TestSupport;

namespace Ragyard.Game.Tests.Ragdoll;

/// <summary>The executable, headless, spawning a ragdoll from a script and dumping the scene at the end.</summary>
public sealed class RagdollFixtureTests
{
    [Fact]
    public void A_scripted_ragdoll_still_stands_after_3600_frames()
    {
        using var tmp = GameProcess.TempFolder();
        string dump = Path.Combine(tmp.path, "dump.json");
        string script = Path.Combine(AppContext.BaseDirectory, "Fixtures", "ragdoll-stands.json");
        var r = GameProcess.Run(["--headless", "--scene", RagdollStage.Lab, "--frames", "3600", "--script", script, "--dump", dump], tmp.path);
        Assert.True(r.exitCode == 0, r.stderr);

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(3600, doc.RootElement.GetProperty("frame").GetInt32());
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        var root = Assert.Single(objects, o => o.GetProperty("tag").GetString() == "Ragdoll");
        string path = root.GetProperty("path").GetString()!;
        // Looks only at direct children of the root, by exact path, and Single throws if a part is
        // missing or its path occurs twice.
        float Y(string part) => objects.Single(o => o.GetProperty("path").GetString() == path + "/" + part).GetProperty("position")[1].GetSingle();

        float angle = root.GetProperty("angle").GetSingle();
        // Folds the angle so both directions count alike: 350 gives min(350, 10) = 10, within the
        // limit of 15.
        float lean = MathF.Min(angle, 360f - angle);
        Assert.InRange(lean, 0f, 15f);
        Assert.True(Y("Head") - Y("Hips") > 1.5f);
        var stand = root.GetProperty("components").GetProperty("StandScript");
        Assert.True(stand.GetProperty("isGrounded").GetBoolean());
        Assert.True(root.GetProperty("components").GetProperty("RagdollScript").GetProperty("activateRagdollStanding").GetBoolean());
    }
}
