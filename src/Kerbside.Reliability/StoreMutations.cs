/*
 * Stress-tests how the preference store and the analytics outbox open damaged files. Run builds
 * one template folder, then for each mutation copies it, damages one of the two files, snapshots
 * the damaged bytes, opens the file through the game's own classes and checks what is left on
 * disk. A single Random feeds the choices and the damage, so the order of draws is part of what a
 * seed means. Connection pools are cleared between the phases, because pooled connections can hold
 * files open. Counters and problem lines end up in a MutationReport.
 */
using Kerbside.Engine.Ads;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kerbside.Reliability;

/// <summary>What the mutations found; crashes and copies that differ from the damaged file should be 0.</summary>
public sealed record MutationReport(int Seed, int Mutations, int Crashes, int SetAside, int CopiesThatDiffer, int Unusable, int Silent, IReadOnlyList<string> Problems)
{
    /// <summary>
    /// SetAside is left out on purpose of the verdict: moving a damaged file aside is an accepted
    /// outcome.
    /// </summary>
    public bool Passed => Crashes == 0 && CopiesThatDiffer == 0 && Unusable == 0 && Silent == 0;

    public override string ToString() =>
        $"mutations: seed {Seed}, {Mutations} mutated folders; {Crashes} crashes, {SetAside} files set aside ({CopiesThatDiffer} not byte for byte), {Unusable} unusable stores, {Silent} silent fallbacks";
}

/// <summary>
/// Damages the store and the analytics outbox of a data folder in many ways (bytes flipped,
/// zeroed or cut, header fields, journals, schema changes by SQL) and opens them as the game
/// does. Nothing may throw; a file set aside must be the damaged file byte for byte (with its
/// journal); a store that is kept must be usable; a run that falls back to memory must say so.
/// </summary>
public static class StoreMutations
{
    /// <summary>
    /// Names with a case in Mutate edit bytes or files; the others go on to MutateBySql. Adding,
    /// removing or reordering entries changes what an existing seed picks.
    /// </summary>
    private static readonly string[] Kinds =
    [
        "flip", "zero", "truncate", "header18", "header19", "garbage-header", "append", "wal-garbage", "wal-flip", "delete-wal",
        "user-version", "application-id", "add-column", "drop-table", "extra-table", "bad-value", "bad-kind",
    ];

    public static MutationReport Run(int mutations, int seed, string root, TextWriter? progress = null)
    {
        // Mutation m depends on the draws made before it, so replaying mutation 50 means running
        // the first 50 from the same seed.
        var random = new Random(seed);
        var problems = new List<string>();
        int crashes = 0, aside = 0, differ = 0, unusable = 0, silent = 0;
        var template = Path.Combine(root, "template");
        MakeTemplate(template);
        for (var m = 0; m < mutations; m++)
        {
            var folder = Path.Combine(root, $"m{m}");
            CopyFolder(template, folder);
            var target = random.Next(2) == 0 ? PreferenceFiles.FileName : AnalyticsService.FileName;
            var kind = Kinds[random.Next(Kinds.Length)];
            var context = $"seed {seed}, mutation {m + 1}: {kind} on {target}";
            var path = Path.Combine(folder, target);
            try
            {
                Mutate(path, kind, random);
            }
            catch (SqliteException)
            {
                // The change could not be made by SQL (the file was already unreadable): it stays as it was.
            }
            SqliteConnection.ClearAllPools();
            // Taken after the damage and before the open, so it is the reference for the files set
            // aside later.
            var before = Snapshot(path);
            var capture = new LogCapture();
            try
            {
                // The capture must be a sink before the store opens, since a fallback to memory is
                // judged by whether a line was logged.
                using var host = Host.Start(rt => Log.AddSink(capture));
                if (target == PreferenceFiles.FileName)
                {
                    var store = PreferenceFiles.OpenInFolder(folder);
                    store.SetInt("AfterMutation", m);
                    // The value is not checked; the read is there so that an exception from it
                    // counts as a crash.
                    store.GetInt("TotalCash");
                    var persistent = store.IsPersistent;
                    (store as IDisposable)?.Dispose();
                    if (persistent)
                    {
                        // A second open shows that the value reached the file and was not merely
                        // remembered by the first store.
                        var again = PreferenceFiles.OpenInFolder(folder);
                        if (!again.IsPersistent || again.GetInt("AfterMutation") != m)
                        {
                            unusable++;
                            problems.Add($"{context}: the store kept does not hold what was saved in it");
                        }
                        (again as IDisposable)?.Dispose();
                    }
                    else if (capture.Count == 0)
                    {
                        silent++;
                        problems.Add($"{context}: the run fell back to memory without a line");
                    }
                    // A store of a newer game is neither used nor changed.
                    if (kind == "user-version" && File.Exists(path) && before.TryGetValue("", out var untouched) && !untouched.AsSpan().SequenceEqual(File.ReadAllBytes(path)))
                    {
                        differ++;
                        problems.Add($"{context}: the store of a newer game was changed");
                    }
                }
                else
                {
                    // No result is compared for the outbox: it fails by throwing here, or by a bad
                    // copy found below.
                    var analytics = new AnalyticsService(path);
                    analytics.ScreenVisit("MainMenuScreen");
                    analytics.LevelComplete(m);
                    analytics.Shutdown();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One crash is recorded and the loop goes on, so the checks on set-aside files
                // still run for this mutation.
                crashes++;
                problems.Add($"{context}: {e.GetType().Name}: {e.Message}");
            }
            SqliteConnection.ClearAllPools();
            foreach (var copy in Directory.GetFiles(folder, Path.GetFileName(path) + ".damaged*"))
            {
                // SQLite's -shm file is a rebuildable index over the journal, and Snapshot keeps
                // no copy to compare it with.
                if (copy.EndsWith("-shm", StringComparison.Ordinal))
                {
                    continue;
                }
                // Journals count on their own: a database set aside together with its -wal adds
                // two.
                aside++;
                var suffix = copy.EndsWith("-wal", StringComparison.Ordinal) ? "-wal" : "";
                // A copy whose source was not there before the open has no snapshot entry and
                // counts as differing too.
                if (!before.TryGetValue(suffix, out var original) || !original.AsSpan().SequenceEqual(File.ReadAllBytes(copy)))
                {
                    differ++;
                    problems.Add($"{context}: {Path.GetFileName(copy)} is not the damaged file byte for byte");
                }
            }
            Directory.Delete(folder, recursive: true);
            if (progress is not null && (m + 1) % 100 == 0)
            {
                progress.WriteLine($"{m + 1} mutations, {aside} set aside, {problems.Count} problems");
            }
        }
        return new MutationReport(seed, mutations, crashes, aside, differ, unusable, silent, problems);
    }

    /// <summary>A store and an outbox as a run leaves them, with their last writes still in the journals.</summary>
    private static void MakeTemplate(string folder)
    {
        Directory.CreateDirectory(folder);
        using (Host.Start())
        {
            var store = PreferenceFiles.OpenInFolder(folder);
            for (var i = 0; i < 60; i++)
            {
                // Gives values of many sizes: for i = 59 the number is 2183 and the text is 'h'
                // repeated 1 + 413 % 300 = 114 times.
                store.SetInt("Key" + i, i * 37);
                store.SetString("Text" + i, new string((char)('a' + (i % 26)), 1 + (i * 7 % 300)));
            }
            (store as IDisposable)?.Dispose();
            var analytics = new AnalyticsService(Path.Combine(folder, AnalyticsService.FileName));
            for (var i = 0; i < 200; i++)
            {
                analytics.LevelComplete(i);
            }
            analytics.Shutdown();
        }
        SqliteConnection.ClearAllPools();
        // Later writes that stay in the journal, as a crash leaves them.
        foreach (var name in new[] { PreferenceFiles.FileName, AnalyticsService.FileName })
        {
            using var c = new SqliteConnection($"Data Source={Path.Combine(folder, name)};Pooling=False");
            c.Open();
            // Keeps commits on this connection from moving the journal into the database by
            // themselves.
            Sql(c, "PRAGMA wal_autocheckpoint = 0");
            Sql(c, name == PreferenceFiles.FileName
                ? "INSERT INTO prefs VALUES ('Late', 0, 5) ON CONFLICT (key) DO UPDATE SET value = 5"
                : "INSERT INTO analytics (session, seq, run_seconds, name, params) VALUES ('late', 1, 0, 'late', '{}')");
            // Must run while c is open: closing the last connection to a WAL database normally
            // checkpoints the journal and removes it. The second pass overwrites files but deletes
            // none, so a journal copied in the first pass stays.
            CopyFolder(folder, folder + ".crashed");
        }
        // Directory.Move needs a free destination, so the cleanly closed folder goes first and the
        // crashed copy takes its name.
        Directory.Delete(folder, recursive: true);
        Directory.Move(folder + ".crashed", folder);
    }

    private static void Mutate(string path, string kind, Random random)
    {
        var wal = path + "-wal";
        switch (kind)
        {
            case "flip":
            case "wal-flip":
            {
                var file = kind == "flip" ? path : wal;
                // Without a journal "wal-flip" changes nothing and the folder is opened as the
                // template left it.
                if (!File.Exists(file))
                {
                    return;
                }
                var bytes = File.ReadAllBytes(file);
                for (var i = random.Next(1, 20); i > 0 && bytes.Length > 0; i--)
                {
                    // Flips one bit: a draw of 3 gives the mask 8 and turns 0x41 into 0x49. There
                    // are 1 to 19 flips, and hitting the same bit twice restores it.
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                File.WriteAllBytes(file, bytes);
                break;
            }
            case "zero":
            {
                var bytes = File.ReadAllBytes(path);
                var at = random.Next(bytes.Length);
                // The run of zeros is clipped at the end of the file: at 8000 of 8192 bytes it
                // clears 192.
                Array.Clear(bytes, at, Math.Min(512, bytes.Length - at));
                File.WriteAllBytes(path, bytes);
                break;
            }
            case "truncate":
            {
                var bytes = File.ReadAllBytes(path);
                // The new length is below the old one, so at least one byte is lost, and a draw of
                // 0 leaves an empty file.
                File.WriteAllBytes(path, bytes[..random.Next(bytes.Length)]);
                break;
            }
            case "header18":
            case "header19":
            {
                var bytes = File.ReadAllBytes(path);
                // These header offsets hold SQLite's write and read format versions, for which 1
                // and 2 are defined; 3 to 255 is outside both.
                bytes[kind == "header18" ? 18 : 19] = (byte)random.Next(3, 256);
                File.WriteAllBytes(path, bytes);
                break;
            }
            case "garbage-header":
            {
                var bytes = File.ReadAllBytes(path);
                // 100 bytes is the whole SQLite file header; what follows it is kept.
                for (var i = 0; i < 100; i++)
                {
                    bytes[i] = (byte)random.Next(256);
                }
                File.WriteAllBytes(path, bytes);
                break;
            }
            case "append":
                File.AppendAllText(path, new string('x', random.Next(1, 5000)));
                break;
            case "wal-garbage":
                // Replaces the journal, or creates one, with 1 to 8999 random bytes.
                File.WriteAllBytes(wal, Enumerable.Range(0, random.Next(1, 9000)).Select(_ => (byte)random.Next(256)).ToArray());
                break;
            case "delete-wal":
                File.Delete(wal);
                // The index describes the journal just deleted, so the two go together;
                // File.Delete accepts a missing file.
                File.Delete(path + "-shm");
                break;
            default:
                MutateBySql(path, kind, random);
                break;
        }
    }

    private static void MutateBySql(string path, string kind, Random random)
    {
        var prefs = Path.GetFileName(path) == PreferenceFiles.FileName;
        var table = prefs ? "prefs" : "analytics";
        // Without pooling, disposing really closes the file before Run takes its snapshot.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        Sql(c, "PRAGMA wal_autocheckpoint = 0");
        // Just the chosen arm draws from random. "bad-kind" uses the last arm, as would a new name
        // in Kinds that has no case. If the database refuses a statement, the SqliteException
        // reaches Run, which tests the file as it is.
        Sql(c, kind switch
        {
            "user-version" => $"PRAGMA user_version = {random.Next(2, 10)}",
            "application-id" => $"PRAGMA application_id = {random.Next(1, int.MaxValue)}",
            "add-column" => $"ALTER TABLE {table} ADD COLUMN extra TEXT",
            "drop-table" => $"DROP TABLE {table}",
            "extra-table" => "CREATE TABLE other (x); INSERT INTO other VALUES (1)",
            "bad-value" => prefs ? "INSERT INTO prefs VALUES ('Bad', 0, 'not a number')" : "UPDATE analytics SET params = x'00ff' WHERE id = 1",
            _ => prefs ? "INSERT INTO prefs VALUES ('Odd', 7, 1)" : "INSERT INTO analytics (session, seq, run_seconds, name, params) VALUES (NULL, 1, 0, 'x', '{}')",
        });
    }

    /// <summary>
    /// Keys are suffixes, "" for the database and "-wal" for its journal; a file that does not
    /// exist gets no entry.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string path)
    {
        var files = new Dictionary<string, byte[]>();
        foreach (var suffix in new[] { "", "-wal" })
        {
            if (File.Exists(path + suffix))
            {
                files[suffix] = File.ReadAllBytes(path + suffix);
            }
        }
        return files;
    }

    private static void Sql(SqliteConnection c, string sql)
    {
        // Several statements separated by semicolons run in one call, which "extra-table" relies
        // on.
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Copies top-level files, journals included, and leaves files already in the target that the
    /// source lacks; MakeTemplate depends on that.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        }
    }
}
