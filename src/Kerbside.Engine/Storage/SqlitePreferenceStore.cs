using System.Globalization;
using Kerbside.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Storage;

/// <summary>
/// Preferences in one SQLite file (WAL, synchronous FULL): each write, or each batch of writes,
/// is its own committed transaction before the call returns, so a crash never loses a write
/// that had returned nor keeps half a batch. All values are also held in memory, so reads touch no file.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>Marks the file as ours ("KBSD"), so another program's database is recognised.</summary>
    internal const long ApplicationId = 0x4B425344;

    internal const int SchemaVersion = 1;
    private const int KindNumber = 0;
    private const int KindText = 1;
    private const int HeaderSize = 100;
    private static readonly string[] Columns = ["key", "kind", "value"];

    private readonly Dictionary<string, PreferenceValue> values;
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter keyParam;
    private readonly SqliteParameter kindParam;
    private readonly SqliteParameter valueParam;
    private SqliteTransaction? batch;
    private List<(string Key, PreferenceValue? Before)>? undo;
    private bool writeFailureReported;

    private SqlitePreferenceStore(string path, SqliteConnection connection, Dictionary<string, PreferenceValue> values)
    {
        Location = path;
        this.connection = connection;
        this.values = values;
        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        keyParam = upsert.Parameters.Add("$key", SqliteType.Text);
        kindParam = upsert.Parameters.Add("$kind", SqliteType.Integer);
        valueParam = upsert.Parameters.Add("$value", SqliteType.Text);
        upsert.Prepare();
    }

    public string Location { get; }

    public bool IsPersistent => true;

    /// <summary>Released with the store: the data folder's lock, when the store was opened through <see cref="PreferenceFiles"/>.</summary>
    internal IDisposable? Lock { get; set; }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating it when missing. Throws
    /// <see cref="PreferenceFileException"/> when the file is not a readable store, is newer
    /// than this game, or cannot be written. The file is checked without a write first, so a
    /// file that is refused is left exactly as it was. <paramref name="connect"/> replaces how
    /// the writing connection is made (tests inject failures).
    /// </summary>
    public static SqlitePreferenceStore Open(string path, Func<string, SqliteConnection>? connect = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        _ = ReadChecked(path);
        var connection = (connect ?? Connect)(path);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            using (var tx = connection.BeginTransaction())
            {
                // Fails here, not at the first save, when the file or its folder cannot be written.
                Execute(connection, $"PRAGMA application_id = {ApplicationId}", tx);
                Execute(connection, $"PRAGMA user_version = {SchemaVersion}", tx);
                Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID", tx);
                tx.Commit();
            }
            return new SqlitePreferenceStore(path, connection, Load(connection));
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw e.SqliteErrorCode is 11 or 26
                ? new PreferenceFileException(PreferenceFileProblem.Unreadable, "not an SQLite database or damaged", e)
                : new PreferenceFileException(PreferenceFileProblem.Unwritable, e.Message, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The values of the file, read without writing to it; null when there is no file yet or it
    /// is empty. Throws <see cref="PreferenceFileException"/> when the file is not a store this
    /// game can read and write: damaged, another program's, of a file format or schema it does not know.
    /// </summary>
    internal static Dictionary<string, PreferenceValue>? ReadChecked(string path)
    {
        var header = ReadHeader(path);
        if (header is null && !HasJournal(path))
        {
            return null;
        }
        // An empty file beside a journal: the journal says what the file holds.
        if (header is not null && HeaderProblem(header) is { } problem)
        {
            throw new PreferenceFileException(PreferenceFileProblem.Unreadable, problem);
        }
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try
        {
            connection.Open();
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new PreferenceFileException(PreferenceFileProblem.Unreadable, "failed its integrity check");
            }
            var appId = Number(Scalar(connection, "PRAGMA application_id"));
            var version = Number(Scalar(connection, "PRAGMA user_version"));
            var tables = Tables(connection);
            if (appId != ApplicationId)
            {
                if (tables.Count > 0 || appId != 0)
                {
                    throw new PreferenceFileException(PreferenceFileProblem.Unreadable, "holds another program's database");
                }
                // An empty database: a store whose first start was cut short.
                return null;
            }
            if (version > SchemaVersion)
            {
                throw new PreferenceFileException(PreferenceFileProblem.Newer, $"was saved by a newer version of the game (schema {version}, this one knows {SchemaVersion})");
            }
            if (tables.Count == 0)
            {
                return null;
            }
            if (tables.Count != 1 || tables[0] != "prefs" || !ColumnsOf(connection, "prefs").SequenceEqual(Columns))
            {
                throw new PreferenceFileException(PreferenceFileProblem.Unreadable, "does not hold the preference table this game writes");
            }
            return Load(connection);
        }
        catch (SqliteException e)
        {
            throw e.SqliteErrorCode is 1 or 11 or 26
                ? new PreferenceFileException(PreferenceFileProblem.Unreadable, "not an SQLite database or damaged", e)
                : new PreferenceFileException(PreferenceFileProblem.Unwritable, e.Message, e);
        }
    }

    /// <summary>What is wrong with an SQLite file's first bytes for a file this game can read and write; null when nothing is.</summary>
    internal static string? HeaderProblem(byte[] header)
    {
        if (header.Length < HeaderSize)
        {
            return $"is too short to be a store ({header.Length} bytes)";
        }
        if (!header.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8))
        {
            return "is not an SQLite database";
        }
        // Bytes 18 and 19: the file format versions for writing and reading (1 legacy, 2 WAL).
        if (header[18] is not (1 or 2) || header[19] is not (1 or 2))
        {
            return $"has an unknown file format (versions {header[18]} and {header[19]})";
        }
        return null;
    }

    /// <summary>The first bytes of the file; null when it is missing or empty (a new store).</summary>
    internal static byte[]? ReadHeader(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var header = new byte[HeaderSize];
            var read = 0;
            while (read < HeaderSize && file.Read(header, read, HeaderSize - read) is var n and > 0)
            {
                read += n;
            }
            return read == 0 ? null : header[..read];
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceFileException(PreferenceFileProblem.Unwritable, e.Message, e);
        }
    }

    internal static bool HasJournal(string path) =>
        new FileInfo(path + "-wal") is { Exists: true, Length: > 0 } || new FileInfo(path + "-journal") is { Exists: true, Length: > 0 };

    private static long Number(object? value) => Convert.ToInt64(value ?? 0L, CultureInfo.InvariantCulture);

    internal static List<string> Tables(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name";
        using var reader = cmd.ExecuteReader();
        var names = new List<string>();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }
        return names;
    }

    internal static List<string> ColumnsOf(SqliteConnection connection, string table)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT name FROM pragma_table_info('{table}') ORDER BY cid";
        using var reader = cmd.ExecuteReader();
        var names = new List<string>();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }
        return names;
    }

    private static SqliteConnection Connect(string path) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());

    private static Dictionary<string, PreferenceValue> Load(SqliteConnection connection)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetValue(0) as string ?? throw new PreferenceFileException(PreferenceFileProblem.Unreadable, "holds a key that is not a text");
            var kind = reader.GetValue(1) is long k ? k : -1;
            var raw = reader.GetValue(2);
            values[key] = (kind, raw) switch
            {
                (KindNumber, long n) when n is >= int.MinValue and <= int.MaxValue => PreferenceValue.Of((int)n),
                (KindText, string s) => PreferenceValue.Of(s),
                _ => throw new PreferenceFileException(PreferenceFileProblem.Unreadable, $"holds a malformed value under \"{key}\""),
            };
        }
        return values;
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key) => values.TryGetValue(key, out var v) && !v.IsText ? v.Number : 0;

    public string GetString(string key) => values.TryGetValue(key, out var v) && v.IsText ? v.Text : "";

    public string? Read(string key) => values.TryGetValue(key, out var v) ? v.AsText() : null;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(key, PreferenceValue.Of(value), KindNumber, value);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PreferenceValue.Of(value), KindText, value);
    }

    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (undo is not null)
        {
            writes();
            return;
        }
        undo = new();
        try
        {
            batch = connection.BeginTransaction();
            upsert.Transaction = batch;
        }
        catch (SqliteException e)
        {
            // The writes still go ahead one by one; each that fails is reported as usual.
            batch = null;
            ReportFailure("a batch", e);
        }
        try
        {
            writes();
            batch?.Commit();
        }
        catch (SqliteException e)
        {
            // Only the commit throws this here (single writes report their own failures).
            ReportFailure("a batch", e);
        }
        catch
        {
            Rollback();
            throw;
        }
        finally
        {
            batch?.Dispose();
            batch = null;
            upsert.Transaction = null;
            undo = null;
        }
    }

    private void Rollback()
    {
        try
        {
            batch?.Rollback();
        }
        catch (SqliteException e)
        {
            ReportFailure("a batch", e);
        }
        for (var i = undo!.Count - 1; i >= 0; i--)
        {
            var (key, before) = undo[i];
            if (before is { } v)
            {
                values[key] = v;
            }
            else
            {
                values.Remove(key);
            }
        }
    }

    private void Write(string key, PreferenceValue value, int kind, object raw)
    {
        undo?.Add((key, values.TryGetValue(key, out var before) ? before : null));
        values[key] = value;
        keyParam.Value = key;
        kindParam.Value = kind;
        valueParam.SqliteType = kind == KindNumber ? SqliteType.Integer : SqliteType.Text;
        valueParam.Value = raw;
        try
        {
            upsert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            ReportFailure($"\"{key}\"", e);
        }
    }

    // The game goes on with the values in memory; the player hears once that saving failed.
    private void ReportFailure(string what, SqliteException e)
    {
        if (!writeFailureReported)
        {
            writeFailureReported = true;
            Log.Error($"{Location}: could not save {what} ({e.Message}); changes from now on may be lost when the game ends");
        }
    }

    public void Dispose()
    {
        upsert.Dispose();
        connection.Dispose();
        Lock?.Dispose();
        Lock = null;
    }
}
