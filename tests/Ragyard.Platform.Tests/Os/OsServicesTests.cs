/*
 * Tests the services that touch the operating system: choosing the data folder, opening web
 * addresses and writing the debug log. The first two take their outside world as delegates, so the
 * tests pass in a dictionary or a recording list, and no real setting is read or browser started.
 * The log tests use real files below a temporary folder that Dispose removes, with a StringWriter
 * as the console.
 */
using Ragyard.Platform.Os;

namespace Ragyard.Platform.Tests.Os;

public sealed class OsServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder name and parallel
    /// runs cannot collide.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "ragyard-os-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that write no files never create the folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    // ---- data folder --------------------------------------------------------------------------

    const string Home = "/home/player";
    const string AppData = "/appdata";

    /// <summary>
    /// The command line wins over the environment variable, and that over the system's own place.
    /// Blank text counts as unset: "  " falls through to /from-env, and "" to /xdg/ragyard.
    /// XDG_DATA_HOME counts only on Linux and only when absolute, so "relative/xdg" gives the
    /// folder under the home directory.
    /// </summary>
    [Theory]
    [InlineData("/override", "/from-env", "/xdg", "Linux", "/override")]
    [InlineData("  ", "/from-env", "/xdg", "Linux", "/from-env")]
    [InlineData(null, "/from-env", "/xdg", "Windows", "/from-env")]
    [InlineData(null, "", "/xdg", "Linux", "/xdg/ragyard")]
    [InlineData(null, null, "relative/xdg", "Linux", Home + "/.local/share/ragyard")]
    [InlineData(null, null, null, "Linux", Home + "/.local/share/ragyard")]
    [InlineData(null, null, "/xdg", "Windows", AppData + "/Ragyard")]
    [InlineData(null, null, "/xdg", "MacOS", Home + "/Library/Application Support/Ragyard")]
    public void DataFolderPicksTheFirstPlaceThatIsSet(string? commandLine, string? environmentVariable, string? xdgDataHome, string system, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = environmentVariable,
            ["XDG_DATA_HOME"] = xdgDataHome,
        };
        // The system is an argument as well, so the Windows and MacOS rows run on any machine.
        // Asking for a special folder other than these two throws and fails the test.
        string chosen = DataFolder.Choose(
            commandLine,
            name => environment.GetValueOrDefault(name),
            Enum.Parse<DataFolder.HostSystem>(system),
            special => special switch
            {
                Environment.SpecialFolder.UserProfile => Home,
                Environment.SpecialFolder.ApplicationData => AppData,
                _ => throw new ArgumentOutOfRangeException(nameof(special), special, "not a folder the game uses"),
            });

        // Both sides go through GetFullPath so that separators and drive letters agree when the
        // tests run on Windows.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(chosen));
    }

    [Fact]
    public void DataFolderIsMadeAbsoluteAndCreated()
    {
        // Two levels below a folder that does not exist yet, so Resolve has to create the parents
        // as well.
        string target = Path.Combine(folder, "nested", "data");
        Assert.Equal(target, DataFolder.Resolve(null, name => name == DataFolder.EnvironmentVariable ? target : null));
        Assert.True(Directory.Exists(target));

        // Choose makes a relative path absolute against the current directory.
        Assert.Equal(Path.GetFullPath("relative-data"), DataFolder.Choose("relative-data", _ => null, DataFolder.HostSystem.Linux, _ => Home));
    }

    // ---- opening addresses --------------------------------------------------------------------

    [Theory]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://example.com/privacy?lang=en#top", "https://example.com/privacy?lang=en#top")]
    [InlineData("HTTPS://Example.COM/Store", "https://example.com/Store")]
    public void OpensHttpAndHttpsAddresses(string address, string launched)
    {
        // Adding to this list takes the place of launching a browser, so it shows exactly which
        // text would be launched.
        var calls = new List<string>();
        var log = DebugLog.Silent();

        Assert.True(new AddressOpener(log, calls.Add).Open(address));

        Assert.Equal([launched], calls);
        Assert.Empty(log.RecentLines);
    }

    /// <summary>
    /// Covers other schemes, missing or relative addresses, and http or https ones with stray
    /// characters. A leading space or trailing newline is refused, not trimmed away.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://x")]
    [InlineData("mailto:x@y")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("not a url")]
    [InlineData("http://a b")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com\n")]
    [InlineData("https://example.com\u0000.evil")]
    [InlineData("/path")]
    [InlineData("example.com")]
    [InlineData("https://")]
    public void RefusesEverythingElseWithALogLine(string? address)
    {
        var calls = new List<string>();
        var log = DebugLog.Silent();

        Assert.False(new AddressOpener(log, calls.Add).Open(address));

        Assert.Empty(calls);
        // One refusal makes one line. The address is quoted in it, so a newline or NUL inside the
        // address must not reach the log as it is.
        string line = Assert.Single(log.RecentLines);
        Assert.StartsWith("Refused to open address \"", line);
        Assert.EndsWith("\": only http and https addresses are opened", line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\0', line);
    }

    [Fact]
    public void LauncherFailureIsLoggedNotThrown()
    {
        var log = DebugLog.Silent();
        // Process.Start throws this exception type when the system cannot start something; Open
        // has to turn it into false and a log line carrying its message.
        var opener = new AddressOpener(log, _ => throw new System.ComponentModel.Win32Exception("no browser here"));

        Assert.False(opener.Open("https://example.com/"));

        Assert.Equal(["Could not open address \"https://example.com/\": no browser here"], log.RecentLines);
    }

    // ---- debug log ----------------------------------------------------------------------------

    [Fact]
    public void DebugLogWritesPlainLinesToTheConsoleAndAppendsThemToTheFile()
    {
        string file = Path.Combine(folder, "logs", "debug.log");
        var console = new StringWriter();

        // The first log is disposed before the second opens the same file, so both lines surviving
        // proves appending. Both share one console writer, which a log must therefore leave open
        // when disposed: a closed StringWriter throws on writing.
        using (var log = new DebugLog(file, console)) log.Log("first run");
        using (var log = new DebugLog(file, console))
        {
            log.Log("second run");
            // Flushed per line: readable while the log is still open.
            Assert.EndsWith(" second run", File.ReadAllLines(file)[^1]);
        }

        Assert.Equal($"first run{Environment.NewLine}second run{Environment.NewLine}", console.ToString());
        string[] lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        // Only the file lines carry a timestamp; the console text compared above has none.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} first run$", lines[0]);
    }

    [Fact]
    public void DebugLogKeepsTheLatestLinesOldestFirst()
    {
        using var log = DebugLog.Silent();
        for (int i = 0; i < DebugLog.RecentCapacity + 50; i++) log.Log("line " + i);

        var recent = log.RecentLines;
        Assert.Equal(DebugLog.RecentCapacity, recent.Count);
        Assert.Equal("line 50", recent[0]);
        Assert.Equal($"line {DebugLog.RecentCapacity + 49}", recent[^1]);
    }

    [Fact]
    public void DebugLogThatCannotOpenItsFileSaysSoOnceAndKeepsLoggingToTheConsole()
    {
        // A folder where the file should be cannot be opened for writing, whoever runs the test.
        string file = Path.Combine(folder, "debug.log");
        Directory.CreateDirectory(file);
        var console = new StringWriter();

        using var log = new DebugLog(file, console);
        log.Log("one");
        log.Log("two");

        string[] printed = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // One complaint plus the two messages: the second Log call must not report the failure
        // again.
        Assert.Equal(3, printed.Length);
        Assert.StartsWith($"Could not open the log file \"{file}\"", printed[0]);
        Assert.Equal(["one", "two"], printed[1..]);
    }
}
