using System.Globalization;
using Microsoft.Data.Sqlite;
using Ragyard.Platform.Os;

namespace Ragyard.Platform.Storage;

/// <summary>
/// Everything the game remembers between runs: a map from case-sensitive text keys to 32-bit integers
/// and to texts, kept in one SQLite database. A key never written reads 0 or "".
/// </summary>
/// <remarks>
/// <para>Each key has an integer slot and a text slot that are kept apart: <see cref="SetInt"/> never
/// changes what <see cref="GetString"/> returns for the same key, nor the other way round. The game
/// never uses one key for both, so this only decides what a stray mix-up does: nothing surprising.</para>
/// <para>Every write is on disk when the call returns. The database runs in write-ahead-log mode with
/// <c>synchronous=FULL</c>: each commit syncs the log, which costs one sync per write (the rollback
/// journal costs several) and survives both a killed process and a power cut.</para>
/// <para>Reads come from a copy loaded at open and kept in step with every write, so reading in every
/// frame allocates nothing and never touches the disk. A write of the value a key already holds is
/// skipped.</para>
/// <para>Before the database is opened for writing, what lies at its place is looked at without changing
/// a byte of it: anything but a store of ours (a damaged file, a folder, another program's database, a
/// store from a newer version of the game) is moved aside as it was, with its log and journal, and a
/// fresh store is started. A store that cannot be had on disk at all keeps the values in memory for the
/// run. Both are logged; neither throws. Use from one thread (the game's).</para>
/// </remarks>
public sealed class Preferences : IDisposable
{
    // Written into the database's user_version, so a file of some other layout is never misread.
    const long LayoutVersion = 1;

    // Short: another copy of the game holding the file should not freeze this one for long.
    internal const int BusyTimeoutSeconds = 2;

    // The default BINARY collation of the key column is what makes "#Language" and "#language" two keys.
    const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, int_value INTEGER, text_value TEXT) WITHOUT ROWID";

    readonly DebugLog log;
    readonly string? databasePath;
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    SqliteConnection? connection;
    SqliteCommand? setIntCommand, setTextCommand;
    SqliteParameter? intKey, intValue, textKey, textValue;
    SqliteCommand? beginCommand, commitCommand, rollbackCommand, savepointCommand, releaseCommand, rollbackToCommand;

    // While a transaction runs: how to put the cached values back if it rolls back.
    readonly List<UndoEntry> undo = [];
    int transactionDepth;
    // Set when the disk side of the running transaction failed; its writes then stay in memory only.
    bool transactionBroken;
    bool writeFailureReported;
    bool disposed;

    Preferences(DebugLog log, string? databasePath)
    {
        this.log = log;
        this.databasePath = databasePath;
    }

    /// <summary>True when nothing is saved to disk (the database could not be opened, or <see cref="InMemory"/>).</summary>
    public bool IsInMemory => connection == null;

    /// <summary>
    /// Opens (or creates, with its folder) the database at <paramref name="databasePath"/>. Whatever is
    /// there and is not a store of ours (damaged, a folder, another program's database, a newer version's
    /// store) is moved aside unchanged to <c>NAME.damaged-yyyyMMdd-HHmmss</c> and a fresh store started;
    /// when no store can be had on disk the values live in memory for this run. Never throws for a bad file.
    /// </summary>
    public static Preferences Open(string databasePath, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(databasePath);
        ArgumentNullException.ThrowIfNull(log);

        string path;
        try
        {
            path = Path.GetFullPath(databasePath);
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Log($"Preferences are kept in memory for this run: could not create the folder of \"{databasePath}\" ({e.Message})");
            return new Preferences(log, null);
        }

        var found = PreferencesFile.Inspect(path, LayoutVersion);
        if (found.Verdict == PreferencesFile.Verdict.LeaveAlone)
        {
            log.Log($"Preferences are kept in memory for this run: could not open the database \"{path}\" ({found.Reason})");
            return new Preferences(log, null);
        }
        if (found.Verdict == PreferencesFile.Verdict.MoveAside && !MoveAside(path, found.Reason, log)) return new Preferences(log, null);

        var store = new Preferences(log, path);
        var attached = store.TryAttach(path);
        // SQLite can still refuse a file that looked sound: it changed since the look, or the disk fails.
        if (attached.Outcome == AttachOutcome.Damaged && found.Verdict == PreferencesFile.Verdict.Ours && Path.Exists(path))
        {
            if (!MoveAside(path, $"is damaged ({attached.Reason})", log)) return new Preferences(log, null);
            attached = store.TryAttach(path);
        }
        if (attached.Outcome == AttachOutcome.Attached) return store;

        log.Log($"Preferences are kept in memory for this run: could not open the database \"{path}\" ({attached.Reason})");
        return new Preferences(log, null);
    }

    // One log line either way; false when the values must stay in memory for the run.
    static bool MoveAside(string path, string what, DebugLog log)
    {
        if (!PreferencesFile.TryMoveAside(path, out string movedTo, out string? error))
        {
            log.Log($"Preferences are kept in memory for this run: the database \"{path}\" {what}, and could not be moved aside ({error})");
            return false;
        }
        log.Log($"Preferences database \"{path}\" {what}; moved it aside to \"{movedTo}\" and started a fresh one");
        return true;
    }

    /// <summary>A store that saves nothing, for tests and throwaway runs.</summary>
    public static Preferences InMemory(DebugLog? log = null) => new(log ?? DebugLog.Silent(), null);

    /// <summary>The integer stored under <paramref name="key"/>, or 0 if none was ever written.</summary>
    public int GetInt(string key) => ints.TryGetValue(key, out int value) ? value : 0;

    /// <summary>The text stored under <paramref name="key"/>, or "" if none was ever written.</summary>
    public string GetString(string key) => texts.TryGetValue(key, out string? value) ? value : "";

    /// <summary>Stores an integer under <paramref name="key"/>; on disk when the call returns.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        bool had = ints.TryGetValue(key, out int old);
        if (had && old == value) return;
        if (transactionDepth > 0) undo.Add(new UndoEntry(key, IsText: false, had, old, null));
        ints[key] = value;
        if (setIntCommand == null) return;
        intKey!.Value = key;
        intValue!.Value = value;
        Write(setIntCommand);
    }

    /// <summary>Stores a text under <paramref name="key"/>; on disk when the call returns.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(disposed, this);
        bool had = texts.TryGetValue(key, out string? old);
        if (had && string.Equals(old, value, StringComparison.Ordinal)) return;
        if (transactionDepth > 0) undo.Add(new UndoEntry(key, IsText: true, had, 0, old));
        texts[key] = value;
        if (setTextCommand == null) return;
        textKey!.Value = key;
        textValue!.Value = value;
        Write(setTextCommand);
    }

    /// <summary>
    /// Runs <paramref name="writes"/> and saves all of its writes together, or none of them if it
    /// throws (the exception is passed on and the values read as before). A call inside another one
    /// becomes part of the outer group: it is saved only when the outer one is, and if it throws, only
    /// its own writes are undone.
    /// </summary>
    public void Transaction(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        ObjectDisposedException.ThrowIf(disposed, this);

        bool outermost = transactionDepth == 0;
        int undoMark = undo.Count;
        if (outermost)
        {
            transactionBroken = false;
            RunTransactionStep(beginCommand);
        }
        else
        {
            RunTransactionStep(savepointCommand);
        }

        transactionDepth++;
        try
        {
            writes();
        }
        catch
        {
            transactionDepth--;
            if (outermost) RunTransactionStep(rollbackCommand);
            else
            {
                RunTransactionStep(rollbackToCommand);
                RunTransactionStep(releaseCommand);
            }
            RestoreCache(undoMark);
            if (outermost) EndTransaction();
            throw;
        }
        transactionDepth--;

        if (!outermost)
        {
            RunTransactionStep(releaseCommand);
            return;
        }
        if (transactionBroken)
        {
            // Part of the group failed to reach the disk: keep the file as it was before the group.
            RunTransactionStep(rollbackCommand);
        }
        else if (!RunTransactionStep(commitCommand))
        {
            RunTransactionStep(rollbackCommand);
        }
        EndTransaction();
    }

    /// <summary>Closes the database. Values stay readable; writing afterwards throws.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Detach();
    }

    // ---- opening ----------------------------------------------------------------------------

    enum AttachOutcome { Attached, Damaged, Unusable }

    readonly record struct AttachResult(AttachOutcome Outcome, string Reason);

    AttachResult TryAttach(string path)
    {
        ints.Clear();
        texts.Clear();
        try
        {
            var settings = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // A pooled connection would keep the file open after Dispose, and a damaged file must be closed to be moved.
                Pooling = false,
                DefaultTimeout = BusyTimeoutSeconds,
            };
            connection = new SqliteConnection(settings.ToString());
            connection.Open();

            // The file was judged ours by a look that changed nothing (PreferencesFile). Checked once more
            // before the first change, in case another program replaced it since.
            long layout = Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
            if (layout != 0 && layout != LayoutVersion) return Fail(AttachOutcome.Damaged, $"unknown layout version {layout}");

            Execute("PRAGMA journal_mode=WAL");
            Execute("PRAGMA synchronous=FULL");
            // macOS's plain fsync stops at the drive's cache; this asks it to go all the way.
            Execute("PRAGMA fullfsync=ON");
            if (layout == 0)
            {
                Execute($"BEGIN IMMEDIATE; {CreateTable}; PRAGMA user_version={LayoutVersion}; COMMIT");
            }

            LoadCache();
            PrepareCommands();
            return new AttachResult(AttachOutcome.Attached, "");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED)
        {
            // Another copy of the game is using the file: it is healthy and must not be moved.
            return Fail(AttachOutcome.Unusable, e.Message);
        }
        catch (SqliteException e)
        {
            return Fail(AttachOutcome.Damaged, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                                      or DllNotFoundException or TypeInitializationException)
        {
            // Not SQLite's verdict on the file, so the file stays where it is.
            return Fail(AttachOutcome.Unusable, e.Message);
        }
    }

    AttachResult Fail(AttachOutcome outcome, string reason)
    {
        Detach();
        ints.Clear();
        texts.Clear();
        return new AttachResult(outcome, reason.TrimEnd('.'));
    }

    void LoadCache()
    {
        using var select = connection!.CreateCommand();
        select.CommandText = "SELECT key, int_value, text_value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            if (!reader.IsDBNull(1)) ints[key] = (int)Math.Clamp(reader.GetInt64(1), int.MinValue, int.MaxValue);
            if (!reader.IsDBNull(2)) texts[key] = reader.GetString(2);
        }
    }

    void PrepareCommands()
    {
        setIntCommand = Prepare(
            "INSERT INTO prefs (key, int_value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value",
            SqliteType.Integer, out intKey, out intValue);
        setTextCommand = Prepare(
            "INSERT INTO prefs (key, text_value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET text_value = excluded.text_value",
            SqliteType.Text, out textKey, out textValue);
        beginCommand = Prepare("BEGIN IMMEDIATE");
        commitCommand = Prepare("COMMIT");
        rollbackCommand = Prepare("ROLLBACK");
        savepointCommand = Prepare("SAVEPOINT nested");
        releaseCommand = Prepare("RELEASE nested");
        rollbackToCommand = Prepare("ROLLBACK TO nested");
    }

    SqliteCommand Prepare(string sql, SqliteType valueType, out SqliteParameter key, out SqliteParameter value)
    {
        var command = connection!.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        value = command.Parameters.Add("$value", valueType);
        // Placeholders so that the statement can be prepared now, once, instead of on the first write.
        key.Value = "";
        value.Value = valueType == SqliteType.Integer ? 0 : "";
        command.Prepare();
        return command;
    }

    SqliteCommand Prepare(string sql)
    {
        var command = connection!.CreateCommand();
        command.CommandText = sql;
        command.Prepare();
        return command;
    }

    void Execute(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    object? Scalar(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    void Detach()
    {
        foreach (var command in new[] { setIntCommand, setTextCommand, beginCommand, commitCommand, rollbackCommand, savepointCommand, releaseCommand, rollbackToCommand })
            command?.Dispose();
        setIntCommand = setTextCommand = beginCommand = commitCommand = rollbackCommand = savepointCommand = releaseCommand = rollbackToCommand = null;
        intKey = intValue = textKey = textValue = null;
        connection?.Dispose();
        connection = null;
    }

    // ---- writing ----------------------------------------------------------------------------

    void Write(SqliteCommand command)
    {
        if (transactionBroken) return;
        try
        {
            command.ExecuteNonQuery();
            writeFailureReported = false;
        }
        catch (SqliteException e)
        {
            if (transactionDepth > 0) transactionBroken = true;
            ReportWriteFailure(e);
        }
    }

    bool RunTransactionStep(SqliteCommand? command)
    {
        if (command == null) return true;
        if (transactionBroken && command != rollbackCommand) return false;
        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            // SQLite may already have ended the transaction itself (a full disk does that), which makes
            // the rollback fail too; the file is consistent either way.
            if (command != rollbackCommand)
            {
                transactionBroken = true;
                ReportWriteFailure(e);
            }
            return false;
        }
    }

    void ReportWriteFailure(SqliteException e)
    {
        // One line per run of failures, not one per write: the game may write in every frame.
        if (writeFailureReported) return;
        writeFailureReported = true;
        log.Log($"Could not save preferences to \"{databasePath}\" ({e.Message}); the values are kept for this run only");
    }

    void RestoreCache(int undoMark)
    {
        for (int i = undo.Count - 1; i >= undoMark; i--)
        {
            var entry = undo[i];
            if (entry.IsText)
            {
                if (entry.Had) texts[entry.Key] = entry.OldText!;
                else texts.Remove(entry.Key);
            }
            else
            {
                if (entry.Had) ints[entry.Key] = entry.OldInt;
                else ints.Remove(entry.Key);
            }
        }
        undo.RemoveRange(undoMark, undo.Count - undoMark);
    }

    void EndTransaction()
    {
        undo.Clear();
        transactionBroken = false;
    }

    readonly record struct UndoEntry(string Key, bool IsText, bool Had, int OldInt, string? OldText);
}
