using Ragyard.Game.Tests.Sandbox;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Input;
using Ragyard.Platform.Rendering;

namespace Ragyard.Game.Tests.Controls;

/// <summary>
/// A player's session on each map, from a script: a ragdoll followed to the right wall, up to the top,
/// across to the left wall; zoomed all the way out and in while followed; then the view dragged to every
/// edge at the closest and the farthest zoom, with the window made ultra-wide and tall on the way. At
/// every frame the view shows nothing outside the map's rectangle, and at the checkpoints it lies
/// against the edges it was taken to. The script is the fixture camera-to-the-map-edges.json.
/// </summary>
public class CameraInsideTheMapTests
{
    const float Eps = 0.01f;

    // Every map is symmetric about x = 0, so a view wider than the map is centred there.
    enum Edge { Left, Bottom, Right, Top, CentredAcross }

    // The script presses M here: from then on the view is dragged, and nothing is followed.
    const int MoveCameraModeFrom = 1530;

    // What the script has done by a frame, and the edges of the map the view then lies against.
    static readonly (int frame, string what, float size, Edge[] edges)[] Checkpoints =
    [
        (375, "held at the right wall, followed", 6f, [Edge.Right]),
        (675, "held high at the right wall, followed", 6f, [Edge.Right, Edge.Top]),
        (975, "held high at the left wall, followed", 6f, [Edge.Left, Edge.Top]),
        (1410, "dropped by the left wall, followed at the farthest zoom", 20f, [Edge.CentredAcross, Edge.Bottom]),
        (1520, "followed at the closest zoom", 5f, [Edge.Left]),
        (1682, "dragged to the top and the right", 5f, [Edge.Right, Edge.Top]),
        (1715, "the window made ultra-wide", 5f, [Edge.Right, Edge.Top]),
        (1745, "the window made tall", 5f, [Edge.Top]),
        (1936, "dragged to the left and the bottom", 5f, [Edge.Left, Edge.Bottom]),
        (2023, "dragged up at the farthest zoom", 20f, [Edge.CentredAcross, Edge.Top]),
        (2096, "dragged down at the farthest zoom", 20f, [Edge.CentredAcross, Edge.Bottom]),
    ];

    // The window's size from a frame on; the script's screen points scale with it.
    static readonly (int frame, int width, int height)[] Windows = [(1690, 2560, 720), (1720, 720, 1280), (1750, 1280, 720)];

    [Theory]
    [InlineData("Park", -22f, -4f, 22f, 38f)]
    [InlineData("Warehouse", -22f, -5f, 22f, 36f)]
    [InlineData("NightStreet", -22f, -4f, 22f, 38f)]
    public void Following_dragging_zooming_and_resizing_never_show_past_the_map(string map, float left, float bottom, float right, float top)
    {
        using var s = new MapSession(map);
        var camera = Camera.Main(s.scene)!;
        var chase = camera.gameObject.GetComponent<CameraChase>()!;
        var input = s.scene.input;
        var script = InputScript.Load(Path.Combine(AppContext.BaseDirectory, "Fixtures", "camera-to-the-map-edges.json"));
        s.host.Play(script);
        int checkpoint = 0;
        for (int frame = s.scene.time.frameCount + 1; frame <= script.lastFrame + 10; frame++)
        {
            foreach (var w in Windows)
                if (w.frame == frame) input.SetScreenSize(w.width, w.height);
            s.host.Step();
            var (min, size) = camera.VisibleWorldRect(input.screenWidth, input.screenHeight);
            string at = $"{map}, frame {frame}: view x {min.X:0.###}..{min.X + size.X:0.###}, y {min.Y:0.###}..{min.Y + size.Y:0.###}";
            Inside(min.X, size.X, left, right, at);
            Inside(min.Y, size.Y, bottom, top, at);

            if (checkpoint == Checkpoints.Length || Checkpoints[checkpoint].frame != frame) continue;
            var (_, what, zoom, edges) = Checkpoints[checkpoint++];
            at += $" ({what})";
            Assert.True(camera.orthographicSize == zoom, $"{at}: size {camera.orthographicSize}");
            Assert.True(chase.enabled == frame < MoveCameraModeFrom, $"{at}: chase {(chase.enabled ? "on" : "off")}");
            foreach (var edge in edges)
            {
                float got = edge switch
                {
                    Edge.Left => min.X,
                    Edge.Bottom => min.Y,
                    Edge.Right => min.X + size.X,
                    Edge.Top => min.Y + size.Y,
                    _ => min.X + size.X * 0.5f,
                };
                float want = edge switch
                {
                    Edge.Left => left,
                    Edge.Bottom => bottom,
                    Edge.Right => right,
                    Edge.Top => top,
                    _ => 0f,
                };
                Assert.True(MathF.Abs(got - want) < Eps, $"{at}: {edge} at {got}, not {want}");
            }
        }
        Assert.Equal(Checkpoints.Length, checkpoint);
    }

    // Along an axis the view lies within the map's range, or is centred on it when the range is shorter.
    static void Inside(float lo, float length, float from, float to, string at)
    {
        if (length < to - from) Assert.True(lo >= from - Eps && lo + length <= to + Eps, at);
        else Assert.True(MathF.Abs(lo + length * 0.5f - (from + to) * 0.5f) < Eps, $"{at}: not centred");
    }
}
