/*
 * Checks the components that move or zoom a camera: drag pan, chase, wheel zoom and shake. Each
 * test spawns a camera of size 5 with one of them, steps once so that it is running, feeds input
 * or calls it, and steps on. Results are read from the camera's position, size or shake offset, or
 * by asking which world point lies under a pixel.
 */
using System.Numerics;
using Ragyard.Platform.Input;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Tests.TestSupport;
using Ragyard.Platform.UI;
using static Ragyard.Platform.Tests.UI.UiTrees;

namespace Ragyard.Platform.Tests.Input;

public class CameraBehaviourTests
{
    /// <summary>
    /// The extra components go onto the camera's own object, before it is spawned.
    /// </summary>
    static Camera Spawn(TestWorld w, Action<CodeTemplate>? extra = null)
    {
        var t = new CodeTemplate("Camera").With<Camera>(c => c.orthographicSize = 5);
        extra?.Invoke(t);
        return w.Spawn(t).GetComponent<Camera>()!;
    }

    static Vector2 World(Camera c, float x, float y)
    {
        var p = c.ScreenToWorldPoint(new Vector2(x, y));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Drag_to_pan_keeps_the_grabbed_world_point_under_the_pointer()
    {
        using var w = new TestWorld();
        var cam = Spawn(w, t => t.With<CameraDragPan>());
        w.Step();
        // Must be read before the drag: once the view moves, the same pixel shows another world
        // point.
        var grabbed = World(cam, 400, 300);
        w.Press(400, 300);
        w.MoveTo(700, 100);
        // The second move turns back down the screen, so the grabbed point must hold through a
        // change of direction and not just along one line.
        w.MoveTo(900, 500);
        Assert.True(cam.gameObject.GetComponent<CameraDragPan>()!.isPanning);
        var under = World(cam, 900, 500);
        Assert.Equal(grabbed.X, under.X, 3);
        Assert.Equal(grabbed.Y, under.Y, 3);
        w.Release();
        var resting = cam.transform.position;
        w.MoveTo(100, 100);
        Assert.Equal(resting, cam.transform.position);
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("pressed on the UI")]
    public void Panning_stays_still_when_it_is_off_or_the_press_is_the_uis(string why)
    {
        using var w = new TestWorld();
        // Each case leaves a single obstacle. With the pan off, the panel lets the pointer
        // through; with the pan on, the panel catches it.
        var cam = Spawn(w, t => t.With<CameraDragPan>(p => p.enabled = why != "switched off"));
        w.Spawn(Canvas().Child(At("Panel", 0, 0, 1920, 1080).With<Image>(i => i.raycastTarget = why == "pressed on the UI")));
        w.Step();
        w.Press(400, 300);
        w.MoveTo(700, 100);
        Assert.Equal(Vector3.Zero, cam.transform.position);
    }

    [Fact]
    public void The_chase_glides_toward_its_destination_only_while_one_is_set_and_it_is_on()
    {
        using var w = new TestWorld();
        var cam = Spawn(w, t => t.With<CameraChase>(c => c.smoothTime = 0.2f));
        var chase = cam.gameObject.GetComponent<CameraChase>()!;
        w.Step();
        for (int i = 0; i < 60; i++)
        {
            chase.SetDestination(new Vector2(10, 4));
            w.Step();
        }
        // One second of exponential glide closes all but e^(−1 s / 0.2 s) of the gap.
        var p = cam.transform.position;
        // e^-5 is about 0.0067, so the camera should stand near (9.93, 3.97), just short of (10,
        // 4).
        float left = MathF.Exp(-5f);
        Assert.Equal(10f * (1f - left), p.X, 3);
        Assert.Equal(4f * (1f - left), p.Y, 3);

        chase.ClearDestination();
        w.Step(30);
        Assert.Equal(p, cam.transform.position);

        chase.enabled = false;
        // Set while the chase is off, so a destination alone must not move the camera.
        chase.SetDestination(new Vector2(-10, 0));
        w.Step(30);
        Assert.Equal(p, cam.transform.position);
    }

    [Fact]
    public void The_wheel_zooms_toward_the_pointer_within_the_limits()
    {
        using var w = new TestWorld();
        var cam = Spawn(w, t => t.With<CameraWheelZoom>(z => { z.minSize = 2; z.maxSize = 8; z.zoomPerNotch = 1.25f; }));
        w.Step();
        var aimed = World(cam, 1000, 200);
        w.scene.input.MovePointer(new Vector2(1000, 200));
        w.scene.input.AddScroll(1);
        w.Step();
        // One notch divides the size by zoomPerNotch: 5 / 1.25 = 4.
        Assert.Equal(4f, cam.orthographicSize, 4);
        var still = World(cam, 1000, 200);
        Assert.Equal(aimed.X, still.X, 3);
        Assert.Equal(aimed.Y, still.Y, 3);

        // Unlimited, ten notches would give 4 / 1.25^10, about 0.43, and thirty back would go far
        // beyond 8. Both must stop exactly at the limits.
        w.scene.input.AddScroll(10);
        w.Step();
        Assert.Equal(2f, cam.orthographicSize);
        w.scene.input.AddScroll(-30);
        w.Step();
        Assert.Equal(8f, cam.orthographicSize);
    }

    [Fact]
    public void The_wheel_over_the_ui_does_not_zoom()
    {
        using var w = new TestWorld();
        var cam = Spawn(w, t => t.With<CameraWheelZoom>());
        w.Spawn(Canvas().Child(At("Panel", 0, 0, 1920, 1080).With<Image>()));
        w.Step();
        // The pointer has to be over the panel before the scroll arrives.
        w.Hover(300, 300);
        w.scene.input.AddScroll(3);
        w.Step();
        Assert.Equal(5f, cam.orthographicSize);
    }

    [Fact]
    public void A_shake_from_its_settings_moves_the_view_then_settles_and_repeats_exactly()
    {
        List<Vector2> Run()
        {
            // Each run has a world of its own, so equal lists mean the shake depends on nothing
            // left over from an earlier one.
            using var w = new TestWorld();
            var cam = Spawn(w, t => t.With<CameraShake>(s => s.settings = new CameraShakeSettings { duration = 0.5f, strength = 0.4f, frequency = 20f }));
            w.Step();
            cam.gameObject.GetComponent<CameraShake>()!.Play();
            var offsets = new List<Vector2>();
            // 40 frames are about 0.67 s, longer than the 0.5 s shake, so the last offset is taken
            // after it has ended.
            for (int i = 0; i < 40; i++)
            {
                w.Step();
                offsets.Add(cam.shakeOffset);
            }
            // The shake lives in shakeOffset alone; the transform stays put.
            Assert.Equal(Vector3.Zero, cam.transform.position);
            return offsets;
        }
        var a = Run();
        Assert.Contains(a.Take(10), o => o.Length() > 0.05f);
        // 1.42 is just over the square root of 2: the bound for both axes reaching the strength of
        // 0.4 at once.
        Assert.All(a, o => Assert.True(o.Length() <= 0.4f * 1.42f));
        Assert.Equal(Vector2.Zero, a[^1]);
        Assert.Equal(a, Run());
    }
}
