using System.Text.Json;
using Ragyard.Game;
using Ragyard.Platform;
using Ragyard.Platform.Content;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Loop;
using Ragyard.Platform.Os;
using Ragyard.Platform.Scenes;

namespace Ragyard;

/// <summary>Builds the game from its services once, runs it, and reports bad input with a clear message.</summary>
internal static class GameRunner
{
    public const int ExitOk = 0, ExitBadInput = 2;

    public static int Run(RunSettings s)
    {
        string contentDir = Path.GetFullPath(s.contentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(contentDir)) return Fail($"The content folder \"{contentDir}\" does not exist.");

        ContentLibrary library;
        try { library = ContentLibrary.Load(contentDir, GameAssembly.ComponentTypes()); }
        catch (ContentException e) { return Fail("The content has errors:" + Environment.NewLine + e.Message); }

        string sceneName = s.scene ?? StartScene(contentDir);
        if (library.FindScene(sceneName) == null)
            return Fail($"There is no scene \"{sceneName}\". Scenes: {string.Join(", ", library.sceneNames)}.");

        InputScript? script = null;
        if (s.scriptPath != null)
        {
            try { script = InputScript.Load(s.scriptPath); }
            catch (InputScriptException e) { return Fail(e.Message); }
            foreach (var e in script.Events)
                if (e.action == ScriptAction.Spawn && library.FindTemplate(e.text) == null)
                    return Fail($"{s.scriptPath}: frame {e.frame}: there is no template \"{e.text}\" to spawn.");
        }

        string dataDir = DataFolder.Resolve(s.dataDir);
        if (s.preferences.Count > 0 && !WritePreferences(dataDir, s.preferences, out var error)) return Fail(error);

        if (!s.headless)
        {
            if (s.screenshotPath != null && s.frames == null) return Fail("--screenshot needs --frames N: the picture is taken after that frame.");
            return WindowRunner.Run(s, library, sceneName, script, dataDir);
        }
        if (s.screenshotPath != null) return Fail("--screenshot needs the window; drop --headless.");

        int frames = s.frames ?? (script != null ? script.lastFrame + 1 : 0);
        if (frames < 1) return Fail("A headless run needs --frames N (or a --script to play).");

        using var host = new HeadlessHost(library, dataDir, Console.Error);
        host.scene.rethrowExceptions = false;
        host.LoadScene(sceneName);
        if (script != null) host.Play(script);
        try
        {
            host.Step(frames);
        }
        catch (InputScriptException e)
        {
            return Fail(e.Message);
        }
        if (s.dumpPath != null) StateDump.Write(host.scene, s.dumpPath);
        return ExitOk;
    }

    /// <summary>
    /// Writes the KEY=VALUE pairs of --set-pref before the scene starts: a whole number is stored as an
    /// integer, anything else as a text.
    /// </summary>
    static bool WritePreferences(string dataDir, IReadOnlyList<string> pairs, out string error)
    {
        error = "";
        var parsed = new List<(string key, string value)>();
        foreach (var pair in pairs)
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) { error = $"--set-pref expects KEY=VALUE, got \"{pair}\"."; return false; }
            parsed.Add((pair[..eq], pair[(eq + 1)..]));
        }
        using var services = GameServices.Open(dataDir, Console.Error);
        services.preferences.Transaction(() =>
        {
            foreach (var (key, value) in parsed)
            {
                if (int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n))
                    services.preferences.SetInt(key, n);
                else
                    services.preferences.SetString(key, value);
            }
        });
        return true;
    }

    /// <summary>The scene a plain start opens: "startScene" in the content's game.json.</summary>
    static string StartScene(string contentDir)
    {
        var path = Path.Combine(contentDir, "game.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.TryGetProperty("startScene", out var v) && v.ValueKind == JsonValueKind.String)
                return v.GetString()!;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { }
        return "FirstScene";
    }

    static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return ExitBadInput;
    }
}
