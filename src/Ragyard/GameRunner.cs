using Ragyard.Game.Sandbox;
using System.Globalization;
using Ragyard.Game;
using Ragyard.Platform;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Content;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Os;
using Ragyard.Platform.Storage;

namespace Ragyard;

/// <summary>
/// Builds the game from its services once, runs it, and reports bad input in one line that names the
/// option and its value. Everything the command line names is checked before the first frame, so a
/// long run never ends in a fault that was there from the start.
/// </summary>
internal static class GameRunner
{
    public const int ExitOk = 0, ExitBadInput = 2;

    public static int Run(RunSettings s)
    {
        if (s.checkContent != null) return CheckContent(s.checkContent);
        string contentDir = Path.GetFullPath(s.contentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        string contentNamed = s.contentDir != null ? $"--content {Shown(s.contentDir)}" : $"The content folder {contentDir}";
        if (!Directory.Exists(contentDir)) return Fail($"{contentNamed}: there is no such folder.");

        ContentLibrary library;
        try { library = ContentLibrary.Load(contentDir, GameAssembly.ComponentTypes()); }
        catch (ContentException e) { return Fail("The content has errors:" + Environment.NewLine + e.Message); }
        if (library.sceneNames.Count == 0) return Fail($"{contentNamed}: the folder holds no scenes (scenes/*.json).");

        // The load has checked that game.json names one of the scenes.
        string? sceneName = s.scene ?? library.startScene;
        if (sceneName == null)
            return Fail($"{contentNamed}: there is no {ContentLibrary.GameFile} to name the start scene; give --scene NAME.");
        if (library.FindScene(sceneName) == null)
            return Fail($"--scene {Shown(sceneName)}: there is no such scene; the scenes are {string.Join(", ", library.sceneNames)}.");

        if (!ParsePreferences(s.preferences, out var preferences, out var error)) return Fail(error);
        if (s.listButtons)
        {
            ButtonList.Print(library, sceneName, s.window, p => WritePreferences(p, preferences), Console.Out);
            return ExitOk;
        }

        InputScript? script = null;
        if (s.scriptPath != null)
        {
            try { script = InputScript.Load(s.scriptPath); }
            catch (InputScriptException e) { return Fail("--script " + e.Message); }
            foreach (var e in script.Events)
                if (e.action == ScriptAction.Spawn && library.FindTemplate(e.text) == null)
                    return Fail($"--script {s.scriptPath}: frame {e.frame}: there is no template \"{e.text}\" to spawn.");
        }

        if (s.screenshotPath != null)
        {
            if (s.headless) return Fail($"--screenshot {Shown(s.screenshotPath)}: a screenshot needs the window; drop --headless.");
            if (s.frames == null) return Fail($"--screenshot {Shown(s.screenshotPath)}: needs --frames N; the picture is taken after that frame.");
            if (OutputFile.Problem(s.screenshotPath) is string problem) return Fail($"--screenshot {Shown(s.screenshotPath)}: {problem}.");
            // raylib picks the picture's format by the name's ending and saves nothing for one it does not know.
            if (!s.screenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                return Fail($"--screenshot {Shown(s.screenshotPath)}: the picture is a PNG; give a file name ending in .png.");
        }
        if (s.dumpPath != null && OutputFile.Problem(s.dumpPath) is string dumpProblem)
            return Fail($"--dump {Shown(s.dumpPath)}: {dumpProblem}.");
        int frames = s.frames ?? (script != null ? script.lastFrame + 1 : 0);
        if (s.headless && frames < 1) return Fail("A headless run needs --frames N (or a --script to play).");

        string dataDir = DataFolder.Resolve(s.dataDir);
        if (!DataFolder.TryCreate(dataDir, out var dataProblem)) return Fail($"{DataFolderNamed(s.dataDir, dataDir)}: {dataProblem}.");
        if (preferences.Count > 0)
        {
            using var services = GameServices.Open(dataDir, Console.Error);
            WritePreferences(services.preferences, preferences);
        }

        // The ad networks of a desktop run serve our own house ads: every kind fills after a second.
        var adSettings = AdSettings.Desktop();
        if (!s.headless) return WindowRunner.Run(s, library, sceneName, script, dataDir, adSettings);

        using var host = new HeadlessHost(library, dataDir, Console.Error, adSettings);
        host.scene.rethrowExceptions = false;
        // Script screen points scale to this size, as they scale to the window's.
        if (s.window is WindowSize size) host.scene.input.SetScreenSize(size.width, size.height);
        host.LoadScene(sceneName);
        if (script != null) host.Play(script, ScriptedSpawn.Spawn);
        int exit = ExitOk;
        try
        {
            host.Step(frames);
        }
        catch (InputScriptException e)
        {
            Console.Error.WriteLine($"--script {s.scriptPath}: {e.Message}");
            exit = ExitBadInput;
        }
        // The state where a script stopped is the first thing to look at, so the dump is written then too.
        if (s.dumpPath != null && !WriteDump(host.scene, s.dumpPath)) exit = ExitBadInput;
        return exit;
    }

    /// <summary>Writes the --dump file; false after one line on the error stream when it cannot be written.</summary>
    public static bool WriteDump(Platform.Scenes.Scene scene, string path) =>
        OutputFile.Write("--dump", path, () => { StateDump.Write(scene, path); return true; });

    /// <summary>A value as the player typed it, in quotes when it is empty or holds spaces.</summary>
    public static string Shown(string value) =>
        value.Length == 0 || value.Any(char.IsWhiteSpace) ? $"\"{value}\"" : value;

    /// <summary>How a message names the data folder: by the option or the variable that chose it.</summary>
    static string DataFolderNamed(string? option, string folder)
    {
        if (!string.IsNullOrWhiteSpace(option)) return $"--data-dir {Shown(option)}";
        string? variable = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(variable)) return $"{DataFolder.EnvironmentVariable} {Shown(variable)}";
        return $"The data folder {folder}";
    }

    /// <summary>Reads the KEY=VALUE pairs of --set-pref.</summary>
    static bool ParsePreferences(IReadOnlyList<string> pairs, out List<(string key, string value)> parsed, out string error)
    {
        error = "";
        parsed = new List<(string, string)>();
        foreach (var pair in pairs)
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) { error = $"--set-pref {Shown(pair)}: expected KEY=VALUE, e.g. --set-pref Crate=1."; return false; }
            parsed.Add((pair[..eq], pair[(eq + 1)..]));
        }
        return true;
    }

    /// <summary>
    /// Writes the --set-pref pairs before the scene starts, as one transaction: a whole number is
    /// stored as an integer, anything else as a text.
    /// </summary>
    static void WritePreferences(Preferences store, List<(string key, string value)> pairs)
    {
        if (pairs.Count == 0) return;
        store.Transaction(() =>
        {
            foreach (var (key, value) in pairs)
            {
                if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                    store.SetInt(key, n);
                else
                    store.SetString(key, value);
            }
        });
    }

    /// <summary>
    /// --check-content: loads a folder as a start would, without a window or a scene, and says whether it is
    /// sound (one line on the output) or lists every fault, one a line on the error stream.
    /// </summary>
    static int CheckContent(string folder)
    {
        string full = Path.GetFullPath(folder);
        if (!Directory.Exists(full)) return Fail($"--check-content {Shown(folder)}: there is no such folder.");
        try
        {
            var library = ContentLibrary.Load(full, GameAssembly.ComponentTypes());
            Console.WriteLine($"The content in {folder} is sound: {Count(library.templateNames.Count, "template")}, " +
                $"{Count(library.sceneNames.Count, "scene")}, {Count(library.sprites.count, "sprite")}.");
            return ExitOk;
        }
        catch (ContentException e)
        {
            foreach (var error in e.errors) Console.Error.WriteLine(error);
            return ExitBadInput;
        }
    }

    static string Count(int n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");

    static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return ExitBadInput;
    }
}
