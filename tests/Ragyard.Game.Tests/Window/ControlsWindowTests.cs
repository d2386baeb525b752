using Ragyard.Game.Tests.TestSupport;
using SkiaSharp;

namespace Ragyard.Game.Tests.Window;

/// <summary>
/// The Park map in a real 1280×720 window, played through its on-screen controls by script: a ragdoll
/// dragged out and driven with the ragdoll buttons, the walk-speed slider and the jump button, the
/// camera set to follow it, then a crate dragged out, frozen and made scenery. The canvas is 1920×1080
/// units at 2/3 pixel each; the right-hand panel's columns sit 24 and 142 units in from the right edge.
/// </summary>
[Collection("Window")]
public class ControlsWindowTests(VirtualDisplay display)
{
    const string R = "UICanvas/RightButtons/RagdollButtons/", O = "UICanvas/RightButtons/ObjectsButtons/", B = "UICanvas/BottomControls/";

    static string Script()
    {
        var e = new List<string> { """{"frame": 3, "click": "UICanvas/TopLeftButtons/PeopleTab"}""", """{"frame": 8, "pointer": "down", "screen": [79, 180]}""" };
        void Drag(int start, int x, int y)
        {
            for (int i = 1; i <= 20; i++)
                e.Add($$"""{"frame": {{start + i}}, "pointer": "move", "screen": [{{79 + (x - 79) * i / 20}}, {{180 + (y - 180) * i / 20}}]}""");
            e.Add($$"""{"frame": {{start + 22}}, "pointer": "up"}""");
        }
        void Click(int frame, string path) => e.Add($$"""{"frame": {{frame}}, "click": "{{path}}"}""");
        Drag(8, 700, 390);
        Click(90, R + "FreezeButton");
        Click(95, R + "FreezeButton");
        Click(100, R + "TurnButton");
        Click(105, R + "WalkButton");
        Click(110, B + "SmallButtonForRagdollAutomaticWalkSlider");
        // The speed slider spans screen x 167..473 at y 484: a press at its middle.
        e.Add("""{"frame": 120, "pointer": "down", "screen": [320, 484]}""");
        e.Add("""{"frame": 122, "pointer": "up"}""");
        Click(130, B + "SmallButtonForRagdollJumpButton");
        Click(140, B + "RagdollJumpButton");
        Click(150, R + "FollowButton");
        Click(200, "UICanvas/TopLeftButtons/PropsTab");
        e.Add("""{"frame": 205, "pointer": "down", "screen": [79, 180]}""");
        Drag(205, 420, 390);
        Click(240, O + "FreezeButton");
        Click(250, O + "DecorationButton");
        Click(260, "UICanvas/TopLeftButtons/PropsTab");
        Click(262, B + "SmallButtonForDecorationSortingLayerButtons");
        // The pointer rests on the object group's turn button.
        e.Add("""{"frame": 270, "pointer": "move", "screen": [1229, 212]}""");
        return "[" + string.Join(",\n", e) + "]";
    }

    // The object group's tiles are brown, the ragdoll group's blue.
    static bool Brown(SKColor c) => c.Red > 90 && c.Red > c.Green + 25 && c.Green > c.Blue + 20;
    static bool Blue(SKColor c) => c.Blue > 110 && c.Blue > c.Red + 50 && c.Blue > c.Green + 15;
    static bool White(SKColor c) => c.Red > 225 && c.Green > 225 && c.Blue > 225;

    /// <summary>Screen rectangle of a tile of the right-hand panel, by column from the right and row from the top.</summary>
    static (int x0, int y0, int x1, int y1) Tile(int column, int row)
    {
        float right = 1920 - 24 - 118 * column, top = 148 + 118 * row;
        return ((int)((right - 104) * 2 / 3f) + 4, (int)(top * 2 / 3f) + 4, (int)(right * 2 / 3f) - 4, (int)((top + 104) * 2 / 3f) - 4);
    }

    [Fact]
    public void A_session_played_with_the_buttons_ends_with_the_object_panel_open_for_the_decorated_crate()
    {
        using var tmp = GameProcess.TempFolder();
        using (var services = Platform.GameServices.Open(Path.Combine(tmp.path, "data")))
        {
            services.preferences.SetInt("Human", 1);
            services.preferences.SetInt("Crate", 1);
        }
        using var shot = WindowRun.Screenshot(display, tmp, "Park", frames: 300, Script());
        var b = shot.bitmap;

        // Seven object buttons: four in the outer column, three in the inner one, each a brown tile with a white icon.
        foreach (var (column, row) in new[] { (0, 0), (0, 1), (0, 2), (0, 3), (1, 0), (1, 1), (1, 2) })
        {
            var (x0, y0, x1, y1) = Tile(column, row);
            int brown = Pixels.Count(b, x0, y0, x1, y1, Brown), white = Pixels.Count(b, x0, y0, x1, y1, White), blue = Pixels.Count(b, x0, y0, x1, y1, Blue);
            Assert.True(brown > 800 && white > 150 && blue < 30, $"tile ({column}, {row}): {brown} brown, {white} white, {blue} blue pixels");
        }
        // The hovered turn button is lit against the freeze button above it.
        var (hx0, hy0, hx1, hy1) = Tile(0, 1);
        var (fx0, fy0, fx1, fy1) = Tile(0, 0);
        Assert.True(Mean(b, hx0, hy0, hx1, hy1) > Mean(b, fx0, fy0, fx1, fy1) * 1.08, "the hovered button is not lit");

        // The gift countdown reads in its box left of the top row (white digits on a dark pill).
        Assert.True(Pixels.Count(b, 800, 20, 860, 60, White) > 40, "no countdown digits");
    }

    /// <summary>Mean brightness of the brown part of a tile.</summary>
    static double Mean(SKBitmap b, int x0, int y0, int x1, int y1)
    {
        double sum = 0; int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = b.GetPixel(x, y);
                if (!Brown(c)) continue;
                sum += c.Red + c.Green + c.Blue; n++;
            }
        return n == 0 ? 0 : sum / n;
    }
}
