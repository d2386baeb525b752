using System.Diagnostics;
using System.Reflection;
using System.Text;
using Microsoft.Data.Sqlite;
using Ragyard.Platform.Os;
using Ragyard.Platform.Storage;
using Ragyard.Tests;

namespace Ragyard.Platform.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "ragyard-prefs-" + Guid.NewGuid().ToString("N"));
    readonly DebugLog log = DebugLog.Silent();

    string DatabasePath => Path.Combine(folder, "preferences.db");

    public void Dispose()
    {
        log.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    Preferences OpenStore() => Preferences.Open(DatabasePath, log);

    [Theory]
    [InlineData("#CrystalsAmount", 105, "95")]
    [InlineData("#Language", int.MaxValue, "Українська")]
    [InlineData("rewardAdIsReady", int.MinValue, "")]
    [InlineData("", -1, "a \"quoted\" text; DROP TABLE prefs; --")]
    public void ValuesReadBackOverwriteAndSurviveReopening(string key, int value, string text)
    {
        using (var store = OpenStore())
        {
            Assert.False(store.IsInMemory);
            Assert.Equal(0, store.GetInt(key));
            Assert.Equal("", store.GetString(key));

            store.SetInt(key, unchecked(value ^ 0x5A5A));
            store.SetString(key, text + "old");
            store.SetInt(key, value);
            store.SetString(key, text);

            Assert.Equal(value, store.GetInt(key));
            Assert.Equal(text, store.GetString(key));
        }

        using var reopened = OpenStore();
        Assert.Equal(value, reopened.GetInt(key));
        Assert.Equal(text, reopened.GetString(key));
        Assert.Equal(0, reopened.GetInt(key + "x"));
        Assert.Empty(log.RecentLines);
    }

    [Fact]
    public void KeysAreCaseSensitiveAndAKeysIntegerAndTextAreSeparate()
    {
        using (var store = OpenStore())
        {
            store.SetString("#Language", "English");
            store.SetString("#language", "German");
            store.SetInt("#Language", 3);
            store.SetInt("#LANGUAGE", 7);
        }

        using var reopened = OpenStore();
        Assert.Equal("English", reopened.GetString("#Language"));
        Assert.Equal("German", reopened.GetString("#language"));
        Assert.Equal("", reopened.GetString("#LANGUAGE"));
        Assert.Equal(3, reopened.GetInt("#Language"));
        Assert.Equal(0, reopened.GetInt("#language"));
        Assert.Equal(7, reopened.GetInt("#LANGUAGE"));
    }

    [Fact]
    public void TransactionShowsNothingOnDiskUntilTheWholeGroupIsSaved()
    {
        using (var store = OpenStore())
        {
            store.Transaction(() =>
            {
                store.SetInt("#CrystalsAmount", 5);
                store.Transaction(() => store.SetInt("shop.item", 1));
                store.SetString("#Language", "Spanish");
                // Another reader of the file must not see any of the group yet.
                Assert.Equal(0, CountRowsFromOutside());
            });
            Assert.Equal(3, CountRowsFromOutside());
        }

        using var reopened = OpenStore();
        Assert.Equal(5, reopened.GetInt("#CrystalsAmount"));
        Assert.Equal(1, reopened.GetInt("shop.item"));
        Assert.Equal("Spanish", reopened.GetString("#Language"));
    }

    [Fact]
    public void TransactionThatThrowsUndoesItsWritesInMemoryAndOnDisk()
    {
        using (var store = OpenStore())
        {
            store.SetInt("#CrystalsAmount", 100);
            store.SetString("#Language", "English");

            var thrown = Assert.Throws<InvalidOperationException>(() => store.Transaction(() =>
            {
                store.SetInt("#CrystalsAmount", 40);
                store.SetInt("shop.item", 1);
                store.SetString("#Language", "Italian");
                store.SetString("#Language", "German");
                throw new InvalidOperationException("purchase failed");
            }));
            Assert.Equal("purchase failed", thrown.Message);

            Assert.Equal(100, store.GetInt("#CrystalsAmount"));
            Assert.Equal(0, store.GetInt("shop.item"));
            Assert.Equal("English", store.GetString("#Language"));

            // A failing inner group loses only its own writes; the outer one goes on and is saved.
            store.Transaction(() =>
            {
                store.SetInt("outer.before", 1);
                Assert.Throws<InvalidOperationException>(() => store.Transaction(() =>
                {
                    store.SetInt("inner", 1);
                    store.SetInt("outer.before", 2);
                    throw new InvalidOperationException();
                }));
                Assert.Equal(1, store.GetInt("outer.before"));
                store.SetInt("outer.after", 1);
            });
        }

        using var reopened = OpenStore();
        Assert.Equal(100, reopened.GetInt("#CrystalsAmount"));
        Assert.Equal(0, reopened.GetInt("shop.item"));
        Assert.Equal("English", reopened.GetString("#Language"));
        Assert.Equal(1, reopened.GetInt("outer.before"));
        Assert.Equal(0, reopened.GetInt("inner"));
        Assert.Equal(1, reopened.GetInt("outer.after"));
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("text file")]
    [InlineData("database cut after 100 bytes")]
    [InlineData("database of an unknown layout")]
    public void DamagedDatabaseIsMovedAsideAndAFreshOneStarted(string damage)
    {
        byte[] original = MakeDamagedFile(damage);
        File.WriteAllBytes(DatabasePath, original);

        using (var store = OpenStore())
        {
            Assert.False(store.IsInMemory);
            Assert.Equal(0, store.GetInt("#CrystalsAmount"));
            store.SetInt("#CrystalsAmount", 12);
        }

        string moved = Assert.Single(Directory.GetFiles(folder, "preferences.db.damaged-*"));
        Assert.Matches(@"\.damaged-\d{8}-\d{6}$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        string line = Assert.Single(log.RecentLines);
        Assert.Contains($"\"{DatabasePath}\"", line);
        Assert.Contains($"\"{moved}\"", line);

        using var reopened = OpenStore();
        Assert.Equal(12, reopened.GetInt("#CrystalsAmount"));
        Assert.Single(log.RecentLines);
    }

    [Fact]
    public void RepeatedDamageNeverOverwritesAnEarlierCopy()
    {
        byte[] first = Encoding.ASCII.GetBytes("first damaged copy");
        byte[] second = Encoding.ASCII.GetBytes("second damaged copy");
        Directory.CreateDirectory(folder);

        File.WriteAllBytes(DatabasePath, first);
        OpenStore().Dispose();
        File.WriteAllBytes(DatabasePath, second);
        OpenStore().Dispose();

        var copies = Directory.GetFiles(folder, "preferences.db.damaged-*").Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, copies.Count);
        Assert.Contains(copies, c => c.SequenceEqual(first));
        Assert.Contains(copies, c => c.SequenceEqual(second));
    }

    [Fact]
    public void EmptyFileIsAnEmptyDatabaseNotADamagedOne()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(DatabasePath, []);

        using (var store = OpenStore())
        {
            Assert.False(store.IsInMemory);
            store.SetString("#Language", "Portuguese");
        }

        using var reopened = OpenStore();
        Assert.Equal("Portuguese", reopened.GetString("#Language"));
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
        Assert.Empty(log.RecentLines);
    }

    [Fact]
    public void StoreThatCannotBeCreatedKeepsValuesInMemory()
    {
        // A file where the folder should be: no user, not even root, can create the database there.
        Directory.CreateDirectory(folder);
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");

        using var store = Preferences.Open(Path.Combine(blocker, "preferences.db"), log);
        Assert.True(store.IsInMemory);
        Assert.Contains("kept in memory", Assert.Single(log.RecentLines));

        store.SetInt("#CrystalsAmount", 3);
        Assert.Throws<InvalidOperationException>(() => store.Transaction(() =>
        {
            store.SetInt("#CrystalsAmount", 0);
            throw new InvalidOperationException();
        }));
        store.Transaction(() => store.SetString("#Language", "Russian"));
        Assert.Equal(3, store.GetInt("#CrystalsAmount"));
        Assert.Equal("Russian", store.GetString("#Language"));
    }

    [Fact]
    public void WritesThatCannotReachTheDiskAreLoggedOnceAndKeptForTheRun()
    {
        using (var store = OpenStore())
        {
            store.SetInt("saved.before", 1);
            using (var other = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
            {
                // Another writer holding the file past the store's patience, as a second copy of the game might.
                other.Open();
                using var hold = other.CreateCommand();
                hold.CommandText = "BEGIN IMMEDIATE";
                hold.ExecuteNonQuery();

                store.SetInt("lost.single", 1);
                store.Transaction(() =>
                {
                    store.SetInt("lost.group.a", 1);
                    store.SetString("lost.group.b", "x");
                });
                Assert.Equal(1, store.GetInt("lost.single"));
                Assert.Equal("x", store.GetString("lost.group.b"));
            }
            store.SetInt("saved.after", 1);
        }

        string line = Assert.Single(log.RecentLines);
        Assert.StartsWith($"Could not save preferences to \"{DatabasePath}\"", line);
        using var reopened = OpenStore();
        Assert.Equal(1, reopened.GetInt("saved.before"));
        Assert.Equal(1, reopened.GetInt("saved.after"));
        Assert.Equal(0, reopened.GetInt("lost.single"));
        Assert.Equal(0, reopened.GetInt("lost.group.a"));
        Assert.Equal("", reopened.GetString("lost.group.b"));
    }

    [Fact]
    public void ReadsAllocateNothing()
    {
        using var store = OpenStore();
        store.SetInt("#CrystalsAmount", 10);
        store.SetString("#Language", "English");
        string crystals = "#CrystalsAmount", language = "#Language", absent = "#absent";

        long sum = store.GetInt(crystals) + store.GetString(language).Length + store.GetInt(absent);
        int rounds = 0;
        long allocated = SteadyAllocation.Bytes(() =>
        {
            rounds++;
            for (int i = 0; i < 1000; i++)
                sum += store.GetInt(crystals) + store.GetString(language).Length + store.GetInt(absent) + store.GetString(absent).Length;
        });

        Assert.Equal(0, allocated);
        Assert.Equal(17 * (1 + 1000 * rounds), sum);
    }

    [Fact]
    public async Task WritesSurviveTheProcessBeingKilled()
    {
        string probe = BuildKillProbe();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[] { probe, DatabasePath, "#CrystalsAmount", "-123456" }) start.ArgumentList.Add(argument);

        using var child = Process.Start(start)!;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
            timeout.CancelAfter(TimeSpan.FromSeconds(60));
            var said = new List<string>();
            string? line;
            while ((line = await child.StandardOutput.ReadLineAsync(timeout.Token)) != null && line != "written") said.Add(line);
            if (line == null)
            {
                await child.WaitForExitAsync(timeout.Token);
                Assert.Fail($"the probe ended without writing: {string.Join(" | ", said)} {await child.StandardError.ReadToEndAsync(timeout.Token)}");
            }
            Assert.Equal([], said);
            child.Kill();
            await child.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!child.HasExited) child.Kill();
        }
        // 128 + SIGKILL: the probe was stopped dead, with no chance to close the store.
        if (!OperatingSystem.IsWindows()) Assert.Equal(137, child.ExitCode);

        using var reopened = OpenStore();
        Assert.Equal(-123456, reopened.GetInt("#CrystalsAmount"));
        Assert.Equal("-123456", reopened.GetString("#CrystalsAmount"));
        Assert.Equal(-123456, reopened.GetInt("#CrystalsAmount.group"));
    }

    byte[] MakeDamagedFile(string damage)
    {
        Directory.CreateDirectory(folder);
        switch (damage)
        {
            case "random bytes":
                var bytes = new byte[8192];
                new Random(20240601).NextBytes(bytes);
                return bytes;
            case "text file":
                return Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("#CrystalsAmount=100\n", 300)));
            case "database cut after 100 bytes":
                using (var store = OpenStore())
                {
                    for (int i = 0; i < 200; i++) store.SetString("key" + i, new string('x', 50));
                }
                return File.ReadAllBytes(DatabasePath)[..100];
            case "database of an unknown layout":
                using (var store = OpenStore()) store.SetInt("#CrystalsAmount", 1);
                using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "PRAGMA journal_mode=DELETE; PRAGMA user_version=99";
                    command.ExecuteNonQuery();
                }
                return File.ReadAllBytes(DatabasePath);
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    int CountRowsFromOutside()
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM prefs";
        return Convert.ToInt32(command.ExecuteScalar());
    }

    static readonly Lazy<string> KillProbe = new(BuildKillProbeOnce, LazyThreadSafetyMode.ExecutionAndPublication);

    static string BuildKillProbe() => KillProbe.Value;

    // The probe is a separate little program, so that the test can kill a process that holds the store
    // open. Built here because running only this test project does not build it.
    static string BuildKillProbeOnce()
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Ragyard.slnx")))
            root = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(root)) ?? throw new InvalidOperationException("repository root not found");
        string configuration = typeof(PreferencesTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        string framework = Path.GetFileName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        string project = Path.Combine(root, "tests", "PrefsKillProbe", "PrefsKillProbe.csproj");

        var build = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in new[] { "build", project, "-c", configuration, "--nologo", "-v", "q", "--disable-build-servers" })
            build.ArgumentList.Add(argument);
        using var process = Process.Start(build)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("building the kill probe took over three minutes");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"building the kill probe failed:\n{output.Result}\n{errors.Result}");

        string dll = Path.Combine(root, "tests", "PrefsKillProbe", "bin", configuration, framework, "PrefsKillProbe.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the kill probe was built but not found where expected", dll);
        return dll;
    }
}
