/*
 * Runs the game through GameProcess with chosen arguments and checks its exit code and what it
 * prints. The table of faulty runs feeds one theory, which builds a throwaway folder, fills the
 * placeholders in the arguments and in the expected line alike, and wants exit code 2. Two further
 * tests cover runs that succeed: the usage text and the list of buttons, both read from stdout
 * with exit code 0. Each row of the table gets its own folder, so the rows do not depend on one
 * another.
 */
using Ragyard.Game.Tests.TestSupport;

namespace Ragyard.Game.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// The tail of the line for an unknown key name. The theory compares the whole first line, so
    /// this must match the game's text to the character.
    /// </summary>
    const string KeyList = " (keys are named as on the keyboard: A to Z, 0 to 9, F1 to F12, Space, Enter, Escape, Tab, Delete, PageUp, Left, +, - ...)";
    /// <summary>
    /// Shared by three ways to miss the range: 0 lies below it, abc is no number, and 99999999999
    /// lies above it and is also more than a 32-bit integer holds.
    /// </summary>
    const string FramesRange = "expected a whole number of frames from 1 to 10000000.";

    /// <summary>
    /// The script text is null where no script is to be passed. The message must be the complete
    /// first line of stderr, and its opening words matter: a row starting with "Unknown option" may
    /// be followed by more lines, the others may not. In the row with the broken JSON the text is
    /// 13 bytes long, so the same spot is byte 13 counted from 1 and BytePositionInLine 12 counted
    /// from 0.
    /// </summary>
    public static TheoryData<string[], string?, string> BadRuns => new()
    {
        // args, script text (written to {tmp}/script.json, passed with --script), the one line stderr says.
        // {tmp} is the case's folder, which holds a file "afile" and an empty folder "empty";
        // {scenes} the scenes of the content beside the tests.
        { ["--bogus"], null, "Unknown option --bogus; the usage follows." },
        { ["--headless", "--frames", "0"], null, "--frames 0: " + FramesRange },
        { ["--headless", "--frames", "abc"], null, "--frames abc: " + FramesRange },
        { ["--headless", "--frames", "99999999999"], null, "--frames 99999999999: " + FramesRange },
        { ["--headless", "--window", "1920by1080", "--frames", "2"], null, "--window 1920by1080: expected WIDTHxHEIGHT in pixels, e.g. 1920x1080." },
        { ["--window", "100x100", "--frames", "2"], null, "--window 100x100: the size must be from 480x270 to 7680x4320." },
        { ["--headless", "--scene", "NoSuchScene", "--frames", "2"], null, "--scene NoSuchScene: there is no such scene; the scenes are {scenes}." },
        { ["--headless", "--content", "{tmp}/empty", "--frames", "2"], null, "--content {tmp}/empty: the folder holds no scenes (scenes/*.json)." },
        { ["--headless", "--content", "{tmp}/nowhere", "--frames", "2"], null, "--content {tmp}/nowhere: there is no such folder." },
        { ["--headless"], null, "A headless run needs --frames N (or a --script to play)." },
        { ["--headless", "--frames", "2", "--data-dir", "{tmp}/afile"], null, "--data-dir {tmp}/afile: it is a file, not a folder." },
        { ["--headless", "--frames", "2", "--data-dir", "{tmp}/afile/data"], null, "--data-dir {tmp}/afile/data: {tmp}/afile is a file, not a folder." },
        { ["--headless", "--frames", "2", "--dump", "{tmp}/empty"], null, "--dump {tmp}/empty: it is a folder; give a file name." },
        { ["--headless", "--frames", "2", "--dump", "{tmp}/afile/dump.json"], null, "--dump {tmp}/afile/dump.json: {tmp}/afile is a file, not a folder." },
        // Checked before any window opens, so these need no display.
        { ["--frames", "2", "--screenshot", "{tmp}/afile/shot.png"], null, "--screenshot {tmp}/afile/shot.png: {tmp}/afile is a file, not a folder." },
        { ["--frames", "2", "--screenshot", "{tmp}/empty"], null, "--screenshot {tmp}/empty: it is a folder; give a file name." },
        { ["--frames", "2", "--screenshot", "{tmp}/shot.jpg"], null, "--screenshot {tmp}/shot.jpg: the picture is a PNG; give a file name ending in .png." },
        { ["--screenshot", "{tmp}/shot.png"], null, "--screenshot {tmp}/shot.png: needs --frames N; the picture is taken after that frame." },
        { ["--headless", "--frames", "2", "--screenshot", "{tmp}/shot.png"], null, "--screenshot {tmp}/shot.png: a screenshot needs the window; drop --headless." },
        { ["--headless", "--frames", "2", "--set-pref", "Crate"], null, "--set-pref Crate: expected KEY=VALUE, e.g. --set-pref Crate=1." },
        { ["--headless", "--frames", "2", "--script", "{tmp}/missing.json"], null, "--script {tmp}/missing.json: there is no such file" },
        { ["--headless", "--frames", "2", "--script", "{tmp}/empty"], null, "--script {tmp}/empty: is a folder, not a script file" },
        { ["--headless", "--frames", "2"], "[{\"frame\": 1, \"pointer\": \"sideways\", \"screen\": [1, 2]}]", "--script {tmp}/script.json: $[0].pointer: expected \"down\", \"move\" or \"up\", got \"sideways\"" },
        { ["--headless", "--frames", "2"], "[{\"frame\": 1, \"key\": \"down\", \"name\": \"NoKey\"}]", "--script {tmp}/script.json: $[0].name: unknown key \"NoKey\"" + KeyList },
        // A number other than a digit is refused, not read as a key by its place in the list.
        { ["--headless", "--frames", "2"], "[{\"frame\": 1, \"key\": \"down\", \"name\": \"12\"}]", "--script {tmp}/script.json: $[0].name: unknown key \"12\"" + KeyList },
        { ["--headless", "--frames", "2"], "[{\"frame\": 3, \"spawn\": \"NoSuchTemplate\", \"world\": [0, 0]}]", "--script {tmp}/script.json: frame 3: there is no template \"NoSuchTemplate\" to spawn." },
        { ["--headless", "--frames", "2"], "[{\"frame\": 1,", "--script {tmp}/script.json: malformed JSON at line 1, byte 13: Expected start of a property name or value, but instead reached end of data. LineNumber: 0 | BytePositionInLine: 12." },
        // At frame 1, before the game's first frame writes anything to the log.
        { ["--headless", "--frames", "5"], "[{\"frame\": 1, \"click\": \"Nowhere/Button\"}]", "--script {tmp}/script.json: script event 0: no active object at \"Nowhere/Button\" to click" },
    };

    /// <summary>
    /// Runs one row of BadRuns and checks the exit code, the absence of a stack trace, the first
    /// line of stderr, and then whether further lines are allowed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRuns))]
    public void Bad_input_gets_one_clear_line_and_exit_code_2(string[] args, string? script, string message)
    {
        // Disposed when the case ends, so the files below exist just for this run.
        using var tmp = GameProcess.TempFolder();
        // A plain file where some rows need a folder: a path such as {tmp}/afile/data can't be
        // created, because afile can't have children.
        tmp.File("afile", "not a folder");
        Directory.CreateDirectory(Path.Combine(tmp.path, "empty"));
        // Read from the content folder rather than written out here, so adding a scene needs no
        // change to the table. The ordinal sort fixes the order, which a directory listing does
        // not promise, and the expected message relies on it.
        string scenes = string.Join(", ", Directory.GetFiles(Path.Combine(GameProcess.ContentDirectory, "scenes"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal));
        // Used on the arguments and again on the expected message, so both name the same real
        // paths.
        string Fill(string text) => text.Replace("{tmp}", tmp.path).Replace("{scenes}", scenes);

        var all = args.Select(Fill).ToList();
        // File writes the text and gives back the path, which becomes the value of the --script
        // option at the end of the arguments.
        if (script != null) { all.Add("--script"); all.Add(tmp.File("script.json", script)); }
        // The time limit of 30 seconds keeps a run that wrongly starts playing from holding up the
        // tests.
        var r = GameProcess.Run(all, Path.Combine(tmp.path, "data"), timeoutMs: 30_000);

        Assert.Equal(2, r.exitCode);
        // Lines of a .NET stack trace begin this way, so an exception printed in full fails here
        // even if the exit code is right.
        Assert.DoesNotContain("   at ", r.stderr);
        // Trimming also takes off the \r of Windows line ends, and blank lines do not count as
        // lines.
        var lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(Fill(message), lines[0]);
        // After an unknown option comes the usage; every other fault is the one line alone.
        if (message.StartsWith("Unknown option", StringComparison.Ordinal)) Assert.Contains("--list-buttons", r.stderr);
        else Assert.Single(lines);
    }

    /// <summary>
    /// The usage asked for is a success, so it goes to stdout with exit code 0, while the usage
    /// after an unknown option is looked for on stderr. The list of options is kept by hand: a new
    /// option is checked once it is added here.
    /// </summary>
    [Fact]
    public void Help_prints_usage_with_every_option()
    {
        var r = GameProcess.Run(["--help"]);
        Assert.Equal(0, r.exitCode);
        foreach (var option in new[] { "--scene", "--data-dir", "--content", "--headless", "--frames", "--window", "--script", "--dump", "--screenshot", "--set-pref", "--list-buttons" })
            Assert.Contains(option, r.stdout);
    }

    /// <summary>
    /// Compares whole lines, since Contains on a list looks for an equal element. A line holds the
    /// path, the shortcut in brackets, the tooltip and a "(hidden)" mark, parted by two spaces; a
    /// button without a shortcut, like MainMenuButton, goes straight from path to tooltip.
    /// </summary>
    [Fact]
    public void List_buttons_prints_the_paths_a_script_clicks_with_their_shortcuts_and_tooltips()
    {
        using var tmp = GameProcess.TempFolder();
        string data = Path.Combine(tmp.path, "data");
        var r = GameProcess.Run(["--list-buttons", "--scene", "Park"], data);
        // The game's stderr serves as the failure message, so a failed run tells its own reason.
        Assert.True(r.exitCode == 0, r.stderr);
        var lines = r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The tabs show from the start; the object buttons only once an object is selected.
        Assert.Contains("UICanvas/TopLeftButtons/PropsTab  [1]  Props: crates, barrels and balls", lines);
        Assert.Contains("UICanvas/RightButtons/ObjectsButtons/FreezeButton  [F]  Freeze or unfreeze the object  (hidden)", lines);
        Assert.Contains("UICanvas/MainMenuButton  Back to the main menu", lines);
        // Listing leaves the player's preference store alone.
        Assert.False(Directory.Exists(data) && File.Exists(Path.Combine(data, "preferences.db")));
    }
}
