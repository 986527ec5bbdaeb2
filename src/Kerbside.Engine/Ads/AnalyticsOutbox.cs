/*
 * Hands analytics events from the game's thread to a database file. Enqueue puts an event in a
 * concurrent queue; the writer thread, started by the constructor, wakes on a signal or a timeout,
 * drains the queue, opens the file at its first batch and inserts the batch. The counters queued
 * and handled let Flush wait for the writer, with gate guarding that wait. Only the writer touches
 * the connection and the broken flag. Dispose comes last: it asks the writer to stop and waits
 * while it stores the rest.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Kerbside.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Ads;

/// <summary>
/// The "analytics" table of a SQLite file, written by a thread of its own: the main thread
/// only queues events, the writer stores them in one transaction per batch. Problems are
/// handed back as lines for the main thread's log.
/// </summary>
internal sealed class AnalyticsOutbox : IDisposable
{
    /// <summary>
    /// How many events are queued between early wake-ups, not a limit on a transaction: WriteQueued
    /// takes whatever the queue holds.
    /// </summary>
    public const int BatchSize = 64;

    /// <summary>Marks the file as the game's outbox ("KBSA"), so another program's database is recognised.</summary>
    internal const long ApplicationId = 0x4B425341;

    /// <summary>
    /// Check compares these names and their order with the table in the file, so the list must
    /// match the CREATE TABLE in Connect; if they differ, the next run rejects its own outbox and
    /// moves it aside.
    /// </summary>
    private static readonly string[] Columns = ["id", "session", "seq", "run_seconds", "name", "params", "uploaded"];
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    private readonly ConcurrentQueue<AnalyticsEvent> queue = new();
    private readonly ConcurrentQueue<string> problems = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly object gate = new();
    /// <summary>
    /// Sets this instance's rows apart from those of earlier runs, whose sequence numbers also
    /// start at 1.
    /// </summary>
    private readonly string session = Guid.NewGuid().ToString("N");
    private readonly Thread writer;
    private SqliteConnection? connection;
    /// <summary>
    /// Set when the file cannot be used; from then on Open returns null, and batches are dropped
    /// but still counted as handled.
    /// </summary>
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
        // Counted only once the event is in the queue, so a Flush that sees the new count knows
        // the event is there to drain. The 64th, 128th and so on wake the writer; the others can
        // wait for its 250 ms timeout.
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
            // The writer raises handled under the same gate, so its pulse cannot fall between this
            // test and the wait. The timed wait repeats the liveness test, which ends the loop if
            // the writer is gone.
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
            // Read before writing, so the last pass is one that began after the stop was
            // requested; events still queued after it cause another pass.
            var stop = stopping;
            try
            {
                WriteQueued();
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // One bad event or file must not end the writer, nor with it the game.
                problems.Enqueue($"analytics: {Path}: the writer failed ({ex.GetType().Name}: {ex.Message}); it goes on with the next events");
            }
            if (stop && queue.IsEmpty)
            {
                break;
            }
        }
        if (connection is not null)
        {
            connection.Dispose();
            // Disposing a pooled connection only returns it to the pool; clearing the pool closes
            // the file.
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
            // Null once the outbox is broken; Open has reported that already, so the batch is
            // dropped without a line of its own.
            if (Open() is { } db)
            {
                Insert(db, batch);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            problems.Enqueue($"analytics: {Path}: {batch.Count} events could not be stored: {ex.Message}");
        }
        finally
        {
            // Failed and dropped batches count too, or Flush would go on waiting for events that
            // have left the queue and are not tried again.
            lock (gate)
            {
                Interlocked.Add(ref handled, batch.Count);
                Monitor.PulseAll(gate);
            }
        }
    }

    private void Insert(SqliteConnection db, List<AnalyticsEvent> batch)
    {
        // Disposing the transaction without a commit rolls it back: if the third of five events
        // fails, none of the five is stored.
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

    /// <summary>
    /// The open outbox. The file is checked before anything is written to it: one that is not
    /// our outbox (damaged, another program's, another table) is moved aside, with its journal,
    /// under a name no earlier copy has, and a fresh one started.
    /// </summary>
    private SqliteConnection? Open()
    {
        if (connection is not null || broken)
        {
            return connection;
        }
        try
        {
            if (Check() is { } problem)
            {
                if (DamagedFiles.MoveAside(Path) is not { } aside)
                {
                    // Connect must not run when the move fails, as it would write its mark and
                    // table into the rejected file.
                    broken = true;
                    problems.Enqueue($"analytics: {Path} is damaged ({problem}) and could not be moved aside; events of this run are not stored");
                    return null;
                }
                problems.Enqueue($"analytics: {Path} is damaged ({problem}); moved aside to {aside} and started anew");
            }
            connection = Connect();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            broken = true;
            problems.Enqueue($"analytics: cannot open {Path}: {ex.Message}; events of this run are not stored");
        }
        return connection;
    }

    /// <summary>Why the file cannot be used as the outbox, read without writing to it; null for our outbox, or none yet.</summary>
    private string? Check()
    {
        var header = SqlitePreferenceStore.ReadHeader(Path);
        if (header is null && !SqlitePreferenceStore.HasJournal(Path))
        {
            return null;
        }
        if (header is not null && SqlitePreferenceStore.HeaderProblem(header) is { } problem)
        {
            return problem;
        }
        // Read-only keeps the check from changing the data; without pooling the file is closed on
        // return, before Open may move it.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        try
        {
            db.Open();
            using (var cmd = db.CreateCommand())
            {
                cmd.CommandText = "PRAGMA quick_check";
                if (cmd.ExecuteScalar() as string != "ok")
                {
                    return "failed its integrity check";
                }
            }
            long appId;
            using (var cmd = db.CreateCommand())
            {
                cmd.CommandText = "PRAGMA application_id";
                appId = Convert.ToInt64(cmd.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
            }
            // SQLite adds sqlite_sequence itself for an AUTOINCREMENT column, so it must not count
            // as a second table.
            var tables = SqlitePreferenceStore.Tables(db).Where(t => t != "sqlite_sequence").ToList();
            // 0 is what SQLite reports for a file that was never marked; such a file is judged by
            // its tables below.
            if (appId != ApplicationId && appId != 0)
            {
                return "holds another program's database";
            }
            if (tables.Count == 0)
            {
                return null;
            }
            // An outbox of an earlier version carries no mark, but the same table.
            if (tables.Count != 1 || tables[0] != "analytics" || !SqlitePreferenceStore.ColumnsOf(db, "analytics").SequenceEqual(Columns))
            {
                return appId == ApplicationId ? "does not hold the analytics table this game writes" : "holds another program's database";
            }
            return null;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is 1 or 11 or 26)
        {
            // These are SQLite's codes for a general error, a corrupt file and a file that is no
            // database. Others, such as a busy file, pass to Open, which gives up without moving
            // anything.
            return ex.Message;
        }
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
            // Runs on new and existing outboxes alike: it marks an unmarked file and leaves an
            // existing table with its rows. In WAL mode, synchronous NORMAL skips the sync at each
            // commit, so a power cut can lose the latest batches but does not corrupt the file.
            cmd.CommandText = $"""
                PRAGMA journal_mode=WAL;
                PRAGMA synchronous=NORMAL;
                PRAGMA application_id={ApplicationId};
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
            // The caller has no reference to the connection yet, so one that failed here must be
            // closed here.
            db.Dispose();
            throw;
        }
    }
}
