using Ragyard.Game.Sandbox;
using Ragyard.Platform;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Content;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Input;
using Ragyard.Platform.Loop;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard;

/// <summary>
/// Runs the game in a desktop window: opens it, loads the scene, and per frame feeds the window's input
/// (and a script's, when given), runs the loop, draws the scene, until the player closes the window or
/// <c>--frames N</c> frames are done. With <c>--screenshot</c> the last frame is saved as a PNG; with
/// <c>--dump</c> the scene's state is written when the run ends, also when the screenshot or the
/// script failed.
/// </summary>
internal static class WindowRunner
{
    /// <summary>
    /// Returns 0 after a clean run, 1 when no window or drawing can be had, 2 for a bad scene or script
    /// or a screenshot or dump that could not be written.
    /// </summary>
    public static int Run(RunSettings s, ContentLibrary library, string sceneName, InputScript? script, string dataDir, AdSettings adSettings)
    {
        using var services = GameServices.Open(dataDir, Console.Error, adSettings);
        var log = services.log;
        var props = PlayerProps.Load(dataDir, library);
        services.playerProps = props;
        foreach (var fault in props.faults) log.Log("Your props: " + fault);

        RaylibWindow window;
        var size = s.window ?? new WindowSize(RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight);
        try { window = RaylibWindow.Open("Ragyard", log, size.width, size.height); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"Cannot open the game window: {e.Message}");
            return 1;
        }
        using (window)
        {
            RaylibGraphics graphics;
            try { graphics = new RaylibGraphics(props.sprites, log); }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"Cannot draw the sprites: {e.Message}");
                return 1;
            }
            using var _ = graphics;
            var scene = new Scene(services, library);
            // A player's game logs a failing component and goes on; it never closes on them.
            scene.rethrowExceptions = false;
            var devices = new RaylibInputSource();
            IInputSource input = script != null ? new ScriptPlayer(script, scene, devices, ScriptedSpawn.Spawn) : devices;
            var loop = new GameLoop(scene, input);
            var renderer = new SceneRenderer();
            // The first frame's updates already see the window's size.
            scene.input.SetScreenSize(window.width, window.height);
            if (!scene.LoadSceneNow(sceneName))
            {
                Console.Error.WriteLine($"There is no scene \"{sceneName}\" in {library.directory}.");
                return GameRunner.ExitBadInput;
            }
            window.SetTargetFrameRate(scene.time.targetFrameRate);

            // Without --frames the run lasts until the player closes the window.
            int? limit = s.frames;
            int frames = 0;
            int exit = 0;
            try
            {
                while (!window.closeRequested)
                {
                    loop.Frame(window.frameSeconds);
                    // Read from the frame's input, so that a script presses F11 as a player does.
                    var keys = scene.input;
                    bool alt = keys.GetKey(Key.LeftAlt) || keys.GetKey(Key.RightAlt);
                    if (keys.GetKeyDown(Key.F11) || (alt && (keys.GetKeyDown(Key.Enter) || keys.GetKeyDown(Key.KeypadEnter))))
                        window.ToggleFullscreen();
                    window.BeginFrame();
                    renderer.Render(scene, graphics);
                    frames++;
                    bool last = limit is int n && frames >= n;
                    if (last && s.screenshotPath is string png
                        && !OutputFile.Write("--screenshot", png, () => window.SaveScreenshot(png, log), "the window's picture could not be saved as a PNG"))
                        exit = GameRunner.ExitBadInput;
                    window.EndFrame();
                    window.ShowPointingCursor(scene.ui.pointerOverClickable);
                    if (last) break;
                }
            }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine($"--script {s.scriptPath}: {e.Message}");
                exit = GameRunner.ExitBadInput;
            }
            if (s.dumpPath != null && !GameRunner.WriteDump(scene, s.dumpPath)) exit = GameRunner.ExitBadInput;
            scene.Close();
            return exit;
        }
    }
}
