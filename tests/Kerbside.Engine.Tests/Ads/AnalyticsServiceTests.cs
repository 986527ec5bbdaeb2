/*
 * Checks that analytics events end up as rows in a SQLite outbox file, and that a bad file or
 * event costs a log line and not the run. A run gets its data folder through UseDataFolder; the
 * service then queues events, which AnalyticsOutbox writes to the analytics table. Writing happens
 * behind the call, so a test must flush, shut down or quit the run before it reads the file with
 * Rows. RunOneEvent and Sql serve the cases that start from a file already in place.
 */
using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Tests.Ads;

[Collection("run")]
public sealed class AnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own folder; it is not created
    /// here, and a test that needs a file in place creates it first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kerbside-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections keep the file open, which makes the delete fail on Windows.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static List<(string Name, string Params, long Seq)> Rows(string path)
    {
        // Read-only mode fails on a missing file instead of creating an empty one, and without
        // pooling the file is released when the connection is disposed.
        using var db = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT name, params, seq FROM analytics ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, string, long)>();
        while (r.Read())
        {
            rows.Add((r.GetString(0), r.GetString(1), r.GetInt64(2)));
        }
        return rows;
    }

    [Fact]
    public void EventsReachTheOutboxTableWithTheirNamesAndParametersWhenTheRunQuits()
    {
        using var host = Host.Start(rt => AnalyticsService.UseDataFolder(rt, folder));
        var a = AnalyticsService.Current;
        Assert.Equal(AnalyticsResult.Ok, a.ScreenVisit("MainMenuScreen"));
        Assert.Equal(AnalyticsResult.Ok, a.LevelComplete(3));
        Assert.Equal(AnalyticsResult.Ok, a.LevelFail(0));
        Assert.Equal(AnalyticsResult.Ok, a.CustomEvent("shop_open", new Dictionary<string, object> { ["tab"] = "weapons" }));
        Assert.Equal(AnalyticsResult.Ok, a.CustomEvent("rate_us"));
        Assert.Equal(AnalyticsResult.InvalidData, a.CustomEvent(""));
        Assert.Equal(AnalyticsResult.InvalidData, a.CustomEvent("x", new Dictionary<string, object> { ["bad"] = new object() }));
        host.Step();
        // The quit takes effect in the frame run next; after it the service refuses events with
        // NotInitialized and the rows are on disk. The two events refused as InvalidData left no
        // row.
        host.Runtime.RequestQuit();
        host.Runtime.RunFrame(1.0 / 60);
        Assert.Equal(AnalyticsResult.NotInitialized, a.LevelComplete(1));
        Assert.Equal(
            [
                ("screen_visit", """{"screen_name":"MainMenuScreen"}""", 1L),
                ("level_complete", """{"level_index":3}""", 2L),
                ("level_fail", """{"level_index":0}""", 3L),
                ("shop_open", """{"tab":"weapons"}""", 4L),
                ("rate_us", "{}", 5L),
            ],
            Rows(Path.Combine(folder, AnalyticsService.FileName)));
    }

    [Fact]
    public void ManyEventsAreStoredInBatchesAndFlushWaitsForAll()
    {
        using var host = Host.Start(rt => AnalyticsService.UseDataFolder(rt, folder));
        var a = (AnalyticsService)AnalyticsService.Current;
        for (var i = 0; i < 1000; i++)
        {
            a.LevelComplete(i);
        }
        // Flush returns once the queued events are stored, so the file can be read while the
        // service is still open.
        a.Flush();
        var rows = Rows(a.OutboxPath!);
        Assert.Equal(1000, rows.Count);
        Assert.Equal("""{"level_index":999}""", rows[^1].Params);
        a.Shutdown();
    }

    [Fact]
    public void ADamagedOutboxIsMovedAsideWithOneLine()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, AnalyticsService.FileName);
        // Plain text has no SQLite header, so it cannot be opened as a database; the event must
        // then land in a fresh file at the same path.
        File.WriteAllText(path, "this is not a database, it is a note that got in the way of the outbox file");
        using var host = Host.Start(rt => AnalyticsService.UseDataFolder(rt, folder));
        var lines = new LogCapture();
        Log.AddSink(lines);
        var a = (AnalyticsService)AnalyticsService.Current;
        a.ScreenVisit("MainMenuScreen");
        a.Shutdown();
        Assert.Single(lines.Lines, l => l.Contains("is damaged", StringComparison.Ordinal) && l.Contains(path, StringComparison.Ordinal));
        Assert.True(File.Exists(path + ".damaged"));
        Assert.Single(Rows(path));
    }

    [Fact]
    public void AnOutboxThatCannotBeOpenedLosesTheEventsWithOneLineAndNoFault()
    {
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        // The data folder would lie below a plain file, so it cannot be created.
        using var host = Host.Start(rt => AnalyticsService.UseDataFolder(rt, Path.Combine(blocker, "data")));
        var lines = new LogCapture();
        Log.AddSink(lines);
        var a = (AnalyticsService)AnalyticsService.Current;
        a.ScreenVisit("MainMenuScreen");
        a.Flush();
        // An event sent after the failure must not bring a second log line.
        a.ScreenVisit("LevelSelectionScreen");
        a.Shutdown();
        Assert.Single(lines.Lines, l => l.StartsWith("analytics: cannot open", StringComparison.Ordinal));
    }

    [Fact]
    public void EventsAreKeptInMemoryOnlyWhenTheRunAsks()
    {
        using (Host.Start())
        {
            var plain = (AnalyticsService)AnalyticsService.Current;
            plain.LevelFail(2);
            Assert.Empty(plain.Recorded);
        }
        using var host = Host.Start(AnalyticsService.KeepRecorded);
        var a = (AnalyticsService)AnalyticsService.Current;
        a.LevelFail(2);
        // No data folder was given, so there is no outbox file and the event is seen only in
        // Recorded.
        Assert.Null(a.OutboxPath);
        var e = Assert.Single(a.Recorded);
        Assert.Equal("level_fail", e.Name);
        Assert.Equal(2, e.Parameters["level_index"]);
    }

    private string OutboxFile => Path.Combine(folder, AnalyticsService.FileName);

    /// <summary>
    /// Opens the file in the default mode, which creates it when missing, so this can both build a
    /// foreign database and change an existing outbox.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private List<string> RunOneEvent()
    {
        using var host = Host.Start(rt => AnalyticsService.UseDataFolder(rt, folder));
        var lines = new LogCapture();
        Log.AddSink(lines);
        var a = (AnalyticsService)AnalyticsService.Current;
        a.ScreenVisit("MainMenuScreen");
        // Shutdown finishes the write before the lines are returned, so callers can read or
        // replace the file at once.
        a.Shutdown();
        return lines.Lines.ToList();
    }

    /// <summary>
    /// The reason depends on the application id as well as the table. Without an id, a table named
    /// analytics with other columns counts as another program's; with the id in the third case, the
    /// same columns are reported as a wrong table instead.
    /// </summary>
    public static TheoryData<string, string> ForeignOutboxes() => new()
    {
        { "CREATE TABLE contacts (name TEXT); INSERT INTO contacts VALUES ('Ada')", "holds another program's database" },
        { "CREATE TABLE analytics (id INTEGER PRIMARY KEY, what TEXT); INSERT INTO analytics (what) VALUES ('x')", "holds another program's database" },
        { "PRAGMA application_id = 1262637889; CREATE TABLE analytics (id INTEGER PRIMARY KEY, what TEXT)", "does not hold the analytics table this game writes" },
        { "PRAGMA application_id = 42; CREATE TABLE t (x)", "holds another program's database" },
    };

    [Theory]
    [MemberData(nameof(ForeignOutboxes))]
    public void AFileThatIsNotOurOutboxIsMovedAsideUntouchedWithOneLine(string sql, string reason)
    {
        Directory.CreateDirectory(folder);
        Sql(OutboxFile, sql);
        SqliteConnection.ClearAllPools();
        var original = File.ReadAllBytes(OutboxFile);

        var lines = RunOneEvent();

        var line = Assert.Single(lines);
        Assert.Contains($"{OutboxFile} is damaged ({reason}); moved aside to {OutboxFile}.damaged", line, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(OutboxFile + ".damaged"));
        Assert.Single(Rows(OutboxFile));
    }

    [Fact]
    public void EachDamagedOutboxGetsANameOfItsOwnAndTakesItsJournalAlong()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(OutboxFile, "first note that got in the way of the outbox, long enough for a header, really quite long indeed");
        RunOneEvent();
        // The first run left a working outbox here; this overwrites it, so the second run finds
        // damage again while the name ending in .damaged is already taken.
        File.WriteAllText(OutboxFile, "second note that got in the way of the outbox, long enough for a header, really quite long indeed");
        // SQLite looks for a write-ahead log under the database name plus -wal. Left behind, it
        // would sit beside the new outbox, so it must move with the old file and follow its new
        // name.
        File.WriteAllText(OutboxFile + "-wal", "its journal");

        RunOneEvent();

        Assert.StartsWith("first", File.ReadAllText(OutboxFile + ".damaged"), StringComparison.Ordinal);
        Assert.StartsWith("second", File.ReadAllText(OutboxFile + ".damaged.1"), StringComparison.Ordinal);
        Assert.Equal("its journal", File.ReadAllText(OutboxFile + ".damaged.1-wal"));
        Assert.Single(Rows(OutboxFile));
    }

    [Fact]
    public void AnOutboxOfAnEarlierVersionIsKeptAndMarked()
    {
        RunOneEvent();
        // 0 is SQLite's value for a file with no id set. With the right table such a file is kept,
        // unlike the second case of ForeignOutboxes.
        Sql(OutboxFile, "PRAGMA application_id = 0");
        SqliteConnection.ClearAllPools();

        Assert.Empty(RunOneEvent());

        Assert.Equal(2, Rows(OutboxFile).Count);
        Assert.False(File.Exists(OutboxFile + ".damaged"));
    }

    [Fact]
    public void NonFiniteNumbersAreRefusedAtTheCallAndABadEventNeverStopsTheWriter()
    {
        using var host = Host.Start(rt => AnalyticsService.UseDataFolder(rt, folder));
        var a = (AnalyticsService)AnalyticsService.Current;
        // JSON has no number for NaN or infinity, and parameters are stored as JSON, so the call
        // refuses them.
        Assert.Equal(AnalyticsResult.InvalidData, a.CustomEvent("speed", new Dictionary<string, object> { ["kmh"] = double.NaN }));
        Assert.Equal(AnalyticsResult.InvalidData, a.CustomEvent("speed", new Dictionary<string, object> { ["kmh"] = float.PositiveInfinity }));
        Assert.Equal(AnalyticsResult.Ok, a.CustomEvent("speed", new Dictionary<string, object> { ["kmh"] = 12.5 }));
        a.Shutdown();
        Assert.Single(Rows(OutboxFile));

        // An event that cannot be written, past the checks: the writer reports it and goes on.
        using var outbox = new AnalyticsOutbox(OutboxFile);
        outbox.Enqueue(new AnalyticsEvent(1, 0, "bad", new Dictionary<string, object> { ["x"] = double.NaN }));
        // Flush must return even though the event is not stored, or the test would hang here.
        outbox.Flush();
        outbox.Enqueue(new AnalyticsEvent(2, 0, "good", new Dictionary<string, object>()));
        outbox.Flush();
        Assert.Contains("could not be stored", outbox.TakeProblem(), StringComparison.Ordinal);
        Assert.Equal(["speed", "good"], Rows(OutboxFile).Select(r => r.Name));
    }
}
