using Ragyard.Game.Tests.TestSupport;
using SkiaSharp;

namespace Ragyard.Game.Tests.Window;

/// <summary>
/// Starting the window is never left to luck: two games opened on one display at the same moment both
/// draw, and a display that does not answer is told in one line, never a crash.
/// </summary>
[Collection("Window")]
public class WindowStartTests(VirtualDisplay display)
{
    [Fact]
    public void Two_games_started_at_the_same_moment_on_one_display_both_take_their_screenshot()
    {
        using var first = GameProcess.TempFolder();
        using var second = GameProcess.TempFolder();
        // The first to close its window leaves the other as the server's last client: the second start
        // may meet the server resetting, the case that used to crash.
        var a = WindowRun.Start(display, first, "RenderCheck", frames: 10);
        var b = WindowRun.Start(display, second, "RenderCheck", frames: 40);
        foreach (var run in new[] { a, b })
        {
            using var shot = run.Finish();
            Assert.Equal((1280, 720), (shot.bitmap.Width, shot.bitmap.Height));
            // The red square at world (-5, -1), 72 pixels a unit about the centre: the scene was drawn.
            var red = shot.bitmap.GetPixel(280, 432);
            Assert.True(red.Red > 2 * red.Blue && red.Red > 2 * red.Green, $"expected the red square, got {red}");
        }
    }

    [Fact]
    public void A_display_that_does_not_answer_is_named_in_one_line_and_the_game_exits_with_1()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "The game reaches its display through X only on Linux.");
        using var tmp = GameProcess.TempFolder();
        // No server listens on this display number, so every try is refused until the patience runs out.
        var run = GameProcess.Run(["--content", GameProcess.ContentDirectory, "--scene", "RenderCheck", "--frames", "3"],
            dataDir: tmp.path, environment: new Dictionary<string, string> { ["DISPLAY"] = ":65000" });
        Assert.Equal(1, run.exitCode);
        var line = Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Cannot open the game window: the display :65000 does not answer", line);
        Assert.Equal("", run.stdout);
    }
}
