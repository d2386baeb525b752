using System.CommandLine;

namespace Ragyard;

/// <summary>The command line: every option the executable takes, with its usage text.</summary>
internal sealed class LaunchOptions
{
    readonly Option<string?> scene = new("--scene") { Description = "The scene to start in (default: the content's start scene)." };
    readonly Option<string?> dataDir = new("--data-dir") { Description = "Folder for the preferences and the log (default: the per-user data folder, or $RAGYARD_DATA_DIR)." };
    readonly Option<string?> content = new("--content") { Description = "Read templates, scenes and sprites from this folder instead of the one shipped beside the game." };
    readonly Option<bool> headless = new("--headless") { Description = "Run without a window, at a fixed frame duration of 1/60 s." };
    readonly Option<int?> frames = new("--frames") { Description = "Run this many frames, then exit 0." };
    readonly Option<string?> script = new("--script") { Description = "Play timed input from this JSON file." };
    readonly Option<string?> dump = new("--dump") { Description = "When the run ends, write the scene's state as JSON to this file." };
    readonly Option<string[]> setPref = new("--set-pref") { Description = "Write a preference before the scene starts, KEY=VALUE (a whole number is stored as an integer); may be repeated, e.g. --set-pref Crate=1.", AllowMultipleArgumentsPerToken = false };
    readonly Option<string?> screenshot = new("--screenshot") { Description = "After --frames N frames in the window, save a PNG of it to this file and exit." };

    public RootCommand BuildCommand()
    {
        var root = new RootCommand("Ragyard: a 2D ragdoll physics sandbox.");
        root.Options.Add(scene);
        root.Options.Add(dataDir);
        root.Options.Add(content);
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(script);
        root.Options.Add(dump);
        root.Options.Add(screenshot);
        root.Options.Add(setPref);
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is int n && n < 1) r.AddError("--frames must be 1 or more.");
        });
        root.SetAction(parse => GameRunner.Run(new RunSettings(
            parse.GetValue(scene), parse.GetValue(dataDir), parse.GetValue(content), parse.GetValue(headless),
            parse.GetValue(frames), parse.GetValue(script), parse.GetValue(dump), parse.GetValue(screenshot),
            parse.GetValue(setPref) ?? [])));
        return root;
    }
}

/// <summary>What the command line asked for.</summary>
internal sealed record RunSettings(
    string? scene, string? dataDir, string? contentDir, bool headless, int? frames, string? scriptPath, string? dumpPath,
    string? screenshotPath, IReadOnlyList<string> preferences);
