/*
 * Loads the RenderCheck scene from the content folder beside the test binaries and drives it
 * without a window. Load builds the world, scene and loop; each test runs a frame first, then
 * either records a render pass or feeds pointer input and runs further frames so the widgets
 * react.
 */
using System.Numerics;
using Ragyard.Platform.Content;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Loop;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;
using Ragyard.Platform.UI;

namespace Ragyard.Platform.Tests.Rendering;

/// <summary>The visual-check scene the window test photographs, run headless: its content binds and its widgets work.</summary>
public class RenderCheckSceneTests
{
    /// <summary>
    /// The world comes back along with the scene because the scene uses its services; the caller
    /// has to dispose it after the last frame.
    /// </summary>
    static (TestWorld w, Scene scene, GameLoop loop) Load()
    {
        var w = new TestWorld();
        var library = ContentLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content"), Ragyard.Game.GameAssembly.ComponentTypes());
        var scene = new Scene(w.services, library);
        Assert.True(scene.LoadSceneNow("RenderCheck"));
        return (w, scene, new GameLoop(scene));
    }

    [Fact]
    public void The_scene_draws_its_sprites_in_order_under_a_dim_light_with_a_lamp()
    {
        var (w, scene, loop) = Load();
        using var _ = w;
        loop.Frame(1f / 60f);
        var g = new RecordingGraphics();
        new SceneRenderer().Render(scene, g);

        // The tint names the square. Red is tested first, so a tint with both red and green high
        // counts as red, and whatever passes neither test counts as blue.
        var squares = g.Of("sprite").Where(c => c.sprite!.name == "square").Select(c => c.color.r > 0.8f ? "red" : c.color.g > 0.6f ? "green" : "blue").ToList();
        Assert.Equal(["blue", "green", "red"], squares);
        Assert.True(g.ambient.r < 0.5f, "the scene is dimmed");
        Assert.Equal(2, g.Of("light").Count());
        Assert.Contains(g.Of("text"), c => c.text.Contains("мягких"));
        Assert.Contains(g.Of("text"), c => c.text.Contains("Grüße"));
    }

    [Fact]
    public void Its_slider_and_joystick_answer_the_pointer()
    {
        var (w, scene, loop) = Load();
        using var _ = w;
        loop.Frame(1f / 60f);
        var canvas = ScriptPlayer.FindByPath(scene, "UICanvas")!;
        var slider = canvas.transform.Find("Slider")!.gameObject.GetComponent<Slider>()!;
        var stick = canvas.transform.Find("Joystick")!.gameObject.GetComponent<Joystick>()!;
        Assert.Equal(0.6f, slider.value, 4);

        var track = slider.gameObject.GetComponent<RectTransform>()!.screenRect;
        // The press lands half a track height in from the left edge, and the slider already reads
        // 0 there.
        scene.input.SetPointer(new Vector2(track.x + track.height / 2, track.center.Y), true);
        loop.Frame(1f / 60f);
        Assert.Equal(0f, slider.value, 3);
        // The release needs a frame of its own, so the slider lets go before the pointer goes down
        // on the joystick.
        scene.input.SetPointerHeld(false);
        loop.Frame(1f / 60f);

        var pad = stick.gameObject.GetComponent<RectTransform>()!.screenRect;
        scene.input.SetPointer(pad.center, true);
        loop.Frame(1f / 60f);
        // The drag ends a full pad width from the centre, twice the distance to the edge, yet the
        // axis reads 1 because it is limited.
        scene.input.MovePointer(pad.center + new Vector2(pad.width, 0));
        loop.Frame(1f / 60f);
        Assert.Equal(1f, stick.Horizontal, 3);
        Assert.True(scene.ui.IsPointerOverUI());
    }
}
