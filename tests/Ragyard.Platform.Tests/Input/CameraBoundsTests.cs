using System.Numerics;
using Ragyard.Platform.Input;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Tests.TestSupport;

namespace Ragyard.Platform.Tests.Input;

public class CameraBoundsTests
{
    // A map 20 wide and 25 high; at size 5 on a 1280×720 screen the view is 17.8 by 10.
    static readonly Vector2 Min = new(-10, -5), Max = new(10, 20);
    const float Eps = 0.001f;

    /// <summary>
    /// Each way of moving the camera pushes it toward the top-right past the map, from a component that
    /// runs after the bounds (so only its own confinement can hold it); the view stays inside at every
    /// frame, ends against the edges it was pushed to, and the steady pushing frames allocate nothing.
    /// </summary>
    [Theory]
    [InlineData("chase")]
    [InlineData("pan")]
    [InlineData("wheel")]
    [InlineData("shake")]
    [InlineData("window")]
    public void Whatever_moves_the_camera_the_view_stays_inside_the_map(string mover)
    {
        using var w = new TestWorld();
        var t = new CodeTemplate("Camera").With<Camera>(c => c.orthographicSize = 5)
            .With<CameraBounds>(b => { b.min = Min; b.max = Max; });
        if (mover == "chase") t.With<CameraChase>(c => c.smoothTime = 0.1f);
        if (mover == "pan") t.With<CameraDragPan>();
        if (mover == "wheel") t.With<CameraWheelZoom>(z => { z.minSize = 5; z.maxSize = 8; });
        if (mover == "shake") t.With<CameraShake>(s => s.settings = new CameraShakeSettings { duration = 5f, strength = 3f, frequency = 4f });
        var cam = w.Spawn(t).GetComponent<Camera>()!;
        var input = w.scene.input;
        // From the top-right corner, where the first frame puts it; the chase and the drag take it there.
        cam.transform.position = mover switch { "chase" => Vector3.Zero, "pan" => new Vector3(0, 12, 0), _ => new Vector3(100, 100, 0) };
        w.Step();
        if (mover == "shake") cam.gameObject.GetComponent<CameraShake>()!.Play();
        if (mover == "pan") w.Press(640, 360);

        bool shaken = false;
        long allocated = 0;
        for (int frame = 0; frame < 180; frame++)
        {
            if (frame == 120) allocated = GC.GetAllocatedBytesForCurrentThread();
            switch (mover)
            {
                case "chase": cam.gameObject.GetComponent<CameraChase>()!.SetDestination(new Vector2(100, 100)); break;
                // Toward the bottom-left of the screen: the view goes up and right.
                case "pan": input.MovePointer(new Vector2(640 - 3 * frame, 360 + 2 * frame)); break;
                // Out around the bottom-left corner: kept where it is, the view would grow up and right.
                case "wheel": if (frame < 3) { input.MovePointer(new Vector2(10, 710)); input.AddScroll(-1); } break;
                case "window":
                    if (frame == 30) input.SetScreenSize(1400, 720);
                    if (frame == 60) input.SetScreenSize(720, 1280);
                    if (frame == 90) input.SetScreenSize(4000, 720);
                    break;
            }
            w.Step();
            var (min, size) = cam.VisibleWorldRect(input.screenWidth, input.screenHeight);
            bool across = size.X < Max.X - Min.X
                ? min.X >= Min.X - Eps && min.X + size.X <= Max.X + Eps
                : MathF.Abs(min.X + size.X * 0.5f) < Eps;
            bool upright = min.Y >= Min.Y - Eps && min.Y + size.Y <= Max.Y + Eps;
            // The message is made only on a failure, so that the frames measured allocate nothing of the test's.
            if (!across || !upright) Assert.Fail($"{mover}, frame {frame}: view x {min.X}..{min.X + size.X}, y {min.Y}..{min.Y + size.Y}");
            shaken |= cam.shakeOffset != Vector2.Zero;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.True(allocated == 0, $"{mover}: {allocated} bytes allocated in 60 frames");

        var (end, endSize) = cam.VisibleWorldRect(input.screenWidth, input.screenHeight);
        var expected = mover switch
        {
            // Zoomed out to 5 × 1.15³ = 7.6: wider than the map, so centred across, and against the top.
            "wheel" => (size: 5f * 1.15f * 1.15f * 1.15f, right: 13.52f, top: 20f),
            // 4000 pixels wide the view is 55.6 across, centred; 10 high, still against the top.
            "window" => (size: 5f, right: 27.78f, top: 20f),
            _ => (size: 5f, right: 10f, top: 20f),
        };
        Assert.Equal(expected.size, cam.orthographicSize, 3);
        if (mover == "shake")
        {
            Assert.True(shaken, "the shake never moved the view");
            return;
        }
        Assert.Equal(expected.right, end.X + endSize.X, 2);
        Assert.Equal(expected.top, end.Y + endSize.Y, 2);
    }

    [Fact]
    public void A_drag_held_past_the_edge_moves_the_view_back_as_soon_as_the_pointer_turns()
    {
        using var w = new TestWorld();
        var cam = w.Spawn(new CodeTemplate("Camera").With<Camera>(c => c.orthographicSize = 5)
            .With<CameraBounds>(b => { b.min = Min; b.max = Max; }).With<CameraDragPan>()).GetComponent<Camera>()!;
        w.Step();
        w.Press(640, 360);
        // 600 pixels to the left asks for 8.3 units to the right; there are 1.1.
        w.MoveTo(40, 360);
        Assert.Equal(1.111f, cam.transform.position.X, 3);
        // 72 pixels back are one unit at this zoom.
        w.MoveTo(112, 360);
        Assert.Equal(0.111f, cam.transform.position.X, 3);
    }
}
