using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Ragyard.Platform.Storage;

/// <summary>
/// What lies at the preference store's place on disk, found before the store opens it for writing: a
/// store of ours (or nothing yet), something to move aside, or a file that cannot be looked at now. The
/// look changes no byte of the file nor of the log, index and journal that SQLite keeps beside it, so
/// whatever is moved aside is exactly what was found there.
/// </summary>
internal static class PreferencesFile
{
    /// <summary>The files SQLite keeps beside a database: the write-ahead log, its index, the rollback journal.</summary>
    public static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    public enum Verdict { Ours, MoveAside, LeaveAlone }

    /// <param name="Reason">
    /// For a file to move aside, the words that follow its path in the log line ("is a folder, not a
    /// file"); for one left alone, why it could not be looked at.
    /// </param>
    public readonly record struct Finding(Verdict Verdict, string Reason);

    // Our one table and its columns, as the store creates them under its layout version.
    const string OurTable = "prefs", OurColumns = "key,int_value,text_value";

    static readonly Finding Ours = new(Verdict.Ours, "");

    /// <summary>Judges the file at <paramref name="path"/> without changing it or the files beside it.</summary>
    public static Finding Inspect(string path, long layoutVersion)
    {
        if (Directory.Exists(path)) return Aside("is a folder, not a file");
        for (int attempt = 1; ; attempt++)
        {
            var beside = Companions.Of(path);
            try
            {
                return Look(path, beside, layoutVersion);
            }
            catch (Exception e) when (attempt == 1 && e is SqliteException or IOException && Companions.Of(path) != beside)
            {
                // Another copy of the game closed the store during the look and took its log and index along.
            }
            catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED)
            {
                // Another copy of the game is in the middle of recovering or writing the file: it is healthy.
                return new Finding(Verdict.LeaveAlone, Trimmed(e.Message));
            }
            catch (SqliteException e)
            {
                return Aside($"is damaged ({Trimmed(e.Message)})");
            }
            catch (UnauthorizedAccessException e)
            {
                return Aside($"cannot be read ({Trimmed(e.Message)})");
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or DllNotFoundException or TypeInitializationException)
            {
                // Not a verdict on the file, so the file stays where it is.
                return new Finding(Verdict.LeaveAlone, Trimmed(e.Message));
            }
        }
    }

    /// <summary>
    /// Renames the file or folder at <paramref name="path"/>, with what SQLite keeps beside it, to
    /// <c>NAME.damaged-yyyyMMdd-HHmmss</c> (a number added when that is taken); nothing is copied or rewritten.
    /// </summary>
    public static bool TryMoveAside(string path, out string movedTo, out string? error)
    {
        string stem = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        movedTo = stem;
        for (int n = 2; IsTaken(movedTo); n++) movedTo = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            // The log and journal go along: left behind, SQLite would replay them into the fresh file.
            Move(path, movedTo);
            foreach (string suffix in CompanionSuffixes) Move(path + suffix, movedTo + suffix);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = Trimmed(e.Message);
            return false;
        }
    }

    static Finding Look(string path, Companions beside, long layoutVersion)
    {
        var main = new FileInfo(path);
        // Nothing there yet: the store makes its file.
        if (!main.Exists) return Ours;
        if (main.Length == 0)
        {
            // SQLite reads an empty file as an empty database and deletes a log found beside it; the store
            // never leaves one there, so that log is someone else's and goes aside with the file.
            return beside.Log > 0 || beside.Journal > 0 ? Aside("is empty but has a log or journal beside it") : Ours;
        }
        // Without a log the file is all there is (a rollback journal is not replayed either: the store never
        // writes one). Immutable: no locks taken, no log or index made.
        if (beside.Log <= 0) return Judge(ConnectionString(Uri(path, "immutable=1")), layoutVersion);
        // The log holds the latest commits; its index is read but never rebuilt, as a plain read-only open would.
        if (beside.Index) return Judge(ConnectionString(Uri(path, "readonly_shm=1")), layoutVersion);
        return JudgeCopy(path, layoutVersion);
    }

    // A log without its index: SQLite would make an index beside the file to read the log, so the look
    // reads a private copy of the two instead. No copy of the game can be holding the file then.
    static Finding JudgeCopy(string path, long layoutVersion)
    {
        string scratch = Path.Combine(Path.GetTempPath(), "ragyard-prefs-look-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            string copy = Path.Combine(scratch, Path.GetFileName(path));
            File.Copy(path, copy);
            File.Copy(path + "-wal", copy + "-wal");
            return Judge(ConnectionString(copy), layoutVersion);
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static Finding Judge(string connectionString, long layoutVersion)
    {
        using var look = new SqliteConnection(connectionString);
        look.Open();
        string check = Convert.ToString(Scalar(look, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
        if (check != "ok") return Aside($"is damaged (integrity check: {Shown(check)})");

        long version = Convert.ToInt64(Scalar(look, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var objects = new List<(string type, string name)>();
        using (var list = look.CreateCommand())
        {
            list.CommandText = "SELECT type, name FROM sqlite_schema WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY name";
            using var reader = list.ExecuteReader();
            while (reader.Read()) objects.Add((reader.GetString(0), reader.GetString(1)));
        }
        var tables = objects.Where(o => o.type == "table").Select(o => o.name).ToList();
        string? columns = Convert.ToString(Scalar(look,
            $"SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('{OurTable}') ORDER BY cid)"), CultureInfo.InvariantCulture);

        // An empty database: the store makes its table in it.
        if (version == 0 && objects.Count == 0) return Ours;
        if (version == layoutVersion && objects is [("table", OurTable)] && columns == OurColumns) return Ours;
        if (version > layoutVersion && tables.Contains(OurTable))
            return Aside($"is from a newer version of the game (layout version {version}; this version knows {layoutVersion})");
        return Aside($"is not a preferences database (user version {version}; {Describe(tables)})");
    }

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    static string ConnectionString(string dataSource) => new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Mode = SqliteOpenMode.ReadOnly,
        // A pooled connection would keep the file open after the look, and a file to move aside must be closed.
        Pooling = false,
        DefaultTimeout = Preferences.BusyTimeoutSeconds,
    }.ToString();

    // SQLite takes these options only in a URI. Spelled out here, so that a '?', '#' or '%' in a folder
    // name stays part of the path.
    static string Uri(string path, string option)
    {
        var uri = new StringBuilder("file:");
        string slashed = path.Replace('\\', '/');
        // A drive letter: file:/C:/...
        if (!slashed.StartsWith('/')) uri.Append('/');
        foreach (char c in slashed)
        {
            if (c is '?' or '#' or '%') uri.Append('%').Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else uri.Append(c);
        }
        return uri.Append('?').Append(option).ToString();
    }

    static Finding Aside(string reason) => new(Verdict.MoveAside, reason);

    static string Describe(List<string> tables)
    {
        const int Named = 5;
        if (tables.Count == 0) return "no tables";
        string named = string.Join(", ", tables.Take(Named).Select(Shown));
        return tables.Count <= Named ? $"tables {named}" : $"tables {named} and {tables.Count - Named} more";
    }

    // Names and messages from a stranger's file go into a log line: one line, of a sane length.
    static string Shown(string text)
    {
        const int Longest = 60;
        var shown = new StringBuilder(Math.Min(text.Length, Longest + 3));
        foreach (char c in text.Length > Longest ? text[..Longest] : text) shown.Append(char.IsControl(c) ? '?' : c);
        if (text.Length > Longest) shown.Append("...");
        return shown.ToString();
    }

    static string Trimmed(string message) => message.TrimEnd('.');

    static void Move(string from, string to)
    {
        if (File.Exists(from)) File.Move(from, to);
        else if (Directory.Exists(from)) Directory.Move(from, to);
    }

    static bool IsTaken(string candidate)
    {
        if (Path.Exists(candidate)) return true;
        foreach (string suffix in CompanionSuffixes)
        {
            if (Path.Exists(candidate + suffix)) return true;
        }
        return false;
    }

    // The sizes of the files beside the database (-1 when absent): what decides how it can be looked at.
    readonly record struct Companions(long Log, bool Index, long Journal)
    {
        public static Companions Of(string path) =>
            new(LengthOf(path + "-wal"), File.Exists(path + "-shm"), LengthOf(path + "-journal"));

        static long LengthOf(string file)
        {
            var info = new FileInfo(file);
            return info.Exists ? info.Length : -1;
        }
    }
}
