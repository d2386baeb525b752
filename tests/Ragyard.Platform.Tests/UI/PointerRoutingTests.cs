/*
 * Exercises how the UI decides who gets the pointer and the shortcut keys: stacking order, press
 * ownership, clipping, scrolling, cutouts and modal canvases. The tests spawn canvases, step once
 * so that the rectangles exist, then either ask for the element at a point or play presses, drags
 * and keys and count clicks. Some also draw into a recorder to check that what is visible agrees
 * with what can be hit.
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

public class PointerRoutingTests
{
    /// <summary>
    /// At 1920×1080 the canvas scale is 1, so canvas units equal pixels and only y is flipped:
    /// canvas y 150 is window y 930. The caller disposes the world.
    /// </summary>
    static TestWorld World()
    {
        var w = new TestWorld();
        w.scene.input.SetScreenSize(1920, 1080);
        return w;
    }

    /// <summary>
    /// Gives the name of the hit object, or null when the point belongs to the world. It reads the
    /// current layout, so step the world after changing a tree.
    /// </summary>
    static string? Hit(TestWorld w, float x, float y) => w.scene.ui.Raycast(new Vector2(x, y))?.name;

    [Fact]
    public void The_top_most_element_that_takes_pointers_is_hit()
    {
        using var w = World();
        w.Spawn(Canvas("Back", order: 0).Child(At("Panel", 0, 0, 1000, 1000).With<Image>()));
        w.Spawn(Canvas("Front", order: 5)
            .Child(At("Badge", 100, 100, 200, 200).With<Image>())
            .Child(At("Caption", 100, 100, 200, 200).With<Text>(t => t.text = "lets the pointer through"))
            .Child(At("Hidden", 500, 500, 200, 200).With<Image>().Inactive())
            .Child(At("Ghost", 600, 100, 200, 200).With<Image>(i => i.raycastTarget = false)));
        w.Step();
        // Badge and Caption cover the same square and Caption comes later, yet the text does not
        // take the hit. The next two points lie on Hidden and Ghost, so the hit falls through to
        // the canvas behind.
        Assert.Equal("Badge", Hit(w, 150, 930));
        Assert.Equal("Panel", Hit(w, 550, 530));
        Assert.Equal("Panel", Hit(w, 650, 930));
        Assert.Null(Hit(w, 1500, 200));
    }

    [Fact]
    public void A_press_over_the_ui_is_the_uis_until_it_is_released()
    {
        using var w = World();
        w.Spawn(Canvas().Child(At("Panel", 0, 0, 400, 400).With<Image>()));
        w.Step();
        w.Hover(1000, 300);
        Assert.False(w.scene.ui.IsPointerOverUI());
        w.Press(200, 900);
        Assert.True(w.scene.ui.IsPointerOverUI());
        Assert.Same(w.scene.ui, w.scene.input.pointerOwner);
        // Dragged off the panel, the press stays the UI's, through its release frame.
        w.MoveTo(1000, 300);
        Assert.True(w.scene.ui.IsPointerOverUI());
        w.Release();
        // The flag must outlast the release, so that code running in that frame still sees the
        // press as the UI's. The next step clears it.
        Assert.True(w.scene.ui.pressStartedOnUI);
        w.Step();
        Assert.False(w.scene.ui.IsPointerOverUI());
    }

    [Fact]
    public void A_scroll_view_clips_its_content_for_drawing_and_for_the_pointer()
    {
        using var w = World();
        var canvas = w.Spawn(Canvas().Child(At("View", 100, 100, 400, 300)
            .With<ScrollView>()
            .Child(Rect("Content", new(0, 1), new(1, 1), new(0, 1), new(0, 900), Vector2.Zero)
                .Child(Rect("Row0", new(0, 1), new(1, 1), new(0, 1), new(0, 100), Vector2.Zero).With<Image>().With<Button>())
                .Child(Rect("Row5", new(0, 1), new(1, 1), new(0, 1), new(0, 100), new(0, -500)).With<Image>().With<Button>()))));
        // The content is a reference to a spawned object, so it can be set only after spawning,
        // and before the step that lays out and clips.
        canvas.transform.Find("View")!.gameObject.GetComponent<ScrollView>()!.content =
            canvas.transform.Find("View")!.Find("Content")!.gameObject.GetComponent<RectTransform>();
        w.Step();

        // The view spans window rows 680..980; Row5 lies at 1180..1280, below it: clipped away.
        Assert.Equal("Row0", Hit(w, 300, 700));
        Assert.NotEqual("Row5", Hit(w, 300, 1200));
        var g = new RecordingGraphics(1920, 1080);
        w.scene.ui.Draw(g);
        // Exactly one clip, equal to the view's rectangle, and an unclip as the last call: the
        // clip must be closed, or it would cut whatever is drawn later.
        var clip = Assert.Single(g.Of("clip"));
        Assert.Equal(new ScreenRect(100, 680, 400, 300), clip.rect);
        Assert.Equal("unclip", g.calls[^1].kind);
    }

    [Fact]
    public void Dragging_in_a_scroll_view_scrolls_within_the_content_and_a_tap_still_clicks()
    {
        using var w = World();
        var canvas = w.Spawn(Canvas().Child(At("View", 100, 100, 400, 300)
            .With<ScrollView>()
            .Child(Rect("Content", new(0, 1), new(1, 1), new(0, 1), new(0, 900), Vector2.Zero)
                .Child(Rect("Row0", new(0, 1), new(1, 1), new(0, 1), new(0, 100), Vector2.Zero).With<Image>().With<Button>()))));
        var viewObject = canvas.transform.Find("View")!.gameObject;
        var view = viewObject.GetComponent<ScrollView>()!;
        var content = viewObject.transform.Find("Content")!.gameObject.GetComponent<RectTransform>()!;
        view.content = content;
        var row = content.transform.Find("Row0")!.gameObject.GetComponent<Button>()!;
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);
        w.Step();

        // The tap comes first, while the content is unscrolled and Row0 covers window rows
        // 680..780.
        w.Tap(300, 700);
        Assert.Equal(1, clicks);

        // Up by 250 pixels on the row: the view scrolls, the row does not click.
        w.Press(300, 950);
        w.MoveTo(300, 800);
        w.MoveTo(300, 700);
        w.Release();
        Assert.Equal(1, clicks);
        // The content hangs from its top edge, so a positive y moves it up. At scale 1 the drag
        // from 950 to 700 becomes 250 units.
        Assert.Equal(250f, content.anchoredPosition.Y, 2);

        // Far past the end: it stops with the content's bottom at the view's bottom (900 − 300).
        w.Press(300, 950);
        w.MoveTo(300, 100);
        w.Release();
        Assert.Equal(600f, content.anchoredPosition.Y, 2);
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);

        w.Hover(300, 800);
        w.scene.input.AddScroll(2);
        w.Step();
        // Positive scroll goes back towards the top, by the sensitivity for each notch. Starting
        // from the end leaves room for the move to show.
        Assert.Equal(600f - 2 * view.scrollSensitivity, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_cutout_dims_and_blocks_everything_but_its_hole_where_the_pointer_and_the_keys_get_through()
    {
        using var w = World();
        var canvas = w.Spawn(Canvas()
            .Child(At("Freeze", 100, 100, 200, 100).With<Image>().With<Button>(b => b.shortcut = Key.F))
            .Child(At("Spawn", 600, 100, 200, 100).With<Image>().With<Button>(b => b.shortcut = Key.S))
            .Child(Fill("Tutorial").With<Cutout>(c => c.padding = 10)));
        var freeze = canvas.transform.Find("Freeze")!.gameObject;
        // The hole follows another object's rectangle, so it is linked after spawning. Freeze
        // covers x 100..300 and window rows 880..980; the padding of 10 widens the hole to 90..310
        // and 870..990.
        canvas.transform.Find("Tutorial")!.gameObject.GetComponent<Cutout>()!.hole = freeze.GetComponent<RectTransform>();
        int frozen = 0, spawned = 0;
        freeze.GetComponent<Button>()!.onClick.AddListener(() => frozen++);
        canvas.transform.Find("Spawn")!.gameObject.GetComponent<Button>()!.onClick.AddListener(() => spawned++);
        w.Step();

        w.Tap(200, 930);
        w.Tap(700, 930);
        Assert.Equal((1, 0), (frozen, spawned));
        // Outside the hole the overlay is UI, even over empty world.
        Assert.Equal("Tutorial", Hit(w, 1500, 300));
        // Inside the hole but off the button (the padding), the pointer reaches the world.
        Assert.Null(Hit(w, 95, 930));
        // The keys reach the button in the hole and no other.
        foreach (var key in new[] { Key.F, Key.S })
        {
            // Each key is held for one step and released for another, so that the next key starts
            // from a clean state.
            w.scene.input.SetKey(key, true);
            w.Step();
            w.scene.input.SetKey(key, false);
            w.Step();
        }
        // Freeze has one click from the tap and one from its key; Spawn was refused both.
        Assert.Equal((2, 0), (frozen, spawned));

        var g = new RecordingGraphics(1920, 1080);
        w.scene.ui.Draw(g);
        // The dimming is picked out by its colour, since other rectangles may be drawn too. Four
        // pieces surround the hole instead of one covering it, so no piece may contain a point
        // inside.
        var dims = g.Of("rect").Where(c => c.color == new Color(0f, 0f, 0f, 0.62f)).ToList();
        Assert.Equal(4, dims.Count);
        Assert.DoesNotContain(dims, d => d.rect.Contains(new Vector2(200, 930)));
        Assert.Contains(dims, d => d.rect.Contains(new Vector2(700, 930)));
    }

    [Fact]
    public void A_widget_that_goes_away_mid_press_loses_the_press_quietly()
    {
        using var w = World();
        var canvas = w.Spawn(Canvas().Child(At("Button", 100, 100, 200, 100).With<Image>().With<Button>()));
        w.Step();
        var o = canvas.transform.Find("Button")!.gameObject;
        var button = o.GetComponent<Button>()!;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        w.Press(200, 930);
        // The button goes while the pointer is still down, and the step lets the UI notice before
        // the release. The release happens where the button was, so a press that was kept would
        // show up as a click.
        o.SetActive(false);
        w.Step();
        w.Release();
        Assert.Equal(0, clicks);
        Assert.False(button.isPressed);
    }
    [Fact]
    public void A_modal_canvas_takes_the_pointer_and_the_shortcuts_from_everything_below_it_while_it_shows()
    {
        using var w = World();
        var map = w.Spawn(Canvas("Map", order: 0).Child(At("Delete", 100, 100, 200, 100).With<Image>().With<Button>(b => b.shortcut = Key.Delete)));
        var ad = w.Spawn(Canvas("Ad", order: 10).Child(At("Close", 1700, 900, 100, 100).With<Image>().With<Button>(b => b.shortcut = Key.Escape)));
        // Set before the first step, so the canvas is modal from the first frame that handles
        // input.
        ad.GetComponent<Canvas>()!.modal = true;
        int deletes = 0, closes = 0;
        map.transform.Find("Delete")!.gameObject.GetComponent<Button>()!.onClick.AddListener(() => deletes++);
        ad.transform.Find("Close")!.gameObject.GetComponent<Button>()!.onClick.AddListener(() => closes++);
        w.Step();

        void Keys(Key key)
        {
            w.scene.input.SetKey(key, true);
            w.Step();
            w.scene.input.SetKey(key, false);
            w.Step();
        }

        // The modal canvas draws nothing over the button or the empty world, and still both are its.
        w.Tap(200, 930);
        Keys(Key.Delete);
        // With no element under the point, the hit is the modal canvas's own object.
        Assert.Equal("Ad", Hit(w, 1000, 300));
        w.Press(1000, 300);
        Assert.True(w.scene.ui.IsPointerOverUI());
        w.Release();
        w.Tap(1750, 130);
        Keys(Key.Escape);
        // Close counts twice, for the tap at window (1750, 130) and for Escape. Delete got neither
        // its tap nor its key.
        Assert.Equal((0, 2), (deletes, closes));

        // Once the modal canvas is inactive the same tap and key reach Delete, and empty world is
        // no longer UI.
        ad.SetActive(false);
        w.Step();
        w.Tap(200, 930);
        Keys(Key.Delete);
        Assert.Null(Hit(w, 1000, 300));
        Assert.Equal((2, 2), (deletes, closes));
    }
}
