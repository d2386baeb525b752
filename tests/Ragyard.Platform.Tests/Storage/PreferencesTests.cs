/*
 * Checks a key-value store kept in a SQLite file: what it reads back, how it groups and undoes
 * writes, and what it does when its file is damaged, foreign, locked or impossible to create. The
 * usual path is to write through one Preferences, dispose it, then open a second one on the same
 * path, so that the later values must come from disk and not from memory. Helpers prepare awkward
 * files with raw SQL, hash them before and after a move, and look at the file through a second
 * connection. One test builds a separate program, lets it write, kills it and reads what is left.
 */
using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Ragyard.Platform.Os;
using Ragyard.Platform.Storage;
using Ragyard.Tests;

namespace Ragyard.Platform.Tests.Storage;

/// <summary>
/// xUnit makes a new instance for each test case, theory rows included, so the fields below give
/// every case its own folder and log, and Dispose clears them afterwards.
/// </summary>
public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Just a name at this point: nothing creates the folder here. Tests that go straight to
    /// OpenStore rely on Preferences.Open to create it, while those that place files first create
    /// it themselves.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "ragyard-prefs-" + Guid.NewGuid().ToString("N"));
    readonly DebugLog log = DebugLog.Silent();

    string DatabasePath => Path.Combine(folder, "preferences.db");

    public void Dispose()
    {
        log.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Calls within one test share the path, so a second call after the first store is disposed
    /// sees what reached the disk.
    /// </summary>
    Preferences OpenStore() => Preferences.Open(DatabasePath, log);

    /// <summary>
    /// The rows cover both ends of the int range, text outside ASCII, empty text, an empty key, and
    /// quotes with SQL in the text, which must come back as plain characters.
    /// </summary>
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

            // XOR with a nonzero number gives a different value for any input, for example 105
            // becomes 23091, so a lost overwrite would show in the checks below. The text gets a
            // differing first value too.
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
        // A key that was not written reads as 0 even when it merely extends a stored one; for the
        // empty key this asks for "x".
        Assert.Equal(0, reopened.GetInt(key + "x"));
        // Creating, overwriting and reopening a healthy store must log nothing, because other
        // tests count log lines to detect trouble.
        Assert.Empty(log.RecentLines);
    }

    /// <summary>
    /// Three spellings of one word are stored with different mixes: "#Language" gets a text and an
    /// integer, "#language" a text and "#LANGUAGE" an integer. The missing half of the last two
    /// must read as "" or 0, which fails if keys are folded or if the two kinds of value overwrite
    /// each other.
    /// </summary>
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
            // The inner transaction ends while the outer one is still open, so its write must wait
            // for the outer group as well. A failed assertion inside the callback throws out
            // through Transaction and still fails the test.
            store.Transaction(() =>
            {
                store.SetInt("#CrystalsAmount", 5);
                store.Transaction(() => store.SetInt("shop.item", 1));
                store.SetString("#Language", "Spanish");
                // Another reader of the file must not see any of the group yet.
                Assert.Equal(0, CountRowsFromOutside());
            });
            // Three distinct keys were written, one row each, including the one from the inner
            // group.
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
            // These values are saved before the group starts and are what the undo has to bring
            // back; "shop.item" is left unset, so its undo has to return it to absent, read as 0.
            store.SetInt("#CrystalsAmount", 100);
            store.SetString("#Language", "English");

            var thrown = Assert.Throws<InvalidOperationException>(() => store.Transaction(() =>
            {
                store.SetInt("#CrystalsAmount", 40);
                store.SetInt("shop.item", 1);
                store.SetString("#Language", "Italian");
                // Writing the same key twice in the group checks that the undo goes back to
                // "English", the value before the group, and not to "Italian", the value before
                // the last write.
                store.SetString("#Language", "German");
                throw new InvalidOperationException("purchase failed");
            }));
            // The callback's own exception must reach the caller unchanged after the undo.
            Assert.Equal("purchase failed", thrown.Message);

            Assert.Equal(100, store.GetInt("#CrystalsAmount"));
            Assert.Equal(0, store.GetInt("shop.item"));
            Assert.Equal("English", store.GetString("#Language"));

            // A failing inner group loses only its own writes; the outer one goes on and is saved.
            store.Transaction(() =>
            {
                store.SetInt("outer.before", 1);
                // Assert.Throws catches the inner exception here, so the outer callback carries on
                // and ends normally. "outer.before" goes from 1 to 2 and must return to 1, the
                // outer group's unsaved value, and not to the 0 it had before both groups.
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

        // Repeats the checks against the file, since an undo in memory alone would pass the ones
        // above.
        using var reopened = OpenStore();
        Assert.Equal(100, reopened.GetInt("#CrystalsAmount"));
        Assert.Equal(0, reopened.GetInt("shop.item"));
        Assert.Equal("English", reopened.GetString("#Language"));
        Assert.Equal(1, reopened.GetInt("outer.before"));
        Assert.Equal(0, reopened.GetInt("inner"));
        Assert.Equal(1, reopened.GetInt("outer.after"));
    }

    /// <summary>
    /// A plain constant, not an interpolated string: the test fills the three braces with Replace
    /// once it knows the moved name. The whole line is compared, so a change of wording in the
    /// store must be made here too.
    /// </summary>
    const string MovedAside = "Preferences database \"{path}\" {what}; moved it aside to \"{moved}\" and started a fresh one";
    const string NotADatabase = "is damaged (SQLite Error 26: 'file is not a database')";

    /// <summary>
    /// The first column is also the case label in MakeStorePlace, so a new row needs a matching
    /// case there or the switch throws.
    /// </summary>
    public static TheoryData<string, string?> StorePlaces => new()
    {
        // what is at the store's place when the game starts, the words of the log line (null: none, the
        // file is kept as the store)
        { "random bytes", NotADatabase },
        { "text file", NotADatabase },
        { "database cut after 100 bytes", "is damaged (SQLite Error 11: 'database disk image is malformed')" },
        { "database of an unknown layout", "is from a newer version of the game (layout version 99; this version knows 1)" },
        { "newer store, its last commit still in the log", "is from a newer version of the game (layout version 2; this version knows 1)" },
        { "another program's database", "is not a preferences database (user version 0; tables scores, settings)" },
        // The second table is in the log only: the line shows that the look read the log.
        { "another program's database with its log and index", "is not a preferences database (user version 7; tables scores, settings)" },
        { "another program's database with its log but no index", "is not a preferences database (user version 7; tables scores, settings)" },
        { "folder", "is a folder, not a file" },
        { "empty file with someone's log beside it", "is empty but has a log or journal beside it" },
        { "empty file", null },
    };

    [Theory]
    [MemberData(nameof(StorePlaces))]
    public void WhatHoldsTheStoresPlaceIsMovedAsideUnchangedUnlessItIsAStore(string place, string? what)
    {
        // The order matters: the place is built, then hashed, and then opened, because opening may
        // move the files away from DatabasePath.
        MakeStorePlace(place);
        var before = Snapshot(DatabasePath);

        using (var store = OpenStore())
        {
            Assert.False(store.IsInMemory);
            // Some of the places hold this key with the value 1 or 2, so 0 shows that the fresh
            // store took nothing over from what stood there.
            Assert.Equal(0, store.GetInt("#CrystalsAmount"));
            store.SetInt("#CrystalsAmount", 12);
        }

        // The wildcard also matches a moved log, index or journal, whose names go on after the
        // digits. The pattern anchored at the end keeps just the main file or folder, and Snapshot
        // finds the companions from that name.
        var moved = Directory.GetFileSystemEntries(folder, "preferences.db.damaged-*")
            .Where(e => Regex.IsMatch(e, @"\.damaged-\d{8}-\d{6}$")).ToList();
        if (what == null)
        {
            Assert.Empty(moved);
            Assert.Empty(log.RecentLines);
        }
        else
        {
            string aside = Assert.Single(moved);
            // The file, its log, index and journal (or the folder and what it holds), byte for byte.
            Assert.Equal(before, Snapshot(aside));
            string line = MovedAside.Replace("{path}", DatabasePath).Replace("{what}", what).Replace("{moved}", aside);
            Assert.Equal(line, Assert.Single(log.RecentLines));
        }

        using var reopened = OpenStore();
        Assert.False(reopened.IsInMemory);
        Assert.Equal(12, reopened.GetInt("#CrystalsAmount"));
        // The second open finds the store's own file and must add no line: the count stays at 1
        // after a move and at 0 for the empty file.
        Assert.Equal(what == null ? 0 : 1, log.RecentLines.Count);
    }

    [Fact]
    public void FolderThatCannotBeMovedAsideLeavesTheValuesInMemory()
    {
        // A name with no room left for the aside suffix: the rename fails for every user, root included.
        string place = Path.Combine(folder, new string('p', 240));
        // The suffix is ".damaged-" plus 15 characters, 24 in all. With 240 the name is short
        // enough to create here, but 240 + 24 = 264 is over the 255 that common file systems allow
        // for one name.
        Directory.CreateDirectory(place);

        using var store = Preferences.Open(place, log);
        Assert.True(store.IsInMemory);
        // Compared up to the opening bracket, so the reason given after it is not pinned down.
        Assert.StartsWith($"Preferences are kept in memory for this run: the database \"{place}\" is a folder, not a file, and could not be moved aside (",
            Assert.Single(log.RecentLines));
        // The failed move must leave the folder where it was, and the store must still work from
        // memory.
        Assert.True(Directory.Exists(place));
        store.SetInt("#CrystalsAmount", 3);
        Assert.Equal(3, store.GetInt("#CrystalsAmount"));
    }

    /// <summary>
    /// The two opens follow each other at once, so names taken from the clock alone could collide.
    /// The search below accepts any ending after "damaged-", which lets a copy with an extended
    /// name count as well.
    /// </summary>
    [Fact]
    public void RepeatedDamageNeverOverwritesAnEarlierCopy()
    {
        byte[] first = Encoding.ASCII.GetBytes("first damaged copy");
        byte[] second = Encoding.ASCII.GetBytes("second damaged copy");
        Directory.CreateDirectory(folder);

        File.WriteAllBytes(DatabasePath, first);
        OpenStore().Dispose();
        // By now the path holds the fresh store made by the first open; this replaces it with a
        // second, different damaged file.
        File.WriteAllBytes(DatabasePath, second);
        OpenStore().Dispose();

        var copies = Directory.GetFiles(folder, "preferences.db.damaged-*").Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, copies.Count);
        Assert.Contains(copies, c => c.SequenceEqual(first));
        Assert.Contains(copies, c => c.SequenceEqual(second));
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

        // Groups must undo in memory too: the 0 written inside the failing group gives way to the
        // earlier 3, and a later group still keeps its write.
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
            // Without pooling, leaving this block really closes the connection, which ends its
            // open transaction and frees the file for "saved.after".
            using (var other = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
            {
                // Another writer holding the file past the store's patience, as a second copy of the game might.
                other.Open();
                using var hold = other.CreateCommand();
                // Takes SQLite's write lock at once, without waiting for a first write, so the
                // store's own writes fail while this transaction is open.
                hold.CommandText = "BEGIN IMMEDIATE";
                hold.ExecuteNonQuery();

                // A single write and a group both fail to reach the disk here. Neither may throw,
                // and both must still be readable from memory afterwards.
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

        // Two saves failed, yet one line is expected.
        string line = Assert.Single(log.RecentLines);
        Assert.StartsWith($"Could not save preferences to \"{DatabasePath}\"", line);
        using var reopened = OpenStore();
        Assert.Equal(1, reopened.GetInt("saved.before"));
        Assert.Equal(1, reopened.GetInt("saved.after"));
        // The lost values are not saved later, not even by the successful write of "saved.after":
        // they lasted as long as the store object did.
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

        // One pass adds 10 + 7 + 0 = 17: the integer, the length of "English" and an absent
        // integer. It also runs each kind of getter once before the measurement starts.
        long sum = store.GetInt(crystals) + store.GetString(language).Length + store.GetInt(absent);
        int rounds = 0;
        long allocated = SteadyAllocation.Bytes(() =>
        {
            // The helper decides how often this delegate runs, so the rounds are counted here for
            // the sum check below.
            rounds++;
            for (int i = 0; i < 1000; i++)
                sum += store.GetInt(crystals) + store.GetString(language).Length + store.GetInt(absent) + store.GetString(absent).Length;
        });

        Assert.Equal(0, allocated);
        // One pass before the measurement and 1000 in each round, 17 apiece; the absent text adds
        // a length of 0. For 2 rounds that is 17 * 2001 = 34017. A wrong value read inside the
        // loop would show here, where the allocation count alone would miss it.
        Assert.Equal(17 * (1 + 1000 * rounds), sum);
    }

    /// <summary>
    /// The probe writes and prints "written" while it is still running; the test then kills it and
    /// opens the same file. Values must therefore be on disk when the write call returns, without
    /// help from an orderly close.
    /// </summary>
    [Fact]
    public async Task WritesSurviveTheProcessBeingKilled()
    {
        string probe = BuildKillProbe();
        // The dotnet command line sets this variable to its own executable, which keeps the child
        // on the same host; otherwise "dotnet" is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // ArgumentList quotes the entries itself, so a path with spaces stays one argument. The
        // first is the program to run, the rest are the probe's own.
        foreach (string argument in new[] { probe, DatabasePath, "#CrystalsAmount", "-123456" }) start.ArgumentList.Add(argument);

        using var child = Process.Start(start)!;
        try
        {
            // Waiting ends after 60 seconds or when the test run is cancelled, whichever comes
            // first.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
            timeout.CancelAfter(TimeSpan.FromSeconds(60));
            var said = new List<string>();
            string? line;
            while ((line = await child.StandardOutput.ReadLineAsync(timeout.Token)) != null && line != "written") said.Add(line);
            // A null line means that the output closed before "written" came, so the child is
            // ending by itself and its messages explain the failure.
            if (line == null)
            {
                await child.WaitForExitAsync(timeout.Token);
                Assert.Fail($"the probe ended without writing: {string.Join(" | ", said)} {await child.StandardError.ReadToEndAsync(timeout.Token)}");
            }
            // Any line printed ahead of "written" counts as a failure, and the comparison shows
            // its text.
            Assert.Equal([], said);
            child.Kill();
            // The exit code can be read only after the process has ended, and until then it may
            // still hold the database file.
            await child.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            // Reached with a live child when a wait times out or an assertion fails; left running,
            // it could keep the file open while Dispose deletes the folder.
            if (!child.HasExited) child.Kill();
        }
        // 128 + SIGKILL: the probe was stopped dead, with no chance to close the store.
        if (!OperatingSystem.IsWindows()) Assert.Equal(137, child.ExitCode);

        using var reopened = OpenStore();
        // The number passed on the command line is expected three times: as an integer, as text
        // under the same key, and as an integer under the key with ".group" added.
        Assert.Equal(-123456, reopened.GetInt("#CrystalsAmount"));
        Assert.Equal("-123456", reopened.GetString("#CrystalsAmount"));
        Assert.Equal(-123456, reopened.GetInt("#CrystalsAmount.group"));
    }

    /// <summary>
    /// Puts the named thing at DatabasePath and closes whatever it opened, so the test's own
    /// OpenStore is the first to judge it.
    /// </summary>
    void MakeStorePlace(string place)
    {
        Directory.CreateDirectory(folder);
        switch (place)
        {
            case "random bytes":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes on each run with the same generator, so the
                // expected error does not vary.
                new Random(20240601).NextBytes(bytes);
                File.WriteAllBytes(DatabasePath, bytes);
                break;
            case "text file":
                File.WriteAllText(DatabasePath, string.Concat(Enumerable.Repeat("#CrystalsAmount=100\n", 300)));
                break;
            case "database cut after 100 bytes":
                // The 200 entries fill the file well beyond its first page. SQLite's header is
                // exactly the first 100 bytes, so the cut leaves a valid header with no pages
                // behind it, which gives error 11 where random bytes give error 26.
                using (var store = OpenStore())
                {
                    for (int i = 0; i < 200; i++) store.SetString("key" + i, new string('x', 50));
                }
                File.WriteAllBytes(DatabasePath, File.ReadAllBytes(DatabasePath)[..100]);
                break;
            case "database of an unknown layout":
                using (var store = OpenStore()) store.SetInt("#CrystalsAmount", 1);
                // Leaving write-ahead-log mode puts everything into the one file, so the version
                // is found there without a log.
                Execute("PRAGMA journal_mode=DELETE; PRAGMA user_version=99");
                break;
            case "newer store, its last commit still in the log":
                using (var store = OpenStore()) store.SetInt("#CrystalsAmount", 1);
                // The version 2 is in the log alone. A look at the database file by itself would
                // miss it and take the store for one it can use.
                LeaveInTheLog("PRAGMA user_version=2; UPDATE prefs SET int_value = 2");
                break;
            case "another program's database":
                // Closed cleanly in write-ahead-log mode: a careless look would leave a log and an index beside it.
                Execute("PRAGMA journal_mode=WAL; " + ScoresTable + SettingsTable);
                break;
            case "another program's database with its log and index":
            case "another program's database with its log but no index":
                Execute(ScoresTable);
                LeaveInTheLog("PRAGMA user_version=7; " + SettingsTable);
                // SQLite can rebuild the index from the log, so the tables must still be reported.
                // The snapshot taken after this has no index, so one left behind by the look would
                // make the comparison fail.
                if (place.EndsWith("no index", StringComparison.Ordinal)) File.Delete(DatabasePath + "-shm");
                break;
            case "folder":
                // Creates DatabasePath itself as a folder on the way; the nested file shows that
                // the contents move along with it.
                Directory.CreateDirectory(Path.Combine(DatabasePath, "saves"));
                File.WriteAllText(Path.Combine(DatabasePath, "saves", "notes.txt"), "a player's own notes");
                break;
            case "empty file with someone's log beside it":
                File.WriteAllBytes(DatabasePath, []);
                File.WriteAllBytes(DatabasePath + "-wal", Encoding.ASCII.GetBytes("not ours to delete"));
                break;
            case "empty file":
                // SQLite takes a file of zero length as a new, empty database, so this one is used
                // as the store and not moved.
                File.WriteAllBytes(DatabasePath, []);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(place), place, null);
        }
    }

    /// <summary>
    /// Both constants end in a semicolon, so they can be joined to other statements.
    /// </summary>
    const string ScoresTable = "CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 10);";
    const string SettingsTable = "CREATE TABLE settings (key TEXT PRIMARY KEY, value TEXT); INSERT INTO settings VALUES ('volume', '3');";

    /// <summary>
    /// Runs SQL on the file directly, bypassing Preferences, and creates the file if it is missing.
    /// Pooling is off so that the file is closed on return and can be copied, moved or opened by
    /// the store.
    /// </summary>
    void Execute(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Runs the statements in write-ahead-log mode and leaves the files as a process killed right after
    // them would: the last commits in the log and its index, not yet copied into the database file.
    void LeaveInTheLog(string sql)
    {
        // Lies inside the test's folder, so Dispose removes it even if a step below throws.
        string held = Path.Combine(folder, "held");
        Directory.CreateDirectory(held);
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Automatic checkpoints are turned off so that the commits stay in the log however
            // large it grows.
            command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; " + sql;
            command.ExecuteNonQuery();
            // The copies have to be taken while the connection is open, because closing the last
            // connection merges the log and deletes it.
            foreach (string suffix in new[] { "", "-wal", "-shm" }) File.Copy(DatabasePath + suffix, Path.Combine(held, "db" + suffix));
        }
        // Closing copied the log into the file and deleted it; put back the files as they were before.
        foreach (string suffix in new[] { "", "-wal", "-shm" }) File.Move(Path.Combine(held, "db" + suffix), DatabasePath + suffix, overwrite: true);
        // This deletes an empty folder only, so it throws if one of the three files was not moved
        // back.
        Directory.Delete(held);
    }

    // Every file at a database's place and beside it (or in the folder there), by where it is, with a hash of its bytes.
    static SortedDictionary<string, string> Snapshot(string place)
    {
        // Keys are relative to the place ("" for the file itself, "-wal" for its log, or a path
        // inside a folder), so snapshots of two different places can be compared. Missing files
        // get no entry, which makes a companion that appears or vanishes a difference too.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            string at = place + suffix;
            if (File.Exists(at)) files[suffix] = Hash(at);
            else if (Directory.Exists(at))
                foreach (string file in Directory.GetFiles(at, "*", SearchOption.AllDirectories))
                    files[suffix + "/" + Path.GetRelativePath(at, file)] = Hash(file);
        }
        return files;
    }

    static string Hash(string file) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));

    /// <summary>
    /// Uses its own connection, which sees committed rows only, so rows of an open transaction are
    /// not counted. Read-only mode keeps it from creating or changing the database.
    /// </summary>
    int CountRowsFromOutside()
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM prefs";
        return Convert.ToInt32(command.ExecuteScalar());
    }

    /// <summary>
    /// The build runs at most once in the test process, even with callers on several threads. A
    /// failure is remembered as well: later callers get the same exception and no second build.
    /// </summary>
    static readonly Lazy<string> KillProbe = new(BuildKillProbeOnce, LazyThreadSafetyMode.ExecutionAndPublication);

    static string BuildKillProbe() => KillProbe.Value;

    // The probe is a separate little program, so that the test can kill a process that holds the store
    // open. Built here because running only this test project does not build it.
    static string BuildKillProbeOnce()
    {
        // Climbs from the test output folder to the one holding the solution file. The trailing
        // separator has to go first, or GetDirectoryName would just strip it and stay in the same
        // folder; at the drive root it returns null, which ends the search with an exception.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Ragyard.slnx")))
            root = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(root)) ?? throw new InvalidOperationException("repository root not found");
        string configuration = typeof(PreferencesTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        // Relies on the tests running from an output folder named after the target framework; the
        // same name is used to find the probe's output below.
        string framework = Path.GetFileName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        string project = Path.Combine(root, "tests", "PrefsKillProbe", "PrefsKillProbe.csproj");

        var build = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Builds the probe in the tests' own configuration. Turning the build servers off avoids
        // helper processes that outlive the build and could hold its redirected output open.
        foreach (string argument in new[] { "build", project, "-c", configuration, "--nologo", "-v", "q", "--disable-build-servers" })
            build.ArgumentList.Add(argument);
        using var process = Process.Start(build)!;
        // Both streams are read from the start, because a build that fills an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // The build starts processes of its own, so the whole tree is stopped and not just the
            // parent.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("building the kill probe took over three minutes");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"building the kill probe failed:\n{output.Result}\n{errors.Result}");

        string dll = Path.Combine(root, "tests", "PrefsKillProbe", "bin", configuration, framework, "PrefsKillProbe.dll");
        // Fails here with the expected path, which is clearer than a child process that cannot
        // start.
        if (!File.Exists(dll)) throw new FileNotFoundException("the kill probe was built but not found where expected", dll);
        return dll;
    }
}
