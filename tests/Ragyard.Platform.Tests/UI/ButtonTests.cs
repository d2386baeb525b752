/*
 * Checks how a UI button answers the pointer, its shortcut key, direct calls and scripted input.
 * Setup builds a world with one button on a canvas and attaches listeners that write "press",
 * "release" and "click" to a list. The tests then feed input, step frames where needed, and
 * compare the whole list, so a missing, repeated or misplaced event fails.
 */
using System.Numerics;
using Ragyard.Platform.Input;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.Input;
using Ragyard.Platform.Tests.Rendering;
using Ragyard.Platform.Tests.TestSupport;
using Ragyard.Platform.UI;
using static Ragyard.Platform.Tests.UI.UiTrees;

namespace Ragyard.Platform.Tests.UI;

public class ButtonTests
{
    // At the reference size one canvas unit is one pixel: the button covers x 100..400, y 780..880 of the window.
    static (TestWorld w, Button button, Image image, List<string> log) Setup(Action<Button>? setup = null)
    {
        // The vertical range comes from counting up from the bottom: 1080 - 200 = 880 is the lower
        // edge and 880 - 100 = 780 the upper one. The point (250, 830) used by the tests is the
        // button's centre.
        var w = new TestWorld();
        w.scene.input.SetScreenSize(1920, 1080);
        var canvas = w.Spawn(Canvas().Child(At("Button", 100, 200, 300, 100).With<Image>().With<Button>(setup)));
        w.Step();
        var o = canvas.transform.Find("Button")!.gameObject;
        var button = o.GetComponent<Button>()!;
        var log = new List<string>();
        // Listeners are attached after the first frame, so the lists hold just what the test
        // itself causes.
        button.onPress.AddListener(() => log.Add("press"));
        button.onRelease.AddListener(() => log.Add("release"));
        button.onClick.AddListener(() => log.Add("click"));
        return (w, button, o.GetComponent<Image>()!, log);
    }

    [Fact]
    public void A_click_presses_releases_and_clicks_in_that_order_and_tints_each_state()
    {
        var (w, button, image, log) = Setup();
        using var _ = w;
        Assert.Equal(button.normalColor, image.stateTint);
        w.Hover(250, 830);
        Assert.True(button.isHovered);
        Assert.Equal(button.highlightedColor, image.stateTint);
        Assert.True(w.scene.ui.pointerOverClickable);

        w.Press(250, 830);
        Assert.Equal(["press"], log);
        Assert.Equal(button.pressedColor, image.stateTint);
        w.Release();
        Assert.Equal(["press", "release", "click"], log);
        // The pointer is still over the button after the release, so the tint goes back to
        // highlighted and not to normal.
        Assert.Equal(button.highlightedColor, image.stateTint);
    }

    [Fact]
    public void Releasing_away_from_the_button_releases_without_a_click()
    {
        var (w, _, _, log) = Setup();
        using var _w = w;
        w.Press(250, 830);
        // This point is outside the button both across and down, so the release that follows does
        // not end on it.
        w.MoveTo(900, 500);
        w.Release();
        Assert.Equal(["press", "release"], log);
    }

    [Fact]
    public void A_button_that_is_not_interactable_takes_no_clicks_but_still_blocks_the_world()
    {
        var (w, button, image, log) = Setup(b => b.interactable = false);
        using var _ = w;
        w.Tap(250, 830);
        Assert.Empty(log);
        Assert.False(button.Click());
        Assert.Equal(button.disabledColor, image.stateTint);
        w.Hover(250, 830);
        // The disabled button still counts as UI under the pointer, though not as something
        // clickable; the two answers are separate.
        Assert.True(w.scene.ui.IsPointerOverUI());
        Assert.False(w.scene.ui.pointerOverClickable);

        button.interactable = true;
        // The list was empty until now, so the three events come from this one call, without any
        // pointer input.
        Assert.True(button.Click());
        Assert.Equal(["press", "release", "click"], log);
    }

    /// <summary>
    /// The first move of 4 pixels stays under the threshold and fires nothing. The next one starts
    /// the drag and reports 274 - 254 = 20, the step since the last move and not the 24 since the
    /// press; the last reports 300 - 274 = 26. A click still follows, because x = 300 is inside the
    /// button.
    /// </summary>
    [Fact]
    public void Moving_past_the_threshold_fires_the_drag_events()
    {
        var (w, button, _, log) = Setup();
        using var _ = w;
        button.onBeginDrag.AddListener(() => log.Add("begin"));
        button.onDrag.AddListener(() => log.Add($"drag {button.dragDelta.X}"));
        button.onEndDrag.AddListener(() => log.Add("end"));

        w.Press(250, 830);
        w.MoveTo(254, 830);
        Assert.Equal(["press"], log);
        w.MoveTo(274, 830);
        w.MoveTo(300, 830);
        w.Release();
        Assert.Equal(["press", "begin", "drag 20", "drag 26", "end", "release", "click"], log);
    }

    [Fact]
    public void The_shortcut_clicks_and_the_tooltip_names_it_after_a_rest()
    {
        var (w, button, _, log) = Setup(b => { b.shortcut = Key.F; b.tooltip = "Freeze"; });
        using var _ = w;
        w.scene.input.SetKey(Key.F, true);
        w.Step();
        w.scene.input.SetKey(Key.F, false);
        w.Step();
        Assert.Equal(["press", "release", "click"], log);

        w.Hover(250, 830);
        Assert.Equal("", w.scene.ui.visibleTooltip);
        // Turns the delay into frames at 60 a second; the two extra frames cover the fraction cut
        // off by the cast and the frame on which the tooltip appears.
        w.Step((int)(UiSystem.TooltipDelay * 60) + 2);
        Assert.Equal("Freeze (F)", w.scene.ui.visibleTooltip);
        var g = new RecordingGraphics(1920, 1080);
        w.scene.ui.Draw(g);
        // Checks that the text is really drawn, beyond being reported by the property.
        Assert.Contains(g.Of("text"), c => c.text == "Freeze (F)");
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("not interactable")]
    public void A_button_that_goes_away_while_held_releases_once_without_a_click(string how)
    {
        var (w, button, _, log) = Setup();
        using var _w = w;
        w.Press(250, 830);
        if (how == "hidden") button.gameObject.SetActive(false);
        else button.interactable = false;
        // The frame gives the button a chance to notice the change. The pointer's own release
        // comes afterwards and must not add a second "release".
        w.Step();
        w.Release();
        Assert.Equal(["press", "release"], log);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_held_shortcut_holds_the_button_until_the_key_comes_up()
    {
        var (w, button, _, log) = Setup(b => { b.shortcut = Key.X; b.holdShortcut = true; });
        using var _ = w;
        w.scene.input.SetKey(Key.X, true);
        // Five frames with the key down must give one press, not one for each frame.
        w.Step(5);
        Assert.Equal(["press"], log);
        Assert.True(button.isPressed);
        w.scene.input.SetKey(Key.X, false);
        w.Step();
        Assert.Equal(["press", "release", "click"], log);

        // Hidden while the key is down, it is released there and then, and the key coming up does nothing more.
        log.Clear();
        w.scene.input.SetKey(Key.X, true);
        w.Step();
        button.gameObject.SetActive(false);
        w.Step();
        w.scene.input.SetKey(Key.X, false);
        w.Step();
        Assert.Equal(["press", "release"], log);
    }

    [Fact]
    public void The_script_player_clicks_a_button_by_its_path()
    {
        var (w, _, _, log) = Setup();
        using var _ = w;
        var script = Hosting.InputScript.Parse("""[{"frame": 3, "click": "UICanvas/Button"}]""", "test");
        var player = new Hosting.ScriptPlayer(script, w.scene);
        // No loop frame is stepped here, so this single call for frame 3, the frame named in the
        // script, has to deliver the whole click.
        player.Feed(w.scene.input, 3);
        Assert.Equal(["press", "release", "click"], log);
    }
}
