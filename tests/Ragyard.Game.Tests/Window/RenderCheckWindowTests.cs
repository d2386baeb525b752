using System.Numerics;
using Ragyard.Game.Tests.TestSupport;
using SkiaSharp;

namespace Ragyard.Game.Tests.Window;

/// <summary>
/// The RenderCheck scene photographed in a real 1280×720 window. Places are worked out from the scene:
/// its camera shows 5 units above and below the centre, so one world unit is 72 pixels and the world's
/// origin is at (640, 360); its canvas is laid out for 1920×1080, so canvas units are 2/3 of a pixel.
/// </summary>
[Collection("Window")]
public class RenderCheckWindowTests(VirtualDisplay display)
{
    static (int x, int y) World(float x, float y) => ((int)MathF.Round(640 + 72 * x), (int)MathF.Round(360 - 72 * y));

    static (int x, int y) Canvas(float x, float yFromTop) => ((int)MathF.Round(x * 2f / 3f), (int)MathF.Round(yFromTop * 2f / 3f));

    static SKColor At(SKBitmap b, (int x, int y) p) => b.GetPixel(p.x, p.y);

    static int Brightness(SKColor c) => c.Red + c.Green + c.Blue;

    /// <summary>Mean brightness of a 5×5 patch, so one antialiased pixel does not decide.</summary>
    static double Patch(SKBitmap b, (int x, int y) p)
    {
        double sum = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++) sum += Brightness(b.GetPixel(p.x + dx, p.y + dy));
        return sum / 25;
    }

    [Fact]
    public void The_window_shows_sorted_sprites_a_lamp_lit_night_both_texts_and_the_widgets()
    {
        using var tmp = GameProcess.TempFolder();
        using var shot = WindowRun.Screenshot(display, tmp, "RenderCheck", frames: 20);
        var b = shot.bitmap;
        Assert.Equal(1280, b.Width);
        Assert.Equal(720, b.Height);

        // Red (order 2) lies over blue (order 1); green (order 1, made after blue) over blue.
        var redOverBlue = At(b, World(-5.0f, -1.0f));
        Assert.True(redOverBlue.Red > 2 * redOverBlue.Blue && redOverBlue.Red > 2 * redOverBlue.Green, $"expected red, got {redOverBlue}");
        var greenOverBlue = At(b, World(-4.9f, -1.8f));
        Assert.True(greenOverBlue.Green > greenOverBlue.Red + 20 && greenOverBlue.Green > greenOverBlue.Blue + 20, $"expected green, got {greenOverBlue}");

        // The lamp's glow is brighter than the dim night around it: on the ground and in the air.
        double groundLit = Patch(b, World(4.6f, -4.2f)), groundDark = Patch(b, World(-1f, -4.2f));
        Assert.True(groundLit > 1.6 * groundDark, $"ground by the lamp {groundLit}, far from it {groundDark}");
        double airLit = Patch(b, World(4f, -1.4f)), airDark = Patch(b, World(0.5f, -1.2f));
        Assert.True(airLit > 1.6 * airDark, $"air by the lamp {airLit}, far from it {airDark}");

        // The text panel (canvas x 1110..1890, y 30..390 from the top) holds white Russian and yellow German letters.
        var (px0, py0) = Canvas(1140, 50);
        var (px1, pMid) = Canvas(1860, 210);
        var (_, py1) = Canvas(0, 380);
        int white = Pixels.Count(b, px0, py0, px1, pMid, c => c.Red > 200 && c.Green > 200 && c.Blue > 200);
        int yellow = Pixels.Count(b, px0, pMid, px1, py1, c => c.Red > 200 && c.Green > 170 && c.Blue < c.Red - 50);
        int area = (px1 - px0) * (pMid - py0);
        Assert.True(white > 300 && white < area / 3, $"{white} white text pixels of {area}");
        Assert.True(yellow > 300, $"{yellow} yellow text pixels");

        // The slider (canvas x 60..620, 956..1020 from the top) is filled to 0.6: blue before the handle, dark after.
        var fill = At(b, Canvas(180, 988));
        Assert.True(fill.Blue > 200 && fill.Blue > fill.Red + 80, $"slider fill {fill}");
        Assert.True(Brightness(At(b, Canvas(560, 988))) < 200, "the slider's track after the handle is dark");

        // The joystick's handle is a bright disc at the centre of its pad (canvas 1600..1860, 760..1020).
        double handle = Patch(b, Canvas(1730, 890)), ring = Patch(b, Canvas(1640, 890));
        Assert.True(handle > 500 && handle > ring + 100, $"joystick handle {handle}, pad {ring}");
    }

    [Fact]
    public void A_script_in_the_window_moves_the_joystick_and_opens_the_language_list()
    {
        using var tmp = GameProcess.TempFolder();
        // Script points are pixels of a 1280×720 view: the joystick's centre is at (1153, 593). The list
        // opens while the stick is held, as a press elsewhere would close it again.
        const string script = """
            [{"frame": 3, "pointer": "down", "screen": [1153, 593]},
             {"frame": 5, "pointer": "move", "screen": [1253, 593]},
             {"frame": 8, "click": "UICanvas/Language"}]
            """;
        using var shot = WindowRun.Screenshot(display, tmp, "RenderCheck", frames: 12, script);
        var b = shot.bitmap;

        // The handle followed the pointer to the right end of its travel (86 pixels of radius).
        double moved = Patch(b, Canvas(1730 + 130, 890)), centre = Patch(b, Canvas(1730, 890));
        Assert.True(moved > centre + 100, $"handle at the right {moved}, centre {centre}");

        // The open list below the box (canvas x 40..380, from 240 down, 80 per row) shows its seven labels.
        var (x0, y0) = Canvas(40, 245);
        var (x1, y1) = Canvas(380, 240 + 7 * 80);
        int letters = Pixels.Count(b, x0, y0, x1, y1, c => c.Red > 200 && c.Green > 200 && c.Blue > 200);
        Assert.True(letters > 500, $"{letters} letter pixels in the open list");
    }
}
