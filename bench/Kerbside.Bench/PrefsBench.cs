/*
 * Times a preference store in a new temporary folder over two rounds, each opening it, writing one
 * key repeatedly and reading that key back. The second round opens the same folder after the first
 * round's store is disposed. The folder is deleted at the end, even when a round throws.
 */
using System.Diagnostics;
using Kerbside.Engine.Storage;

namespace Kerbside.Bench;

/// <summary>
/// What the preference store costs the frame: opening the file (first and second time in the
/// process), one committed write (each is synced before it returns), and one read.
/// </summary>
internal static class PrefsBench
{
    public static void Run(int writes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "kerbside-prefs-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (var round = 1; round <= 2; round++)
            {
                var sw = Stopwatch.StartNew();
                var store = PreferenceFiles.OpenInFolder(folder);
                var open = sw.Elapsed.TotalMilliseconds;
                var times = new double[writes];
                for (var i = 0; i < writes; i++)
                {
                    sw.Restart();
                    store.SetInt("TotalCash", i);
                    times[i] = sw.Elapsed.TotalMilliseconds;
                }
                Array.Sort(times);
                sw.Restart();
                long sum = 0;
                for (var i = 0; i < 100_000; i++)
                {
                    sum += store.GetInt("TotalCash");
                }
                var read = sw.Elapsed.TotalMicroseconds / 100_000;
                (store as IDisposable)?.Dispose();
                // Needs at least one write, as the indexes are into the sorted times: 150 writes
                // give 75 for the median and 148 for the 99th percentile. Printing from the sum
                // keeps the reads' results in use.
                Console.WriteLine($"prefs, open {round}: {open:0.0} ms; {writes} writes: median {times[writes / 2]:0.000} ms, 99th percentile {times[(int)(writes * 0.99)]:0.000} ms, max {times[^1]:0.000} ms; a read {read:0.000} us ({sum % 2})");
            }
        }
        finally
        {
            // Pooled connections can hold the database file open after disposal, which on Windows
            // would block the delete.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
