using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Tests.Storage;

[Collection("run")]
public sealed class SqlitePreferenceStoreTests : IDisposable
{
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

    private static void Close(IPreferenceStore store) => (store as IDisposable)?.Dispose();

    [Fact]
    public void ValuesSurviveReopeningWithTheirTypes()
    {
        const string hostile = "a'b\"; DROP TABLE prefs; --";
        var store = Open();
        Assert.True(store.IsPersistent);
        store.SetInt("TotalCash", 100);
        store.SetInt("TotalCash", -7);
        store.SetString("PrivacyPolicy", "Consented");
        store.SetString(hostile, hostile);
        store.SetInt("Zero", 0);
        store.SetString("Empty", "");
        Close(store);

        store = Open();
        Assert.Equal(-7, store.GetInt("TotalCash"));
        Assert.Equal("Consented", store.GetString("PrivacyPolicy"));
        Assert.Equal(hostile, store.GetString(hostile));
        Assert.True(store.HasKey("Zero"));
        Assert.True(store.HasKey("Empty"));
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
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AWriteIsOnDiskBeforeTheCallReturns()
    {
        var store = Open();
        store.SetInt("Story Mission", 3);
        // A second, independent connection sees the committed value while the store is still open.
        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'Story Mission'";
        Assert.Equal(3L, cmd.ExecuteScalar());
        Close(store);
    }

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
        Assert.Single(log.Entries);
    }

    [Fact]
    public void ATruncatedStoreIsMovedAside()
    {
        var store = Open();
        for (var i = 0; i < 400; i++)
        {
            store.SetString($"key {i}", new string('x', 200));
        }
        Close(store);
        var full = File.ReadAllBytes(DbPath);
        Assert.True(full.Length > 8 * 4096);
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
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE contacts (name TEXT); INSERT INTO contacts VALUES ('Ada')";
            cmd.ExecuteNonQuery();
        }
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
        Close(Open());
        Close(Open());
        File.Delete(DbPath + "-wal");
        File.Delete(DbPath + "-shm");
        File.WriteAllText(DbPath, "second damaged file, long enough to be read as a header");
        Close(Open());

        Assert.StartsWith("first", File.ReadAllText(DbPath + ".damaged"), StringComparison.Ordinal);
        Assert.StartsWith("second", File.ReadAllText(DbPath + ".damaged.1"), StringComparison.Ordinal);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void AnEmptyFileIsANewStore()
    {
        File.WriteAllBytes(DbPath, []);
        var store = Open();
        store.SetInt("a", 1);
        Close(store);
        Assert.Empty(log.Entries);
        Assert.False(File.Exists(DbPath + ".damaged"));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenRunsOnMemory()
    {
        // Tests run as root, whom permission bits do not stop: the failure is injected as SQLite
        // would report it for a read-only folder.
        static SqliteConnection ReadOnly(string path) => new($"Data Source={path};Mode=ReadOnly;Pooling=False");

        var store = PreferenceFiles.OpenInFolder(dir.Path, ReadOnly);

        Assert.False(store.IsPersistent);
        store.SetInt("TotalCash", 100);
        Assert.Equal(100, store.GetInt("TotalCash"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(DbPath, line, StringComparison.Ordinal);
        Assert.Contains("memory", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AnExistingStoreInAReadOnlyPlaceRunsOnMemoryAndIsLeftAlone()
    {
        var store = Open();
        store.SetInt("TotalCash", 250);
        Close(store);
        var before = File.ReadAllBytes(DbPath);

        store = PreferenceFiles.OpenInFolder(dir.Path, p => new SqliteConnection($"Data Source={p};Mode=ReadOnly;Pooling=False"));

        Assert.False(store.IsPersistent);
        Assert.Contains("memory", Assert.Single(log.Lines), StringComparison.Ordinal);
        Assert.False(File.Exists(DbPath + ".damaged"));
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void AFolderPathThatIsAFileRunsOnMemory()
    {
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");

        var store = PreferenceFiles.OpenInFolder(Path.Combine(blocker, "kerbside"));

        Assert.False(store.IsPersistent);
        Assert.Contains("memory", Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    [Fact]
    public void AWriteThatFailsIsLoggedOnceAndTheRunGoesOnWithTheValue()
    {
        var store = PreferenceFiles.OpenInFolder(dir.Path, p => new SqliteConnection($"Data Source={p};Default Timeout=1;Pooling=False"));
        store.SetInt("TotalCash", 100);
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var lockCmd = other.CreateCommand();
            lockCmd.CommandText = "BEGIN EXCLUSIVE";
            lockCmd.ExecuteNonQuery();

            store.SetInt("TotalCash", 250);
            store.SetString("PrivacyPolicy", "Consented");

            Assert.Equal(250, store.GetInt("TotalCash"));
            Assert.Equal("Consented", store.GetString("PrivacyPolicy"));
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
