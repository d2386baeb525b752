/*
 * Guards against per-frame garbage: a UI with one or more of many widget kinds is stepped and
 * drawn until it settles, then 20 more frames must allocate zero bytes.
 */
using System.Numerics;
using Ragyard.Platform.Tests.Input;
using Ragyard.Platform.Tests.Rendering;
using Ragyard.Platform.Tests.TestSupport;
using Ragyard.Platform.UI;
using static Ragyard.Platform.Tests.UI.UiTrees;
using Ragyard.Tests;

namespace Ragyard.Platform.Tests.UI;

public class SteadyFrameTests
{
    [Fact]
    public void Dispatching_and_drawing_an_unchanged_ui_allocates_nothing()
    {
        using var w = new TestWorld();
        w.scene.input.SetScreenSize(1920, 1080);
        var canvas = Canvas();
        for (int i = 0; i < 12; i++)
            canvas.Child(At($"B{i}", 20 + i * 150, 900, 140, 80).With<Image>().With<Button>(b => b.tooltip = "Tip")
                .Child(Fill("Label").With<Text>(t => t.text = $"Кнопка {i}")));
        canvas.Child(At("Slider", 100, 100, 400, 40).With<Slider>());
        canvas.Child(At("Stick", 1500, 100, 200, 200).With<Joystick>());
        canvas.Child(At("Menu", 100, 300, 300, 60).With<Dropdown>(d => d.options.AddRange(["Один", "Два"])));
        canvas.Child(At("View", 600, 200, 400, 300).With<ScrollView>().Child(At("Content", 0, 0, 400, 900).With<Image>()));
        w.Spawn(canvas);
        // A recorder stores its calls and would allocate by itself, so drawing goes to a graphics
        // object without a record.
        var g = new NullGraphics(1920, 1080);
        // Rest on a button long enough for its tooltip, then measure.
        w.Hover(90, 140);
        for (int i = 0; i < 60; i++) { w.Step(); w.scene.ui.Draw(g); }
        // Proves that the tooltip is showing, so the measured frames include its work.
        Assert.Equal("Tip", w.scene.ui.visibleTooltip);
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 20; i++) { w.Step(); w.scene.ui.Draw(g); }
        }));
    }
}
