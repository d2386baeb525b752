/*
 * Checks the camera's conversions between screen pixels and world units against hand-computed
 * points, against each other and against the matrix form. Screen coordinates start at the top left
 * with y pointing down, while world y points up. The first test passes the window size explicitly;
 * the second uses the overloads without it to show that a shake shifts the view but leaves the
 * transform alone.
 */
using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Tests.TestSupport;

namespace Ragyard.Platform.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(1280, 720, 5f, 0f, 0f)]
    [InlineData(1920, 1080, 8f, 3f, -2f)]
    [InlineData(800, 1000, 2.5f, -10f, 4f)]
    public void Screen_and_world_conversions_agree_at_any_window_size(int width, int height, float size, float cx, float cy)
    {
        using var w = new TestWorld();
        var cam = w.Spawn(new CodeTemplate("Camera", cx, cy).With<Camera>(c => c.orthographicSize = size)).GetComponent<Camera>()!;

        // The screen centre is the camera's position; the top edge is orthographicSize above it.
        var centre = cam.ScreenToWorldPoint(new Vector2(width / 2f, height / 2f), width, height);
        Assert.Equal(cx, centre.X, 4);
        Assert.Equal(cy, centre.Y, 4);
        var topLeft = cam.ScreenToWorldPoint(Vector2.Zero, width, height);
        Assert.Equal(cy + size, topLeft.Y, 4);
        // Half the visible width is the half height times the aspect ratio: for 800 by 1000 and
        // size 2.5 it is 2, so the left edge is at -10 - 2 = -12. Multiplying by the float first
        // avoids integer division.
        Assert.Equal(cx - size * width / height, topLeft.X, 4);

        var matrix = cam.WorldToScreenMatrix(width, height);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(1.5f, -3f), new Vector2(-7, 2) })
        {
            var screen = cam.WorldToScreenPoint(p, width, height);
            var back = cam.ScreenToWorldPoint(screen, width, height);
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
            var viaMatrix = matrix.TransformPoint(p);
            // Only two decimals here, since pixel values run into the hundreds and floats have
            // fewer digits left after the point.
            Assert.Equal(screen.X, viaMatrix.X, 2);
            Assert.Equal(screen.Y, viaMatrix.Y, 2);
        }
    }

    [Fact]
    public void A_shake_moves_what_is_seen_and_where_clicks_land_but_not_the_camera()
    {
        using var w = new TestWorld();
        var cam = w.Spawn(new CodeTemplate("Camera", 1, 1).With<Camera>()).GetComponent<Camera>()!;
        var before = cam.ScreenToWorldPoint(new Vector2(100, 100));
        cam.shakeOffset = new Vector2(0.5f, -0.25f);
        var after = cam.ScreenToWorldPoint(new Vector2(100, 100));
        // The same pixel now shows a world point displaced by exactly the shake.
        Assert.Equal(before.X + 0.5f, after.X, 4);
        Assert.Equal(before.Y - 0.25f, after.Y, 4);
        Assert.Equal(new Vector3(1, 1, 0), cam.transform.position);
    }
}
