/*
 * Checks where UI rectangles, wrapped text and sliced images end up in the window. Each test sets
 * the screen size, spawns a tree from the builders, runs a step so that layout happens, and then
 * reads rectangles back or draws into a recording graphics object. Canvas positions count up from
 * the lower-left corner while screen rectangles count down from the top, so most expected numbers
 * include a flip as well as the canvas scale.
 */
using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Tests.Rendering;
using Ragyard.Platform.Tests.TestSupport;
using Ragyard.Platform.UI;
using static Ragyard.Platform.Tests.UI.UiTrees;

namespace Ragyard.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Expected values are in window pixels. Take the bottom stretch at 1280×720, with scale 2/3
    /// and a 1920×1080 canvas: the width is (1920 − 100) × 2/3 = 1213.333, the height 120 × 2/3 =
    /// 80, and the top is 720 − 30 × 2/3 − 80 = 620. On a stretched axis the size is added to the
    /// anchored span, so a negative size makes margins.
    /// </summary>
    public static TheoryData<string, int, int, float[], float[]> Cases => new()
    {
        // name, window, rect as (anchorMin, anchorMax, pivot, size, position), expected screen rect (x, y, w, h)
        { "top-left corner at the reference size", 1920, 1080, [0, 1, 0, 1, 0, 1, 300, 100, 40, -40], [40, 40, 300, 100] },
        { "top-left corner scaled to 1280×720", 1280, 720, [0, 1, 0, 1, 0, 1, 300, 100, 40, -40], [26.667f, 26.667f, 200, 66.667f] },
        { "bottom-right corner in a wide window", 2560, 1080, [1, 0, 1, 0, 1, 0, 200, 200, -60, 60], [2300, 820, 200, 200] },
        { "centre in a tall window", 1080, 1920, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 400, 200, 0, 0], [427.5f, 903.75f, 225, 112.5f] },
        { "stretched along the bottom with margins", 1280, 720, [0, 0, 1, 0, 0.5f, 0, -100, 120, 0, 30], [33.333f, 620, 1213.333f, 80] },
        { "stretched over everything", 1600, 900, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 1600, 900] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_size_and_position_place_the_rectangle_at_any_window_size(string name, int width, int height, float[] r, float[] expected)
    {
        // The name only labels the case in the test output; the discard marks it as used.
        _ = name;
        using var w = new TestWorld();
        w.scene.input.SetScreenSize(width, height);
        var o = w.Spawn(Canvas().Child(Rect("Box", new(r[0], r[1]), new(r[2], r[3]), new(r[4], r[5]), new(r[6], r[7]), new(r[8], r[9]))));
        w.Step();
        var rect = o.transform.Find("Box")!.gameObject.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(expected[0], rect.x, 2);
        Assert.Equal(expected[1], rect.y, 2);
        Assert.Equal(expected[2], rect.width, 2);
        Assert.Equal(expected[3], rect.height, 2);
    }

    [Fact]
    public void Children_are_placed_inside_their_parent_and_plain_objects_pass_the_parent_through()
    {
        using var w = new TestWorld();
        w.scene.input.SetScreenSize(1920, 1080);
        // Group has no RectTransform of its own, so Corner must anchor to Panel's top-right corner
        // through it.
        var root = w.Spawn(Canvas()
            .Child(At("Panel", 100, 100, 800, 400)
                .Child(new CodeTemplate("Group")
                    .Child(Rect("Corner", Vector2.One, Vector2.One, Vector2.One, new(50, 50), new(-10, -10))))));
        w.Step();
        var corner = root.transform.Find("Panel")!.Find("Group")!.Find("Corner")!.gameObject.GetComponent<RectTransform>()!;
        // The panel spans x 100..900 and, from the top, y 580..980 of the 1080-high window.
        Assert.Equal(new ScreenRect(840, 590, 50, 50), corner.screenRect);
        // The canvas rectangle keeps y from the bottom: Corner's top is 500 − 10 = 490, so its
        // lower edge is 440.
        Assert.Equal(new Vector4(840, 440, 50, 50), corner.canvasRect);
    }

    /// <summary>
    /// 960×1080 tells the modes apart: the width ratio to 1920×1080 is 0.5 and the height ratio is
    /// 1. Fit takes the smaller one, and 2560×1080 shows that it does so when the height is the
    /// limit too.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.Fit, 2560, 1080, 1f)]
    [InlineData(CanvasScaleMode.Fit, 960, 1080, 0.5f)]
    [InlineData(CanvasScaleMode.MatchHeight, 960, 1080, 1f)]
    [InlineData(CanvasScaleMode.MatchWidth, 960, 1080, 0.5f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 640, 480, 1f)]
    public void Canvas_scale_follows_its_mode(CanvasScaleMode mode, int width, int height, float scale)
    {
        using var w = new TestWorld();
        w.scene.input.SetScreenSize(width, height);
        var canvas = w.Spawn(Canvas(mode: mode)).GetComponent<Canvas>()!;
        w.Step();
        Assert.Equal(scale, canvas.scaleFactor, 4);
        // The canvas size is the window divided by the scale, so 960×1080 at 0.5 gives 1920×2160
        // units, not the reference size.
        Assert.Equal(new Vector2(width / scale, height / scale), canvas.size);
    }

    [Fact]
    public void Texts_wrap_to_their_rectangle_and_align_inside_it()
    {
        using var w = new TestWorld();
        w.scene.input.SetScreenSize(1920, 1080);
        // The label's top is at canvas y 880 + 200 = 1080, the window's top edge, which is why the
        // first line must start at y 0. The whole text would be 130 pixels wide, so it has to
        // break within 100.
        w.Spawn(Canvas().Child(At("Label", 0, 880, 100, 200).With<Text>(t =>
        {
            t.text = "one two three";
            t.fontSize = 20;
            t.alignment = TextAnchor.UpperRight;
        })));
        w.Step();
        var g = new RecordingGraphics(1920, 1080);
        w.scene.ui.Draw(g);
        var lines = g.Of("text").ToList();
        Assert.Equal(["one two", "three"], lines.Select(l => l.text));
        // Right-aligned in x 0..100: 70 and 50 pixels wide at 10 px per glyph.
        Assert.Equal(30f, lines[0].rect.x);
        Assert.Equal(50f, lines[1].rect.x);
        Assert.Equal(0f, lines[0].rect.y);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_its_middle()
    {
        using var w = new TestWorld();
        w.scene.input.SetScreenSize(1280, 720);
        var panel = new Sprite("panel", "sprites/panel.svg", 100, new Vector2(0.5f), 100, 100);
        w.Spawn(Canvas().Child(At("Panel", 0, 0, 900, 300).With<Image>(i => { i.sprite = panel; i.sliceBorder = 15; })));
        w.Step();
        var g = new RecordingGraphics(1280, 720);
        w.scene.ui.Draw(g);
        var parts = g.Of("part").Select(c => c.quad).ToList();
        Assert.Equal(9, parts.Count);
        // 15 picture pixels are 15 canvas units, 10 window pixels at 1280×720, whatever the panel's size.
        Assert.Equal(10f, parts[0].bottomRight.X - parts[0].bottomLeft.X, 3);
        Assert.Equal(10f, parts[0].bottomLeft.Y - parts[0].topLeft.Y, 3);
        // The nine parts run row by row, so index 4 is the middle. The panel is 900 × 2/3 = 600
        // pixels wide, and the two 10-pixel borders leave 580.
        Assert.Equal(600f - 20f, parts[4].bottomRight.X - parts[4].bottomLeft.X, 3);
    }
}
