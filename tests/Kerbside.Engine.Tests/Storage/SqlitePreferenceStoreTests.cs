/*
 * Exercises the preference store that PreferenceFiles opens in a folder, against real SQLite
 * files. A typical test prepares the file at DbPath, calls Open, checks IsPersistent and the
 * values, then closes and reopens to see what reached the disk. Three outcomes recur: the file is
 * used, it is moved aside under a ".damaged" name and replaced by a fresh store, or it is left
 * alone and the run keeps its preferences in memory. The captured log is part of the contract, so
 * tests also count its lines. CrashedStore and Restore must be used as a pair, in that order, to
 * stage a store with an unfinished journal.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Tests.Storage;

/// <summary>
/// The log sinks are static state, so these tests share a collection with others that touch such
/// state; xUnit does not run tests of one collection in parallel, which keeps foreign lines out of
/// the counts below.
/// </summary>
[Collection("run")]
public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so folder and log start afresh
    /// and the exact log counts hold.
    /// </summary>
    private readonly TempFolder dir = new();
    private readonly LogCapture log = new();

    public SqlitePreferenceStoreTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        dir.Dispose();
    }

    private string DbPath => dir.File(PreferenceFiles.FileName);

    private IPreferenceStore Open() => PreferenceFiles.OpenInFolder(dir.Path);

    /// <summary>
    /// IPreferenceStore is not itself used as disposable; the cast makes this a no-op for a store
    /// that does not implement IDisposable, so callers need not know which kind they got.
    /// </summary>
    private static void Close(IPreferenceStore store) => (store as IDisposable)?.Dispose();

    [Fact]
    public void ValuesSurviveReopeningWithTheirTypes()
    {
        // Holds both kinds of quote and a whole statement, and serves as key and as value, so it
        // survives only if neither is pasted into the SQL text.
        const string hostile = "a'b\"; DROP TABLE prefs; --";
        var store = Open();
        Assert.True(store.IsPersistent);
        store.SetInt("TotalCash", 100);
        // The second write to a key replaces the first: after reopening it must read -7, not 100.
        store.SetInt("TotalCash", -7);
        store.SetString("PrivacyPolicy", "Consented");
        store.SetString(hostile, hostile);
        // Zero and the empty string equal what a missing key reads as, so only HasKey can show
        // that they were really stored.
        store.SetInt("Zero", 0);
        store.SetString("Empty", "");
        Close(store);

        store = Open();
        Assert.Equal(-7, store.GetInt("TotalCash"));
        Assert.Equal("Consented", store.GetString("PrivacyPolicy"));
        Assert.Equal(hostile, store.GetString(hostile));
        Assert.True(store.HasKey("Zero"));
        Assert.True(store.HasKey("Empty"));
        // Keys are case-sensitive: "Zero" was written, "zero" was not.
        Assert.False(store.HasKey("zero"));
        // A missing key, or one of the other type, reads as the empty state.
        Assert.Equal(0, store.GetInt("Missing"));
        Assert.Equal("", store.GetString("Missing"));
        Assert.Equal(0, store.GetInt("PrivacyPolicy"));
        Assert.Equal("", store.GetString("TotalCash"));
        // Scripts compare an integer by its decimal text.
        Assert.Equal("-7", store.Read("TotalCash"));
        Assert.Equal("", store.Read("Empty"));
        Assert.Null(store.Read("Missing"));
        Close(store);
        // An ordinary open, write and close logs nothing, which lets the other tests treat any
        // line as a sign of trouble.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AWriteIsOnDiskBeforeTheCallReturns()
    {
        var store = Open();
        store.SetInt("Story Mission", 3);
        // A second, independent connection sees the committed value while the store is still open.
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        // Pooling is off so that disposing the connection really closes the file instead of
        // parking the handle in a pool.
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'Story Mission'";
        // SQLite integers come back through ADO.NET as long, hence 3L rather than 3.
        Assert.Equal(3L, cmd.ExecuteScalar());
        Close(store);
    }

    /// <summary>
    /// Three ways to fail as a database: text padded with zeros, a repeatable arithmetic byte
    /// pattern, and a correct 16-byte signature followed by only 20 bytes, 36 in total where
    /// SQLite's header takes 100. The first string only labels a failing case.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles() => new()
    {
        { "garbage", "this is not a database at all, just some text that fills the header"u8.ToArray().Concat(new byte[4000]).ToArray() },
        { "random bytes", Enumerable.Range(0, 8192).Select(i => (byte)((i * 7919) % 251)).ToArray() },
        { "truncated header", "SQLite format 3\0"u8.ToArray().Concat(new byte[20]).ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void AnUnreadableFileIsMovedAsideAndTheGameStartsFresh(string what, byte[] content)
    {
        File.WriteAllBytes(DbPath, content);

        var store = Open();

        Assert.True(store.IsPersistent, what);
        Assert.False(store.HasKey("TotalCash"));
        store.SetInt("TotalCash", 100);
        // Exactly one entry is allowed for the whole recovery; it must be an error and name the
        // path, so a player can find the file.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(DbPath, line.Line, StringComparison.Ordinal);
        Assert.Contains("moved aside", line.Line, StringComparison.Ordinal);
        // The old file is kept, byte for byte, next to the new one.
        Assert.Equal(content, File.ReadAllBytes(DbPath + ".damaged"));
        Close(store);

        store = Open();
        Assert.Equal(100, store.GetInt("TotalCash"));
        Close(store);
        // Still the one entry from the first open: the replacement is a sound store, so reopening
        // it adds none.
        Assert.Single(log.Entries);
    }

    [Fact]
    public void ATruncatedStoreIsMovedAside()
    {
        var store = Open();
        // 400 values of 200 characters are at least 80,000 bytes, well over the 32,768 that the
        // length check below demands.
        for (var i = 0; i < 400; i++)
        {
            store.SetString($"key {i}", new string('x', 200));
        }
        Close(store);
        var full = File.ReadAllBytes(DbPath);
        Assert.True(full.Length > 8 * 4096);
        // Half of the file is still more than 16,384 bytes, so the header stays intact and only
        // later pages are missing. A check of the header alone would accept this file.
        File.WriteAllBytes(DbPath, full[..(full.Length / 2)]);

        store = Open();

        Assert.False(store.HasKey("key 1"));
        Assert.Contains("moved aside", Assert.Single(log.Lines), StringComparison.Ordinal);
        Assert.True(File.Exists(DbPath + ".damaged"));
        Close(store);
    }

    [Fact]
    public void AnotherProgramsDatabaseIsNeitherUsedNorChanged()
    {
        // A perfectly valid database with a foreign table: it is turned down for its content, not
        // for damage.
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE contacts (name TEXT); INSERT INTO contacts VALUES ('Ada')";
            cmd.ExecuteNonQuery();
        }
        // Read only after the using block has closed the connection, so the bytes are final when
        // they are compared with the moved file.
        var original = File.ReadAllBytes(DbPath);

        var store = Open();

        Assert.Contains("another program's database", Assert.Single(log.Lines), StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(DbPath + ".damaged"));
        store.SetString("PrivacyPolicy", "consentRequired");
        Close(store);
    }

    [Fact]
    public void ASecondDamagedFileDoesNotReplaceTheFirstOneMovedAside()
    {
        File.WriteAllText(DbPath, "first damaged file, long enough to be read as a header");
        // The first open moves the file aside and creates a fresh store; the second finds that
        // store healthy and logs nothing. That is why three opens give only two log lines at the
        // end.
        Close(Open());
        Close(Open());
        // Clears any journal left by the fresh store so that it cannot be taken for part of the
        // second damaged file. File.Delete does not complain if the file is absent.
        File.Delete(DbPath + "-wal");
        File.Delete(DbPath + "-shm");
        File.WriteAllText(DbPath, "second damaged file, long enough to be read as a header");
        Close(Open());

        Assert.StartsWith("first", File.ReadAllText(DbPath + ".damaged"), StringComparison.Ordinal);
        // The name ".damaged" is taken, so the next file gets a numbered one and the earlier
        // evidence survives.
        Assert.StartsWith("second", File.ReadAllText(DbPath + ".damaged.1"), StringComparison.Ordinal);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void AnEmptyFileIsANewStoreWithOneLine()
    {
        // Zero bytes hold nothing worth keeping, so the file is used as a new store without a
        // ".damaged" copy; one byte, in the next test, is already enough to be kept.
        File.WriteAllBytes(DbPath, []);
        var store = Open();
        Assert.True(store.IsPersistent);
        store.SetInt("a", 1);
        Close(store);
        Assert.Contains("the file is empty; starting a fresh store", Assert.Single(log.Lines), StringComparison.Ordinal);
        Assert.False(File.Exists(DbPath + ".damaged"));
    }

    [Fact]
    public void AOneByteFileIsMovedAsideWithOneLine()
    {
        File.WriteAllBytes(DbPath, [0x53]);
        var store = Open();
        Assert.True(store.IsPersistent);
        Close(store);
        Assert.Contains("too short to be a store (1 bytes)", Assert.Single(log.Lines), StringComparison.Ordinal);
        Assert.Equal([0x53], File.ReadAllBytes(DbPath + ".damaged"));
    }

    /// <summary>A store killed with its last writes still in the journal: copies of its three files, as a crash leaves them.</summary>
    private Dictionary<string, byte[]> CrashedStore(Action<SqliteConnection> change)
    {
        // A normal session first, closed properly, so that these two values sit in the main file
        // before the change goes into the journal.
        var store = Open();
        store.SetInt("TotalCash", 250);
        store.SetString("PrivacyPolicy", "Consented");
        Close(store);
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using (var cmd = c.CreateCommand())
        {
            // Without this SQLite could fold the journal back into the main file by itself, and
            // the change would no longer be only in "-wal".
            cmd.CommandText = "PRAGMA wal_autocheckpoint = 0";
            cmd.ExecuteNonQuery();
        }
        change(c);
        // Copied while the connection is still open, because closing the last connection
        // checkpoints the journal and removes it. Keys are the file name suffixes, with "" for the
        // main file.
        var files = new Dictionary<string, byte[]>();
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            files[suffix] = File.ReadAllBytes(DbPath + suffix);
        }
        return files;
    }

    private static void Sql(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void Restore(Dictionary<string, byte[]> files)
    {
        // Pooled connections may still hold the old files open; they are closed before the bytes
        // underneath are replaced.
        SqliteConnection.ClearAllPools();
        // Puts back the crash state that closing CrashedStore's connection has just tidied away,
        // so this must run after CrashedStore has returned.
        foreach (var (suffix, bytes) in files)
        {
            File.WriteAllBytes(DbPath + suffix, bytes);
        }
    }

    /// <summary>
    /// Pairs the name of a case, which the test's switch turns into a change, with the reason the
    /// log must give. In "versions 3 and 2" the first number is the write version and the second
    /// the read version; 2 is SQLite's value for a journal in WAL mode.
    /// </summary>
    public static TheoryData<string, string> UnusableStores() => new()
    {
        { "write version 3", "has an unknown file format (versions 3 and 2)" },
        { "other columns", "does not hold the preference table this game writes" },
        { "extra table", "does not hold the preference table this game writes" },
    };

    [Theory]
    [MemberData(nameof(UnusableStores))]
    public void AStoreThatCannotBeReadAndWrittenAsOursIsMovedAsideByteForByteWithItsJournal(string what, string reason)
    {
        var files = CrashedStore(c =>
        {
            switch (what)
            {
                case "other columns":
                    // Keeps the table name but not the columns, so looking for a table called
                    // prefs is not enough to accept the file.
                    Sql(c, "DROP TABLE prefs; CREATE TABLE prefs (key TEXT PRIMARY KEY, note TEXT); INSERT INTO prefs VALUES ('TotalCash', 'lots')");
                    break;
                case "extra table":
                    Sql(c, "CREATE TABLE other (x); INSERT INTO other VALUES (1)");
                    break;
                default:
                    // An ordinary row, there to give the journal some content; what makes this
                    // case unusable is the header byte patched below.
                    Sql(c, "INSERT INTO prefs VALUES ('late', 1, 'x')");
                    break;
            }
        });
        if (what == "write version 3")
        {
            // Offset 18 of a SQLite header is the write version. It is patched in the copied
            // bytes, since SQLite would not write such a value itself.
            files[""][18] = 3;
        }
        Restore(files);

        var store = Open();

        Assert.True(store.IsPersistent, what);
        Assert.False(store.HasKey("TotalCash"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Contains("moved aside", line, StringComparison.Ordinal);
        foreach (var (suffix, bytes) in files)
        {
            // The "-shm" file is only SQLite's index into the journal, which it may rebuild on
            // opening, so its bytes are not compared. The main file and "-wal" carry the data and
            // must match.
            if (suffix != "-shm")
            {
                Assert.True(bytes.SequenceEqual(File.ReadAllBytes(DbPath + ".damaged" + suffix)), $"{what}: {suffix} changed");
            }
        }
        // The fresh store must not pick up the old journal; a value that lasts through a reopen
        // shows it works on its own files.
        store.SetInt("TotalCash", 100);
        Close(store);
        store = Open();
        Assert.Equal(100, store.GetInt("TotalCash"));
        Close(store);
    }

    [Fact]
    public void AStoreOfANewerGameIsNeitherUsedNorChangedAndTheRunKeepsItsPreferencesInMemory()
    {
        // The raised version is written through the journal, so the main file alone still looks
        // like a current store; the journal has to be taken into account to notice the newer
        // schema.
        var files = CrashedStore(c => Sql(c, "PRAGMA user_version = 2; INSERT INTO prefs VALUES ('NewThing', 1, 'x')"));
        Restore(files);

        var store = Open();
        store.SetInt("TotalCash", 5);

        Assert.False(store.IsPersistent);
        var line = Assert.Single(log.Lines);
        Assert.Contains("newer version of the game (schema 2, this one knows 1)", line, StringComparison.Ordinal);
        Assert.Contains("left as it is", line, StringComparison.Ordinal);
        Assert.False(File.Exists(DbPath + ".damaged"));
        // Both files are compared before the test opens its own connection, which could disturb
        // them.
        Assert.Equal(files[""], File.ReadAllBytes(DbPath));
        Assert.Equal(files["-wal"], File.ReadAllBytes(DbPath + "-wal"));
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA user_version";
        // The 2 lives only in the journal, so reading it back shows that main file and journal
        // still belong together.
        Assert.Equal(2L, cmd.ExecuteScalar());
    }

    [Fact]
    public void ASecondStoreOnTheSameFolderRunsOnMemoryUntilTheFirstIsClosed()
    {
        var first = Open();
        first.SetInt("TotalCash", 100);

        var second = Open();
        // Goes to memory only: the third store later reads 400 from the first one, not this 250.
        second.SetInt("TotalCash", 250);

        Assert.False(second.IsPersistent);
        Assert.Contains("in use by another running copy of the game", Assert.Single(log.Lines), StringComparison.Ordinal);
        first.SetInt("TotalCash", 400);
        Close(first);
        var third = Open();
        Assert.True(third.IsPersistent);
        Assert.Equal(400, third.GetInt("TotalCash"));
        Close(third);
    }

    [Fact]
    public void ABatchIsSavedWholeOrNotAtAll()
    {
        var store = Open();
        store.SetInt("TotalCash", 350);
        store.SetInt("totalGrenades", 8);
        store.Batch(() =>
        {
            store.SetInt("TotalCash", 200);
            // A batch inside a batch joins the outer one; after reopening, both the 200 and the 12
            // are there.
            store.Batch(() => store.SetInt("totalGrenades", 12));
        });
        // The exception must reach the caller, and both writes made before it must be undone: cash
        // goes back to 200, the last finished batch, and NewKey does not exist.
        Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
        {
            store.SetInt("TotalCash", 50);
            store.SetString("NewKey", "x");
            throw new InvalidOperationException("the grant failed");
        }));
        Assert.Equal(200, store.GetInt("TotalCash"));
        Assert.False(store.HasKey("NewKey"));
        // A write after the failed batch must be saved as usual, which it would not be if the
        // aborted transaction were still open.
        store.SetInt("After", 1);
        Close(store);

        store = Open();
        Assert.Equal(200, store.GetInt("TotalCash"));
        Assert.Equal(12, store.GetInt("totalGrenades"));
        Assert.False(store.HasKey("NewKey"));
        Assert.Equal(1, store.GetInt("After"));
        Close(store);

        // The memory store keeps the same all-or-nothing rule, although it has no SQLite
        // transaction to lean on.
        var memory = new MemoryPreferenceStore();
        memory.SetInt("TotalCash", 10);
        Assert.Throws<InvalidOperationException>(() => memory.Batch(() =>
        {
            memory.SetInt("TotalCash", 0);
            memory.SetInt("totalGrenades", 4);
            throw new InvalidOperationException("the grant failed");
        }));
        Assert.Equal(10, memory.GetInt("TotalCash"));
        Assert.False(memory.HasKey("totalGrenades"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenRunsOnMemory()
    {
        // Tests run as root, whom permission bits do not stop: the failure is injected as SQLite
        // would report it for a read-only folder.
        static SqliteConnection ReadOnly(string path) => new($"Data Source={path};Mode=ReadOnly;Pooling=False");

        // No database exists yet and a read-only connection cannot create one, so there is nothing
        // to read and the store starts empty in memory.
        var store = PreferenceFiles.OpenInFolder(dir.Path, ReadOnly);

        Assert.False(store.IsPersistent);
        store.SetInt("TotalCash", 100);
        Assert.Equal(100, store.GetInt("TotalCash"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(DbPath, line, StringComparison.Ordinal);
        Assert.Contains("memory", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AnExistingStoreInAReadOnlyPlaceIsReadAndLeftAloneAndTheRunKeepsItsChangesInMemory()
    {
        var store = Open();
        store.SetInt("TotalCash", 250);
        store.SetString("PrivacyPolicy", "Consented");
        Close(store);
        var before = File.ReadAllBytes(DbPath);

        // As SQLite reports a read-only folder, or a full disk, at the first write.
        store = PreferenceFiles.OpenInFolder(dir.Path, p => new SqliteConnection($"Data Source={p};Mode=ReadOnly;Pooling=False"));

        Assert.False(store.IsPersistent);
        Assert.Equal(250, store.GetInt("TotalCash"));
        Assert.Equal("Consented", store.GetString("PrivacyPolicy"));
        // The change is layered over the values read from the file: this run sees 450 while the
        // bytes on disk stay as they were.
        store.SetInt("TotalCash", 450);
        Assert.Equal(450, store.GetInt("TotalCash"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("the saved preferences are read from it", line, StringComparison.Ordinal);
        Assert.Contains("in memory", line, StringComparison.Ordinal);
        Assert.False(File.Exists(DbPath + ".damaged"));
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void AFolderPathThatIsAFileRunsOnMemory()
    {
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");

        // The path runs through an ordinary file, so the folder cannot be created. The log must
        // name the blocking part, not just the full path.
        var store = PreferenceFiles.OpenInFolder(Path.Combine(blocker, "kerbside"));

        Assert.False(store.IsPersistent);
        var line = Assert.Single(log.Lines);
        Assert.Contains("memory", line, StringComparison.Ordinal);
        // What is wrong, in the game's words rather than the runtime's.
        Assert.Contains($"{blocker} is not a folder", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AWriteThatFailsIsLoggedOnceAndTheRunGoesOnWithTheValue()
    {
        // The timeout of one second makes a blocked write give up quickly; the library's default
        // of 30 seconds would stall the test at the locked writes.
        var store = PreferenceFiles.OpenInFolder(dir.Path, p => new SqliteConnection($"Data Source={p};Default Timeout=1;Pooling=False"));
        store.SetInt("TotalCash", 100);
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var lockCmd = other.CreateCommand();
            // Holds the write lock until the using block disposes the connection, which rolls the
            // transaction back and frees the file.
            lockCmd.CommandText = "BEGIN EXCLUSIVE";
            lockCmd.ExecuteNonQuery();

            store.SetInt("TotalCash", 250);
            store.SetString("PrivacyPolicy", "Consented");

            Assert.Equal(250, store.GetInt("TotalCash"));
            Assert.Equal("Consented", store.GetString("PrivacyPolicy"));
            // Two writes have failed but only the first, for TotalCash, is reported; a lasting
            // fault must not flood the log.
            var line = Assert.Single(log.Lines);
            Assert.Contains(DbPath, line, StringComparison.Ordinal);
            Assert.Contains("could not save \"TotalCash\"", line, StringComparison.Ordinal);
        }
        // Once the file can be written again, later writes are saved.
        store.SetInt("TotalCash", 300);
        Close(store);
        store = Open();
        Assert.Equal(300, store.GetInt("TotalCash"));
        Close(store);
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME is used as given; an empty or relative one is ignored in favour of
    /// .local/share under HOME. The application name is appended in either case.
    /// </summary>
    [LinuxTheory]
    [InlineData("/data/xdg", "/home/u", "/data/xdg/kerbside")]
    [InlineData("", "/home/u", "/home/u/.local/share/kerbside")]
    [InlineData("relative/xdg", "/home/u", "/home/u/.local/share/kerbside")]
    public void TheDataFolderFollowsXdg(string xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, PreferenceFiles.DefaultFolder("kerbside", k => env.GetValueOrDefault(k)));
    }
}
