/*
 * Drives sliders, dropdowns and joysticks through simulated pointer and key input and checks their
 * values, events and open or held state. Each test puts one widget on a 1920×1080 canvas, where a
 * unit is a pixel, and listens to its change event where that matters. Window y counts from the
 * top, so a widget at canvas y 100 with height 40 has its middle at row 960.
 */
using System.Numerics;
using Ragyard.Platform.Input;
using Ragyard.Platform.Tests.Input;
using Ragyard.Platform.Tests.TestSupport;
using Ragyard.Platform.UI;
using static Ragyard.Platform.Tests.UI.UiTrees;

namespace Ragyard.Platform.Tests.UI;

public class WidgetTests
{
    static TestWorld World()
    {
        var w = new TestWorld();
        w.scene.input.SetScreenSize(1920, 1080);
        return w;
    }

    /// <summary>
    /// Steps once before returning, so the widget is laid out and can be pressed straight away. The
    /// widget is the canvas's only child, hence index 0.
    /// </summary>
    static T Widget<T>(TestWorld w, CodeTemplate widget) where T : class
    {
        var canvas = w.Spawn(Canvas().Child(widget));
        w.Step();
        return canvas.transform.GetChild(0).gameObject.GetComponent<T>()!;
    }

    // A 400×40 slider from x 100 to 500 at window row 1080 - 100 - 20: the handle travels x 120..480.
    [Theory]
    [InlineData(120f, false, 0f)]
    [InlineData(300f, false, 5f)]
    [InlineData(480f, false, 10f)]
    [InlineData(105f, false, 0f)]
    [InlineData(495f, false, 10f)]
    [InlineData(211f, true, 3f)]
    public void A_slider_takes_its_value_from_where_it_is_pressed(float x, bool whole, float expected)
    {
        // The value is (x − 120) / 360 of the range, held at the ends. For 211 that is 0.253 × 10
        // = 2.53, which rounds to 3 with whole numbers.
        using var w = World();
        var slider = Widget<Slider>(w, At("Slider", 100, 100, 400, 40).With<Slider>(s => { s.maxValue = 10f; s.wholeNumbers = whole; }));
        var heard = new List<float>();
        slider.onValueChanged.AddListener(() => heard.Add(slider.value));
        w.Press(x, 960);
        Assert.Equal(expected, slider.value, 3);
        // The slider starts at 0, so a press that gives 0 changes nothing and must not be
        // reported.
        Assert.Equal(expected == 0f ? 0 : 1, heard.Count);
    }

    [Fact]
    public void Dragging_a_slider_changes_the_value_and_reports_each_change()
    {
        using var w = World();
        var slider = Widget<Slider>(w, At("Slider", 100, 100, 400, 40).With<Slider>());
        var heard = new List<float>();
        slider.onValueChanged.AddListener(() => heard.Add(slider.value));
        w.Press(120, 960);
        w.MoveTo(210, 965);
        // Only x counts: row 900 is above the slider, yet the drag goes on. The repeated move
        // leaves the value alone and adds no report.
        w.MoveTo(300, 900);
        w.MoveTo(300, 900);
        w.Release();
        Assert.Equal([0.25f, 0.5f], heard);

        // Setting the value from code is limited to the default maximum of 1 and does notify,
        // which makes the third report. The quiet setter adds none.
        slider.value = 7f;
        Assert.Equal(1f, slider.value);
        slider.SetValueWithoutNotify(0.1f);
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void A_value_given_before_the_range_is_kept_once_the_range_is_known()
    {
        using var w = World();
        // Content may write "value" before "maxValue".
        var slider = Widget<Slider>(w, At("Slider", 0, 0, 100, 20).With<Slider>(s => { s.value = 40f; s.maxValue = 100f; }));
        // The default maximum is 1, so limiting the value for good when it was assigned would
        // leave 1 here.
        Assert.Equal(40f, slider.value);
    }

    [Fact]
    public void A_dropdown_opens_on_a_click_and_a_click_on_an_option_chooses_it()
    {
        using var w = World();
        // The box covers window rows 780..840; its options below are 60 pixels each.
        var dropdown = Widget<Dropdown>(w, At("Language", 100, 240, 300, 60).With<Dropdown>(d =>
        {
            d.options.AddRange(["English", "Deutsch", "Русский"]);
            d.value = 0;
        }));
        var heard = new List<int>();
        dropdown.onValueChanged.AddListener(() => heard.Add(dropdown.value));

        w.Tap(250, 810);
        Assert.True(dropdown.isOpen);
        Assert.Same(dropdown, w.scene.ui.openList);
        // The open list lies over everything and is UI.
        w.Hover(250, 940);
        Assert.True(w.scene.ui.IsPointerOverUI());
        // The options start at row 840, so (960 − 840) / 60 = 2: a tap right on the border belongs
        // to the lower option, the third.
        w.Tap(250, 960);
        Assert.False(dropdown.isOpen);
        Assert.Equal([2], heard);
        Assert.Equal("Русский", dropdown.captionText);

        // The list is opened twice more and closed by a tap elsewhere and by Escape. Neither way
        // changes the choice, so the list of reports stays as it was.
        w.Tap(250, 810);
        w.Tap(1500, 300);
        Assert.False(dropdown.isOpen);
        w.Tap(250, 810);
        w.scene.input.SetKey(Key.Escape, true);
        w.Step();
        Assert.False(dropdown.isOpen);
        // Shows that the UI took this Escape for the list, so other code can tell not to act on it
        // as well.
        Assert.True(w.scene.ui.escapeUsed);
        Assert.Equal([2], heard);
    }

    // A 200×200 joystick centred at window (300, 780); the handle travels 100 pixels.
    [Theory]
    [InlineData(300f, 780f, 0f, 0f)]
    [InlineData(305f, 777f, 0f, 0f)]
    [InlineData(350f, 780f, 0.5f, 0f)]
    [InlineData(300f, 680f, 0f, 1f)]
    [InlineData(300f, 980f, 0f, -1f)]
    [InlineData(600f, 780f, 1f, 0f)]
    [InlineData(400f, 680f, 0.7071f, 0.7071f)]
    public void A_joystick_reports_its_handle_in_minus_one_to_one_with_a_dead_centre(float x, float y, float h, float v)
    {
        using var w = World();
        var stick = Widget<Joystick>(w, At("Stick", 200, 200, 200, 200).With<Joystick>());
        // The press must begin inside the circle to take hold; only then may the pointer go beyond
        // it, as (600, 780) does. The offset is divided by 100, window y is flipped so that up is
        // positive, and the length is held to 1: (1, 1) becomes (0.7071, 0.7071). An offset of (5,
        // 3) pixels, about 0.06, falls in the dead centre.
        w.Press(300, 780);
        w.MoveTo(x, y);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Assert.True(stick.isHeld);
        w.Release();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.isHeld);
    }

    [Fact]
    public void A_joystick_is_pressed_only_inside_its_circle()
    {
        using var w = World();
        var stick = Widget<Joystick>(w, At("Stick", 200, 200, 200, 200).With<Joystick>());
        // The corner of the square is outside the circle.
        w.Press(205, 685);
        w.MoveTo(350, 780);
        Assert.False(stick.isHeld);
        Assert.Equal(0f, stick.Horizontal);
    }
}
