using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game;

namespace Kerbside.Bench;

/// <summary>
/// Bytes a real level allocates per frame in steady play, headless: each level plays itself
/// along its solution (as <c>--autoplay N</c>) at 60 frames a simulated second, and after a
/// settling stretch every frame's allocations are counted until the level ends or the frame
/// budget runs out. Prints, per level, the bytes a frame on average, how many frames allocated
/// at all and the largest, and the frames a second of the whole headless frame.
/// </summary>
internal static class LevelAllocBench
{
    private const int Settle = 120;

    public static void Run(int frames, int? only)
    {
        var dataDir = Directory.CreateTempSubdirectory("kerbside-alloc-bench-").FullName;
        try
        {
            Console.WriteLine($"headless, autopilot along each level's solution, frames {Settle}..{Settle + frames} of the level (or its end)");
            var count = Game.Level.LevelLibrary.Sections.Count;
            for (var level = only ?? 0; level < (only + 1 ?? count); level++)
            {
                RunLevel(level, frames, dataDir);
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void RunLevel(int level, int frames, string dataDir)
    {
        var options = LaunchOptions.Start(new RunOptions { Headless = true, DataDir = dataDir, Seed = 1 }, level, autoplay: true);
        using var host = Host.Start(rt =>
        {
            rt.SetService(options);
            GameEntry.Register(rt);
        }, GameEntry.FirstSceneFor(options));
        host.Step(Settle);
        long total = 0;
        long largest = 0;
        var allocating = 0;
        var measured = 0;
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < frames && host.Running; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            largest = Math.Max(largest, bytes);
            allocating += bytes > 0 ? 1 : 0;
            measured++;
        }
        clock.Stop();
        Console.WriteLine($"level {level,2}: {total / (double)Math.Max(1, measured),7:0.0} bytes a frame, {allocating,4} of {measured} frames allocate, largest {largest,6} bytes; {measured / clock.Elapsed.TotalSeconds,7:0} frames/s");
    }
}
