/*
 * Turns the argument array into a RunSettings record for GameRunner.Run, or into error lines and
 * an exit code. BuildCommand registers the option fields on a root command, and its action reads
 * each value back through those same fields, so an option has to appear in both places to have an
 * effect. Invoke parses first and then either runs that action or hands the result to Report. The
 * custom parsers for --frames and --window record their faults in the parse result, so a bad value
 * stops the run before the action starts.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Ragyard.Platform.Rendering;

namespace Ragyard;

/// <summary>The command line: every option the executable takes, with its usage text.</summary>
internal sealed class LaunchOptions
{
    /// <summary>The longest run --frames asks for: about 46 hours at 60 frames a second.</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>The window sizes --window takes: the window's own minimum up to an 8K screen.</summary>
    public const int MinWindowWidth = 480, MinWindowHeight = 270, MaxWindowWidth = 7680, MaxWindowHeight = 4320;

    readonly Option<string?> scene = new("--scene") { HelpName = "NAME", Description = "The scene to start in (default: the content's start scene)." };
    readonly Option<string?> dataDir = new("--data-dir") { HelpName = "DIR", Description = "Folder for the preferences and the log (default: the per-user data folder, or $RAGYARD_DATA_DIR)." };
    readonly Option<string?> content = new("--content") { HelpName = "DIR", Description = "Read templates, scenes and sprites from this folder instead of the one shipped beside the game." };
    readonly Option<bool> headless = new("--headless") { Description = "Run without a window, at a fixed frame duration of 1/60 s." };
    /// <summary>
    /// Null when the option is absent, which WindowRunner takes as no limit.
    /// </summary>
    readonly Option<int?> frames = new("--frames") { HelpName = "N", Description = $"Run this many frames (1 to {MaxFrames}), then exit 0.", CustomParser = ParseFrames };
    /// <summary>
    /// Null when absent, and WindowRunner then opens the window at RaylibWindow's default size.
    /// </summary>
    readonly Option<WindowSize?> window = new("--window") { HelpName = "WIDTHxHEIGHT", Description = $"The window's size in pixels, WIDTHxHEIGHT (default {RaylibWindow.DefaultWidth}x{RaylibWindow.DefaultHeight}, {MinWindowWidth}x{MinWindowHeight} to {MaxWindowWidth}x{MaxWindowHeight}); headless, the screen size that script points scale to.", CustomParser = ParseWindow };
    readonly Option<string?> script = new("--script") { HelpName = "FILE", Description = "Play timed input from this JSON file." };
    readonly Option<string?> dump = new("--dump") { HelpName = "FILE", Description = "When the run ends, write the scene's state as JSON to this file." };
    /// <summary>
    /// One value per occurrence: in --set-pref A=1 B=2 the B=2 is left unmatched and refused as an
    /// unexpected argument.
    /// </summary>
    readonly Option<string[]> setPref = new("--set-pref") { HelpName = "KEY=VALUE", Description = "Write a preference before the scene starts, KEY=VALUE (a whole number is stored as an integer); may be repeated, e.g. --set-pref Crate=1.", AllowMultipleArgumentsPerToken = false };
    /// <summary>
    /// WindowRunner saves the picture on the frame that reaches the --frames count, so there the
    /// path does nothing without a count.
    /// </summary>
    readonly Option<string?> screenshot = new("--screenshot") { HelpName = "FILE", Description = "After --frames N frames in the window, save a PNG of it to this file and exit." };
    readonly Option<bool> listButtons = new("--list-buttons") { Description = "Print the path of every clickable UI element of the scene (for a script's \"click\"), with its shortcut and tooltip, then exit; needs no window." };
    readonly Option<string?> checkContent = new("--check-content") { HelpName = "DIR", Description = "Check a content folder as the game loads it and exit: 0 with one line when it is sound, 2 with each fault on a line of its own. Opens no window and draws nothing." };

    public RootCommand BuildCommand()
    {
        var root = new RootCommand("Ragyard: a 2D ragdoll physics sandbox.");
        root.Options.Add(scene);
        root.Options.Add(dataDir);
        root.Options.Add(content);
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(window);
        root.Options.Add(script);
        root.Options.Add(dump);
        root.Options.Add(screenshot);
        root.Options.Add(setPref);
        root.Options.Add(listButtons);
        root.Options.Add(checkContent);
        // The arguments are positional and many are string?, so two swapped neighbours would still
        // compile; keep them in RunSettings' order.
        root.SetAction(parse => GameRunner.Run(new RunSettings(
            parse.GetValue(scene), parse.GetValue(dataDir), parse.GetValue(content), parse.GetValue(headless),
            parse.GetValue(frames), parse.GetValue(window), parse.GetValue(script), parse.GetValue(dump),
            parse.GetValue(screenshot), parse.GetValue(setPref) ?? [], parse.GetValue(listButtons), parse.GetValue(checkContent))));
        return root;
    }

    /// <summary>
    /// Runs what the command line asks for. A command line that cannot be read prints one line per
    /// fault (and the usage after an unknown option) on the error stream and exits with 2, never with
    /// a stack trace.
    /// </summary>
    public static int Invoke(RootCommand root, string[] args)
    {
        var parse = root.Parse(args);
        // Tests the action the parser chose, so --help, which brings its own action, goes through
        // Invoke.
        return parse.Action is ParseErrorAction ? Report(parse) : parse.Invoke();
    }

    /// <summary>
    /// Prints option faults first, then a line per unmatched word, then the usage if there was such
    /// a word. For --frames 0 --bogus that is the --frames range message, "Unknown option --bogus",
    /// an empty line and the usage.
    /// </summary>
    static int Report(ParseResult parse)
    {
        var error = Console.Error;
        bool unknown = parse.UnmatchedTokens.Count > 0;
        // An unknown word is the command's own fault; it is told below in the game's words, with the usage.
        foreach (var e in parse.Errors.Where(e => !unknown || e.SymbolResult is not CommandResult).Select(e => e.Message).Distinct()) error.WriteLine(e);
        foreach (var token in parse.UnmatchedTokens)
            error.WriteLine(token.StartsWith('-') ? $"Unknown option {token}; the usage follows." : $"Unexpected argument {token}; the usage follows.");
        if (unknown)
        {
            error.WriteLine();
            // Parsing --help on the same command prints the registered options; the redirected
            // output keeps the usage on the error stream with the faults.
            parse.RootCommandResult.Command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error });
        }
        return GameRunner.ExitBadInput;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-5", "+5", " 5" and "1,000" fail, while "0060"
    /// gives 60. A number too big for int fails TryParse and gets the same message as one out of
    /// range.
    /// </summary>
    static int? ParseFrames(ArgumentResult r)
    {
        // With no token the text is empty, which fails the number test instead of throwing on
        // Tokens[0].
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= MaxFrames) return n;
        r.AddError($"--frames {GameRunner.Shown(text)}: expected a whole number of frames from 1 to {MaxFrames}.");
        // This null is not mistaken for "no limit", because the error just added keeps the action
        // from running.
        return null;
    }

    static WindowSize? ParseWindow(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // "1920x1080" gives two parts; "1920" gives one and "1x2x3" three, both refused below.
        // "x720" gives two, but its empty width is not a number.
        var parts = text.Split('x', 'X', '×');
        // The length test must come first, since it guards parts[1].
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height))
        {
            r.AddError($"--window {GameRunner.Shown(text)}: expected WIDTHxHEIGHT in pixels, e.g. 1920x1080.");
            return null;
        }
        // Each side is checked on its own and the limits are inclusive: 480x270 passes, 400x1080
        // fails on its width, and 0x0 is well formed but fails here.
        if (width < MinWindowWidth || height < MinWindowHeight || width > MaxWindowWidth || height > MaxWindowHeight)
        {
            // By now the text is digits around one separator, so it is printed as typed.
            r.AddError($"--window {text}: the size must be from {MinWindowWidth}x{MinWindowHeight} to {MaxWindowWidth}x{MaxWindowHeight}.");
            return null;
        }
        return new WindowSize(width, height);
    }
}

/// <summary>A window or headless screen size in pixels.</summary>
internal readonly record struct WindowSize(int width, int height);

/// <summary>What the command line asked for.</summary>
internal sealed record RunSettings(
    string? scene, string? dataDir, string? contentDir, bool headless, int? frames, WindowSize? window, string? scriptPath,
    string? dumpPath, string? screenshotPath, IReadOnlyList<string> preferences, bool listButtons, string? checkContent = null);
