/*
 * Measures a real window's frame against a scene generated for the occasion. WriteContent puts two
 * sprites, their index and a scene into a temporary folder; Run loads that folder as a content
 * library, opens the window, loads the scene and times batches of frames. The order matters: the
 * files must exist before the library loads, and the scene must be loaded before the first frame.
 * The sprite and scene names written into the JSON are the link between the two methods, so they
 * have to change together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ragyard.Platform;
using Ragyard.Platform.Content;
using Ragyard.Platform.Loop;
using Ragyard.Platform.Os;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Storage;

namespace Ragyard.Bench;

/// <summary>
/// Cost of a whole window frame: loop, world of 500 sprites, a dim global light with four lamps and
/// torches, and 50 labelled buttons, drawn and shown. Needs a display (run it under xvfb-run); without
/// one it says so and measures nothing.
/// </summary>
internal sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";

    const int Sprites = 500, Buttons = 50;

    public void Run(BenchReport report)
    {
        // The process id keeps two benches running at once from writing to, and deleting, the same
        // folder.
        string dir = Path.Combine(Path.GetTempPath(), "ragyard-bench-render-" + Environment.ProcessId);
        WriteContent(dir);
        try
        {
            var library = ContentLibrary.Load(dir, ComponentTypes.FromAssemblies());
            RaylibWindow window;
            // Only these two exceptions count as a missing display. The return still passes
            // through the finally, and since nothing is thrown, the benchmarks after this one go
            // on; any other exception ends the run.
            try { window = RaylibWindow.Open("Ragyard render benchmark"); }
            catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
            {
                Console.Error.WriteLine($"render: no window could be opened ({e.Message}); run it under xvfb-run.");
                return;
            }
            // Disposal runs in reverse order: services, graphics and log go first and the window
            // last, so the graphics are released while the window is still open.
            using (window)
            {
                using var log = DebugLog.Silent();
                using var graphics = new RaylibGraphics(library.sprites, log);
                using var services = new GameServices(Preferences.InMemory(log), log, new AddressOpener(log, _ => { }));
                var scene = new Scene(services, library);
                var loop = new GameLoop(scene, new Ragyard.Platform.Input.RaylibInputSource());
                var renderer = new SceneRenderer();
                scene.LoadSceneNow("Bench");
                // Unpaced: the figure is what a frame costs, not the display's refresh.
                window.SetTargetFrameRate(0);

                // The loop is told 1/60 s however long the frame really took, so a slow machine
                // and a fast one advance the scene by the same amount per frame.
                void Frame()
                {
                    loop.Frame(1f / 60f);
                    window.BeginFrame();
                    renderer.Render(scene, graphics);
                    window.EndFrame();
                }

                // Four seconds of scene time (240 / 60) go unmeasured, to keep first-use costs out
                // of the figures.
                for (int i = 0; i < 240; i++) Frame();
                const int frames = 200;
                var perFrame = new List<double>();
                long bytes = long.MaxValue;
                for (int run = 0; run < 7; run++)
                {
                    long a0 = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < frames; i++) Frame();
                    perFrame.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames);
                    // Time takes the median of the seven runs, allocation the smallest, so a
                    // single stray allocation doesn't show. The division is whole: 150 bytes over
                    // 200 frames count as 0. Only this thread's allocations are seen.
                    bytes = Math.Min(bytes, (GC.GetAllocatedBytesForCurrentThread() - a0) / frames);
                }
                report.Figure("render.frame_ms", BenchReport.Median(perFrame), "ms");
                report.Figure("render.alloc_bytes_per_frame", bytes, "bytes");
                report.Figure("render.sprites_drawn", renderer.drawnCount, "sprites");
                report.Figure("render.lights_drawn", renderer.lightCount, "lights");
                report.Figure("render.ui_objects", scene.ui.laidOutCount, "objects");
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    static void WriteContent(string dir)
    {
        Directory.CreateDirectory(Path.Combine(dir, "sprites"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "sprites", "tile.svg"),
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"64\"><rect x=\"2\" y=\"2\" width=\"60\" height=\"60\" rx=\"6\" fill=\"#ffffff\"/></svg>");
        File.WriteAllText(Path.Combine(dir, "sprites", "disc.svg"),
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"48\" height=\"48\"><circle cx=\"24\" cy=\"24\" r=\"22\" fill=\"#ffffff\" stroke=\"#999\" stroke-width=\"3\"/></svg>");
        File.WriteAllText(Path.Combine(dir, "sprites", "index.json"),
            "{\"defaults\": {\"pixelsPerUnit\": 100, \"pivot\": [0.5, 0.5]}, \"sprites\": {\"tile\": {\"file\": \"tile.svg\"}, \"disc\": {\"file\": \"disc.svg\"}}}");

        // A culture with decimal commas would turn 0.5 into two array elements, so every append
        // that formats a number is given the invariant culture.
        var c = CultureInfo.InvariantCulture;
        var json = new StringBuilder();
        json.Append("{\"objects\": [");
        json.Append("{\"name\": \"Camera\", \"tag\": \"MainCamera\", \"components\": [{\"type\": \"Camera\", \"orthographicSize\": 6}]},");
        json.Append("{\"name\": \"Night\", \"components\": [{\"type\": \"Light2D\", \"lightType\": \"Global\", \"intensity\": 0.3}]},");
        for (int i = 0; i < 4; i++)
        {
            string type = i % 2 == 0 ? "Point" : "Spot";
            json.Append(c, $"{{\"name\": \"Lamp{i}\", \"position\": [{-7.5 + i * 5}, {(i % 2 == 0 ? -2 : 3)}], \"angle\": {(i % 2 == 0 ? 0 : 180)},");
            json.Append(c, $" \"components\": [{{\"type\": \"Light2D\", \"lightType\": \"{type}\", \"outerRadius\": 4, \"innerRadius\": 0.5, \"outerAngle\": 70, \"innerAngle\": 40, \"color\": [1, 0.85, 0.6]}}]}},");
        }
        for (int i = 0; i < Sprites; i++)
        {
            // Rows of 25, filled from the bottom; i / 25 must stay a whole division. Sprite 26 is
            // column 1, row 1, at (-9.2, -4.95), and 500 sprites make 20 rows.
            float x = -10f + (i % 25) * 0.8f, y = -5.5f + (i / 25) * 0.55f;
            string sprite = i % 3 == 0 ? "disc" : "tile";
            json.Append(c, $"{{\"name\": \"S{i}\", \"position\": [{x}, {y}], \"angle\": {i * 7 % 360}, \"scale\": [0.9, 0.9],");
            json.Append(c, $" \"components\": [{{\"type\": \"SpriteRenderer\", \"sprite\": \"{sprite}\", \"sortingOrder\": {i % 5}, \"color\": [{(i % 7) / 7f}, {(i % 5) / 5f}, {(i % 3) / 3f}]}}]}},");
        }
        json.Append("{\"name\": \"UICanvas\", \"components\": [{\"type\": \"Canvas\"}], \"children\": [");
        for (int i = 0; i < Buttons; i++)
        {
            // Ten buttons a row, 12 units apart across and 14 down. Button 13 is column 3, row 1:
            // x = 584, y = 130, written as -130 because positions are measured upward from the top
            // left corner.
            float x = 20 + (i % 10) * 188, y = 20 + (i / 10) * 110;
            // The comma goes before each button but the first, since the array closes right after
            // the last one; the lamps and sprites above can end in a comma because the canvas
            // follows them.
            if (i > 0) json.Append(',');
            json.Append(c, $"{{\"name\": \"B{i}\", \"components\": [{{\"type\": \"RectTransform\", \"anchorMin\": [0, 1], \"anchorMax\": [0, 1], \"pivot\": [0, 1], \"sizeDelta\": [176, 96], \"anchoredPosition\": [{x}, {-y}]}},");
            json.Append(" {\"type\": \"Image\", \"sprite\": \"tile\", \"color\": [0.2, 0.45, 0.9]}, {\"type\": \"Button\"}],");
            json.Append(c, $" \"children\": [{{\"name\": \"Label\", \"components\": [{{\"type\": \"RectTransform\", \"anchorMin\": [0, 0], \"anchorMax\": [1, 1], \"sizeDelta\": [0, 0]}}, {{\"type\": \"Text\", \"text\": \"Кнопка {i}\", \"fontSize\": 30, \"alignment\": \"MiddleCenter\"}}]}}]}}");
        }
        json.Append("]}]}");
        File.WriteAllText(Path.Combine(dir, "scenes", "Bench.json"), json.ToString());
    }
}
