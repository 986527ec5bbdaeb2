using Kerbside.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Storage;

/// <summary>
/// Preferences in one SQLite file (WAL, synchronous FULL): each write is its own committed
/// transaction before the call returns, so a crash never loses a write that had returned.
/// All values are also held in memory, so reads touch no file.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>Marks the file as ours ("KBSD"), so another program's database is recognised.</summary>
    internal const long ApplicationId = 0x4B425344;

    private const int SchemaVersion = 1;
    private const int KindNumber = 0;
    private const int KindText = 1;

    private readonly Dictionary<string, PreferenceValue> values;
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter keyParam;
    private readonly SqliteParameter kindParam;
    private readonly SqliteParameter valueParam;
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

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating it when missing. Throws
    /// <see cref="PreferenceFileException"/> when the file is not a readable store or cannot be
    /// written. <paramref name="connect"/> replaces how the connection is made (tests inject failures).
    /// </summary>
    public static SqlitePreferenceStore Open(string path, Func<string, SqliteConnection>? connect = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var connection = (connect ?? Connect)(path);
        try
        {
            connection.Open();
            // Nothing is written before the file is known to be ours: another program's database stays as it was.
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new PreferenceFileException(PreferenceFileProblem.Unreadable, "failed its integrity check");
            }
            var appId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id") ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
            var tables = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table'") ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
            if (tables > 0 && appId != ApplicationId)
            {
                throw new PreferenceFileException(PreferenceFileProblem.Unreadable, "holds another program's database");
            }
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            // Fails here, not at the first save, when the file or its folder cannot be written.
            Execute(connection, $"PRAGMA user_version = {SchemaVersion}");
            if (appId != ApplicationId)
            {
                Execute(connection, $"PRAGMA application_id = {ApplicationId}");
            }
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            return new SqlitePreferenceStore(path, connection, Load(connection));
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw Classify(e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static SqliteConnection Connect(string path) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());

    private static PreferenceFileException Classify(SqliteException e) => e.SqliteErrorCode switch
    {
        // SQLITE_CORRUPT, SQLITE_NOTADB
        11 or 26 => new PreferenceFileException(PreferenceFileProblem.Unreadable, "not an SQLite database or damaged", e),
        _ => new PreferenceFileException(PreferenceFileProblem.Unwritable, e.Message, e),
    };

    private static Dictionary<string, PreferenceValue> Load(SqliteConnection connection)
    {
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetInt64(1);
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

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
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

    private void Write(string key, PreferenceValue value, int kind, object raw)
    {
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
            // The game goes on with the value in memory; the player hears once that saving failed.
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                Log.Error($"{Location}: could not save \"{key}\" ({e.Message}); changes from now on may be lost when the game ends");
            }
        }
    }

    public void Dispose()
    {
        upsert.Dispose();
        connection.Dispose();
    }
}
