using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Ads;

/// <summary>
/// The "analytics" table of a SQLite file, written by a thread of its own: the main thread
/// only queues events, the writer stores them in one transaction per batch. Problems are
/// handed back as lines for the main thread's log.
/// </summary>
internal sealed class AnalyticsOutbox : IDisposable
{
    public const int BatchSize = 64;
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    private readonly ConcurrentQueue<AnalyticsEvent> queue = new();
    private readonly ConcurrentQueue<string> problems = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly object gate = new();
    private readonly string session = Guid.NewGuid().ToString("N");
    private readonly Thread writer;
    private SqliteConnection? connection;
    private bool broken;
    private long queued;
    private long handled;
    private volatile bool stopping;
    private bool disposed;

    public AnalyticsOutbox(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        writer = new Thread(Run) { IsBackground = true, Name = "analytics outbox" };
        writer.Start();
    }

    public string Path { get; }

    /// <summary>Events the writer has stored (or given up on) so far.</summary>
    public long Handled => Interlocked.Read(ref handled);

    public void Enqueue(AnalyticsEvent e)
    {
        queue.Enqueue(e);
        if (Interlocked.Increment(ref queued) % BatchSize == 0)
        {
            wake.Set();
        }
    }

    public string? TakeProblem() => problems.TryDequeue(out var line) ? line : null;

    /// <summary>Waits until everything queued so far is stored. Not for use inside a frame.</summary>
    public void Flush()
    {
        var target = Interlocked.Read(ref queued);
        lock (gate)
        {
            while (Handled < target && writer.IsAlive)
            {
                wake.Set();
                Monitor.Wait(gate, Interval);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        stopping = true;
        wake.Set();
        if (!writer.Join(StopTimeout))
        {
            problems.Enqueue($"analytics: {Path}: the writer did not finish in time; unsent events are lost");
        }
        wake.Dispose();
    }

    private void Run()
    {
        while (true)
        {
            wake.WaitOne(Interval);
            var stop = stopping;
            WriteQueued();
            if (stop && queue.IsEmpty)
            {
                break;
            }
        }
        if (connection is not null)
        {
            connection.Dispose();
            SqliteConnection.ClearPool(connection);
        }
    }

    private void WriteQueued()
    {
        var batch = new List<AnalyticsEvent>();
        while (queue.TryDequeue(out var e))
        {
            batch.Add(e);
        }
        if (batch.Count == 0)
        {
            return;
        }
        try
        {
            if (Open() is { } db)
            {
                Insert(db, batch);
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            problems.Enqueue($"analytics: {Path}: {batch.Count} events could not be stored: {ex.Message}");
        }
        finally
        {
            lock (gate)
            {
                Interlocked.Add(ref handled, batch.Count);
                Monitor.PulseAll(gate);
            }
        }
    }

    private void Insert(SqliteConnection db, List<AnalyticsEvent> batch)
    {
        using var tx = db.BeginTransaction();
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO analytics (session, seq, run_seconds, name, params) VALUES ($session, $seq, $t, $name, $params)";
        var pSession = cmd.Parameters.Add("$session", SqliteType.Text);
        var pSeq = cmd.Parameters.Add("$seq", SqliteType.Integer);
        var pTime = cmd.Parameters.Add("$t", SqliteType.Real);
        var pName = cmd.Parameters.Add("$name", SqliteType.Text);
        var pParams = cmd.Parameters.Add("$params", SqliteType.Text);
        foreach (var e in batch)
        {
            pSession.Value = session;
            pSeq.Value = e.Sequence;
            pTime.Value = e.RunSeconds;
            pName.Value = e.Name;
            pParams.Value = JsonSerializer.Serialize(e.Parameters);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>The open outbox; a damaged file is moved aside once and a fresh one started.</summary>
    private SqliteConnection? Open()
    {
        if (connection is not null || broken)
        {
            return connection;
        }
        try
        {
            connection = Connect();
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is 11 or 26)
        {
            var aside = Path + ".damaged";
            problems.Enqueue($"analytics: {Path} is damaged ({ex.Message}); moved aside to {aside} and started anew");
            SqliteConnection.ClearAllPools();
            File.Move(Path, aside, overwrite: true);
            connection = Connect();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            broken = true;
            problems.Enqueue($"analytics: cannot open {Path}: {ex.Message}; events of this run are not stored");
        }
        return connection;
    }

    private SqliteConnection Connect()
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        try
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = """
                PRAGMA journal_mode=WAL;
                PRAGMA synchronous=NORMAL;
                CREATE TABLE IF NOT EXISTS analytics (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    session TEXT NOT NULL,
                    seq INTEGER NOT NULL,
                    run_seconds REAL NOT NULL,
                    name TEXT NOT NULL,
                    params TEXT NOT NULL,
                    uploaded INTEGER NOT NULL DEFAULT 0
                );
                """;
            cmd.ExecuteNonQuery();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }
}
