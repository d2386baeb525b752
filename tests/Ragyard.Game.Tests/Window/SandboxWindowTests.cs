using Ragyard.Game.Tests.TestSupport;
using Ragyard.Platform;
using SkiaSharp;

namespace Ragyard.Game.Tests.Window;

/// <summary>
/// The Park map in a real 1280×720 window, played by script: the props tab opened, a crate dragged out
/// of the palette and dropped, the pointer left resting on another tab. The camera looks at (0, 4.5) and
/// shows 6 units above and below it, 60 pixels per unit; the canvas is 1920×1080 units at 2/3 pixel each.
/// </summary>
[Collection("Window")]
public class SandboxWindowTests(VirtualDisplay display)
{
    static (int x, int y) World(float x, float y) => ((int)MathF.Round(640 + 60 * x), (int)MathF.Round(360 - 60 * (y - 4.5f)));

    static bool Wood(SKColor c) => c.Red > 120 && c.Red > c.Green + 25 && c.Green > c.Blue + 20 && c.Blue < 120;

    static bool Marker(SKColor c) => c.Red > 200 && c.Green > 160 && c.Blue < 110;

    static double Brightness(SKBitmap b, int x, int y)
    {
        double sum = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = b.GetPixel(x + dx, y + dy);
                sum += c.Red + c.Green + c.Blue;
            }
        return sum / 25;
    }

    [Fact]
    public void A_crate_dragged_out_of_the_open_palette_lands_in_the_park_selected_and_the_hovered_tab_lights_up()
    {
        using var tmp = GameProcess.TempFolder();
        // The store has unlocked the crate.
        using (var services = GameServices.Open(Path.Combine(tmp.path, "data")))
            services.preferences.SetInt("Crate", 1);

        // Script points are pixels of the 1280×720 view: the crate's button is at (79, 180); the drop
        // point (640, 390) is the world point (0, 4), so the crate falls 2.9 units onto the lawn.
        var events = new List<string> { """{"frame": 3, "click": "UICanvas/TopLeftButtons/PropsTab"}""", """{"frame": 8, "pointer": "down", "screen": [79, 180]}""" };
        for (int i = 1; i <= 20; i++)
            events.Add($$"""{"frame": {{8 + i}}, "pointer": "move", "screen": [{{79 + (640 - 79) * i / 20}}, {{180 + (390 - 180) * i / 20}}]}""");
        events.Add("""{"frame": 30, "pointer": "up"}""");
        events.Add("""{"frame": 80, "pointer": "move", "screen": [175, 40]}""");
        using var shot = WindowRun.Screenshot(display, tmp, "Park", frames: 110, "[" + string.Join(",\n", events) + "]");
        var b = shot.bitmap;

        // The props panel is open: the crate's picture fills the first button (canvas 38..198, 178..362).
        int paletteWood = Pixels.Count(b, 30, 125, 128, 210, Wood);
        Assert.True(paletteWood > 2500, $"{paletteWood} wood pixels on the crate's palette button");

        // The crate rests on the lawn at x = 0: a 2.2-unit square from (-1.1, 0) to (1.1, 2.2).
        var (cx, top) = World(0, 2.2f);
        var (_, bottom) = World(0, 0);
        int mapWood = Pixels.Count(b, cx - 25, top + 5, cx + 25, bottom - 5, Wood);
        Assert.True(mapWood > 900, $"{mapWood} wood pixels where the crate should rest");
        Assert.True(Pixels.Count(b, cx - 30, World(0, 4).y - 30, cx + 30, World(0, 4).y + 30, Wood) < 50, "nothing stays where the crate was let go");

        // It is selected: a yellow mark just outside each of its four corners.
        foreach (var (wx, wy) in new[] { (-1.18f, -0.08f), (1.18f, -0.08f), (-1.18f, 2.28f), (1.18f, 2.28f) })
        {
            var (x, y) = World(wx, wy);
            int marks = Pixels.Count(b, x - 10, y - 10, x + 11, y + 11, Marker);
            Assert.True(marks > 15, $"{marks} marker pixels at the crate's corner ({wx}, {wy})");
        }
        Assert.True(Pixels.Count(b, 300, 380, 530, 560, Marker) < 5, "no marks away from the selected crate");

        // The pointer rests on the build tab, which shows it lit against the people tab beside it.
        double hovered = Brightness(b, 117, 30), idle = Brightness(b, 210, 30);
        Assert.True(hovered > idle * 1.15, $"hovered tab {hovered}, idle tab {idle}");
    }
}
