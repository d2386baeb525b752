using Ragyard.Game.Tests.TestSupport;
using SkiaSharp;

namespace Ragyard.Game.Tests.Window;

/// <summary>
/// NightStreet at night in a real 1280×720 window: a person holding a flashlight and a floor lamp light
/// the dark, and an explosive box blows up. The camera looks at (0, 4.5), 60 pixels per unit.
/// </summary>
[Collection("Window")]
public class LightsWindowTests(VirtualDisplay display)
{
    static (int x, int y) World(float x, float y) => ((int)MathF.Round(640 + 60 * x), (int)MathF.Round(360 - 60 * (y - 4.5f)));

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

    /// <summary>
    /// A person at x = -6.6, frozen, a flashlight laid on the near hand and held (H); a floor lamp at
    /// x = 4.4. With <paramref name="switchOff"/> the flashlight (still selected) and then the lamp are
    /// switched off with their keys.
    /// </summary>
    static string Night(bool switchOff) => $$"""
        [
          {"frame": 2, "spawn": "Human", "world": [-6.6, 2.45]},
          {"frame": 2, "spawn": "FloorLamp", "world": [4.4, 2.1]},
          {"frame": 60, "pointer": "down", "world": [-6.6, 3.67]},
          {"frame": 61, "pointer": "up"},
          {"frame": 63, "key": "down", "name": "F"},
          {"frame": 64, "key": "up", "name": "F"},
          {"frame": 66, "pointer": "down", "world": [-6.6, 3.07]},
          {"frame": 67, "pointer": "up"},
          {"frame": 70, "spawn": "Flashlight", "world": [-6.43, 2.45]},
          {"frame": 71, "pointer": "down", "world": [-6.1, 2.31]},
          {"frame": 72, "pointer": "up"},
          {"frame": 73, "key": "down", "name": "H"},
          {"frame": 74, "key": "up", "name": "H"}{{(switchOff ? """
          ,
          {"frame": 80, "key": "down", "name": "J"},
          {"frame": 81, "key": "up", "name": "J"},
          {"frame": 90, "pointer": "down", "world": [4.4, 0.6]},
          {"frame": 91, "pointer": "up"},
          {"frame": 93, "key": "down", "name": "K"},
          {"frame": 94, "key": "up", "name": "K"}
        """ : "")}}
        ]
        """;

    [Fact]
    public void A_held_flashlight_and_a_floor_lamp_light_the_dark_street_and_switched_off_leave_it_dark()
    {
        using var onFolder = GameProcess.TempFolder();
        using var offFolder = GameProcess.TempFolder();
        var onRun = WindowRun.Start(display, onFolder, "NightStreet", frames: 120, Night(switchOff: false));
        var offRun = WindowRun.Start(display, offFolder, "NightStreet", frames: 120, Night(switchOff: true));
        using var on = onRun.Finish();
        using var off = offRun.Finish();

        // The beam runs level to the right of the fist, across the dark shop front between two street lamps.
        foreach (var x in new[] { -5.2f, -4.5f })
        {
            double lit = Brightness(on.bitmap, World(x, 2.35f)), dark = Brightness(off.bitmap, World(x, 2.35f));
            Assert.True(lit > 1.5 * dark + 20, $"the flashlight's beam at x = {x}: {lit} lit, {dark} switched off");
        }
        // Behind the person, where the beam does not go, the flashlight changes nothing.
        double behind = Brightness(on.bitmap, World(-8.2f, 2.35f)), behindOff = Brightness(off.bitmap, World(-8.2f, 2.35f));
        Assert.True(Math.Abs(behind - behindOff) < 12, $"behind the person: {behind} and {behindOff}");
        // Around the lamp's shade the wall and the bin shine while it is on.
        foreach (var (x, y) in new[] { (3.2f, 3.6f), (5.7f, 2.6f) })
        {
            double lit = Brightness(on.bitmap, World(x, y)), dark = Brightness(off.bitmap, World(x, y));
            Assert.True(lit > 1.3 * dark + 15, $"the lamp's light at ({x}, {y}): {lit} on, {dark} off");
        }
    }

    [Fact]
    public void An_explosive_box_blows_up_in_a_fireball_that_lights_the_wall_and_leaves_a_scorch()
    {
        using var tmp = GameProcess.TempFolder();
        using var laterFolder = GameProcess.TempFolder();
        // The map is paused (P) once the box has come to rest, the box set off while paused, and the
        // pictures reached by single steps (the period key): both show a known game time however long
        // the window's frames take on a busy machine.
        string Blast(int steps)
        {
            var events = new List<string>
            {
                """{"frame": 2, "spawn": "TNTBox", "world": [0.5, 0.7]}""",
                """{"frame": 50, "key": "down", "name": "P"}""",
                """{"frame": 51, "key": "up", "name": "P"}""",
                """{"frame": 53, "pointer": "down", "world": [0.5, 0.65]}""",
                """{"frame": 54, "pointer": "up"}""",
                """{"frame": 56, "click": "UICanvas/RightButtons/TNTBoxButton"}""",
            };
            for (int i = 0; i < steps; i++)
            {
                events.Add($$"""{"frame": {{58 + 2 * i}}, "key": "down", "name": "."}""");
                events.Add($$"""{"frame": {{59 + 2 * i}}, "key": "up", "name": "."}""");
            }
            return "[" + string.Join(",\n", events) + "]";
        }
        const int MidSteps = 4, LaterSteps = 90;
        var midRun = WindowRun.Start(display, tmp, "NightStreet", frames: 60 + 2 * MidSteps, Blast(MidSteps));
        var laterRun = WindowRun.Start(display, laterFolder, "NightStreet", frames: 60 + 2 * LaterSteps, Blast(LaterSteps));
        using var mid = midRun.Finish();
        using var later = laterRun.Finish();

        // Mid-blast the fireball burns white and yellow where the box stood (the shake moves the view by
        // less than half a unit), and its flash lights the dark shop front between two street lamps; a
        // second and a half later both are gone and a scorch is left.
        var centre = World(0.5f, 0.65f);
        // The fireball's particles are scattered and the window's frames last as long as they take, so
        // the heart is a patch around the box's place, not one pixel.
        int fire = Pixels.Count(mid.bitmap, centre.x - 12, centre.y - 12, centre.x + 13, centre.y + 13,
            c => c.Red > 190 && c.Green > 150 && c.Red + c.Green + c.Blue > 500);
        Assert.True(fire > 60, $"only {fire} of 625 pixels around the box's place burn white and yellow");
        double wall = Brightness(mid.bitmap, World(3.7f, 3f)), wallLater = Brightness(later.bitmap, World(3.7f, 3f));
        Assert.True(wall > 1.3 * wallLater, $"the flash lights the wall: {wall} mid-blast, {wallLater} later");
        // The scorch hangs from where the box rested, which is a centimetre higher or lower with the
        // physics' contact skin: it is read where it is darkest on a short line down through it.
        double scorch = new[] { 0.05f, 0.1f, 0.15f }.Min(y => Brightness(later.bitmap, World(0.5f, y)));
        double pavement = Brightness(later.bitmap, World(0.5f + 2.8f, 0.1f));
        Assert.True(scorch < 0.7 * pavement, $"the scorch {scorch} beside the pavement {pavement}");
    }
}
