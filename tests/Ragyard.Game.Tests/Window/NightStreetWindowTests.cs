using Ragyard.Game.Tests.TestSupport;
using SkiaSharp;

namespace Ragyard.Game.Tests.Window;

/// <summary>
/// NightStreet in a real 1280×720 window, in both states of the light button. The camera looks at
/// (0, 4.5) and shows 6 units above and below it, 60 pixels per unit. The street lamps' lanterns hang
/// at x = -8, 0 and 8, their glass 7.45 units up; the pavement's slabs lie just under y = 0.
/// </summary>
[Collection("Window")]
public class NightStreetWindowTests(VirtualDisplay display)
{
    static (int x, int y) World(float x, float y) => ((int)MathF.Round(640 + 60 * x), (int)MathF.Round(360 - 60 * (y - 4.5f)));

    /// <summary>Mean of red + green + blue over a 5×5 patch, so one antialiased pixel does not decide.</summary>
    static double Brightness(SKBitmap b, (int x, int y) p)
    {
        double sum = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = b.GetPixel(p.x + dx, p.y + dy);
                sum += c.Red + c.Green + c.Blue;
            }
        return sum / 25;
    }

    static readonly float[] Lanterns = [-8f, 0f, 8f];

    // Pavement points between the slabs' joints: under each lantern, and halfway between two.
    static readonly float[] UnderLamps = [-7.85f, 0.15f, 8.15f], BetweenLamps = [-3.85f, 4.15f];

    [Fact]
    public void The_lamps_hang_in_view_and_light_pools_on_the_pavement_under_a_night_sky_in_both_light_states()
    {
        using var darkFolder = GameProcess.TempFolder();
        using var fullFolder = GameProcess.TempFolder();
        // The map starts dimmed; the light button brings it to its full state, which is still night.
        var darkRun = WindowRun.Start(display, darkFolder, "NightStreet", frames: 30);
        var fullRun = WindowRun.Start(display, fullFolder, "NightStreet", frames: 30,
            """[{"frame": 5, "click": "UICanvas/OpenRightButtons02"}, {"frame": 10, "click": "UICanvas/RightButtons02/ChangeLightButton"}]""");
        using var dark = darkRun.Finish();
        using var full = fullRun.Finish();

        var between = new Dictionary<string, double>();
        foreach (var (state, b) in new[] { ("dimmed", dark.bitmap), ("full", full.bitmap) })
        {
            Assert.Equal((1280, 720), (b.Width, b.Height));
            // Each lantern's glass shines in the view.
            foreach (var x in Lanterns)
            {
                double glass = Brightness(b, World(x, 7.45f));
                Assert.True(glass > 600, $"{state}: the lantern at x = {x} is {glass}");
            }

            // Under every lamp the pavement is far brighter than anywhere between two lamps.
            double dimmestPool = UnderLamps.Min(x => Brightness(b, World(x, -0.13f)));
            double brightestGap = BetweenLamps.Max(x => Brightness(b, World(x, -0.13f)));
            Assert.True(dimmestPool > 1.6 * brightestGap, $"{state}: pavement under the lamps {dimmestPool}, between them {brightestGap}");
            between[state] = brightestGap;

            // Between the lamps the shop fronts' plaster (411 in its own colours) stays in the dark: night, not day.
            foreach (var x in new[] { -4f, 4f })
            {
                double plaster = Brightness(b, World(x, 5.2f));
                Assert.True(plaster < 205, $"{state}: the shop front at x = {x} is {plaster}");
            }
        }
        // The full state lifts the dark between the lamps.
        Assert.True(between["full"] > 1.25 * between["dimmed"], $"between the lamps: full {between["full"]}, dimmed {between["dimmed"]}");
    }
}
