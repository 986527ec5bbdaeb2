/*
 * Dispatches one reliability run by command name and turns its result into an exit code: 0 for a
 * pass, 1 for a failure, 2 for a missing or unknown command. Monkey seeds run one after another in
 * this process or, when a fifth argument above 1 is given, each in a child process that runs this
 * same program with one seed. The parent then works from the children's exit codes and printed
 * lines, so the wording of those lines is a contract between the two methods.
 */
using System.Diagnostics;
using System.Globalization;
using Kerbside.Reliability;

namespace Kerbside.Bench.Reliability;

/// <summary>
/// The long versions of the reliability suite, with their figures:
/// monkey SEEDS EVENTS [FIRST], soak CYCLES, kills N [SEED], mutations N [SEED].
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: monkey SEEDS EVENTS [FIRST] | soak CYCLES | kills N [SEED] | mutations N [SEED]");
            return 2;
        }
        // The console's writers are made at their first use: made now, they are not counted as the soak's growth.
        Console.Out.Flush();
        var watch = Stopwatch.StartNew();
        var code = args[0] switch
        {
            "monkey" => Int(args, 4, 1) > 1
                ? MonkeyInParallel(Int(args, 1, 100), Int(args, 2, 10_000), Int(args, 3, 1), Int(args, 4, 1))
                : MonkeySeeds(Int(args, 1, 100), Int(args, 2, 10_000), Int(args, 3, 1)),
            "soak" => SoakCycles(Int(args, 1, 500), Int(args, 2, 100)),
            "kills" => Kills(Int(args, 1, 1000), Int(args, 2, 24)),
            "mutations" => Mutations(Int(args, 1, 1000), Int(args, 2, 24)),
            _ => Unknown(args[0]),
        };
        Console.Out.WriteLine($"took {watch.Elapsed.TotalSeconds:0.0} s");
        return code;
    }

    private static int Unknown(string what)
    {
        Console.Error.WriteLine($"unknown command \"{what}\"");
        return 2;
    }

    /// <summary>
    /// The command itself is at 0, so its values start at 1. A missing value gets the fallback; one
    /// that is present but not a number throws.
    /// </summary>
    private static int Int(string[] args, int at, int fallback) =>
        args.Length > at ? int.Parse(args[at], CultureInfo.InvariantCulture) : fallback;

    private static int Mutations(int mutations, int seed)
    {
        var root = Directory.CreateTempSubdirectory("kerbside-mutations").FullName;
        try
        {
            Console.Out.WriteLine($"mutations: seed {seed} (replay with: mutations {mutations} {seed})");
            var report = StoreMutations.Run(mutations, seed, root, Console.Out);
            foreach (var p in report.Problems.Take(20))
            {
                Console.Out.WriteLine(p);
            }
            Console.Out.WriteLine(report);
            return report.Passed ? 0 : 1;
        }
        finally
        {
            // Runs on an exception too, so the stores' temporary folder does not outlive the run.
            Directory.Delete(root, recursive: true);
        }
    }

    private static int Kills(int kills, int seed)
    {
        var root = Directory.CreateTempSubdirectory("kerbside-kills").FullName;
        try
        {
            Console.Out.WriteLine($"kills: seed {seed} (replay with: kills {kills} {seed})");
            // The probe is looked for beside the running program, so it has to be in the same
            // output folder.
            var probe = Path.Combine(AppContext.BaseDirectory, "Kerbside.ShopProbe.dll");
            var report = StoreTorture.Kills(kills, seed, (folder, s) => StoreTorture.StartProbe(probe, folder, s), root, Console.Out);
            foreach (var p in report.Problems.Take(20))
            {
                Console.Out.WriteLine(p);
            }
            Console.Out.WriteLine(report);
            return report.Passed ? 0 : 1;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static int SoakCycles(int cycles, int every)
    {
        var report = new Soak(cycles, every).Run(s => Console.Out.WriteLine(s));
        Console.Out.WriteLine($"soak: {cycles} cycles, heap growth {report.HeapGrowth / 1024.0:0.0} KB, open files growth {report.FileGrowth}{(report.Fault is { } f ? ", fault: " + f : "")}");
        return report.Passed ? 0 : 1;
    }

    /// <summary>One child process per seed (a run's statics allow one game per process), <paramref name="parallel"/> at a time.</summary>
    private static int MonkeyInParallel(int seeds, int events, int first, int parallel)
    {
        var failed = 0;
        var lines = new List<string>();
        // The upper bound is exclusive: first 5 with 3 seeds runs 5, 6 and 7, in no fixed order.
        Parallel.For(first, first + seeds, new ParallelOptions { MaxDegreeOfParallelism = parallel }, seed =>
        {
            var info = new ProcessStartInfo
            {
                FileName = Environment.ProcessPath ?? "dotnet",
                UseShellExecute = false,
                RedirectStandardOutput = true,
            };
            // Under the dotnet host the process path names the host, so the assembly has to be its
            // first argument; a program with its own executable takes the command directly.
            if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
            {
                info.ArgumentList.Add(typeof(Program).Assembly.Location);
            }
            // Four arguments leave out the parallel count, which falls back to 1, so the child
            // runs MonkeySeeds instead of starting children of its own.
            foreach (var a in new[] { "monkey", "1", events.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture) })
            {
                info.ArgumentList.Add(a);
            }
            using var child = Process.Start(info)!;
            // Read to the end before waiting: a child blocked on a full pipe would never exit
            // while its parent waited for it.
            var text = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            // The parallel bodies share failed and lines, so both change only under this lock.
            lock (lines)
            {
                // A child that dies before printing its summary is still counted here, though it
                // adds no frames.
                if (child.ExitCode != 0)
                {
                    failed++;
                }
                lines.AddRange(text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("seed ", StringComparison.Ordinal) || l.StartsWith("monkey:", StringComparison.Ordinal)));
            }
        });
        // Takes the count from the summary MonkeySeeds prints: "monkey: 1 seeds x 500 events, 1200
        // frames, 0 failed" split at spaces has 1200 at index 6. Adding or removing a word before
        // it breaks this.
        var frames = lines.Where(l => l.StartsWith("monkey:", StringComparison.Ordinal)).Sum(l => long.Parse(l.Split(' ')[6], CultureInfo.InvariantCulture));
        foreach (var l in lines.Where(l => l.StartsWith("seed ", StringComparison.Ordinal)))
        {
            Console.Out.WriteLine(l);
        }
        Console.Out.WriteLine($"monkey: {seeds} seeds x {events} events, {frames} frames, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    private static int MonkeySeeds(int seeds, int events, int first)
    {
        var failed = 0;
        long frames = 0;
        for (var seed = first; seed < first + seeds; seed++)
        {
            var report = new Monkey(seed, events).Run();
            // Written whether the seed passed or not, and overwritten by the next seed, so the
            // last script is the one that stays.
            if (Environment.GetEnvironmentVariable("MONKEY_DUMP") is { Length: > 0 } dump)
            {
                File.WriteAllText(dump, string.Join('\n', report.ScriptLines) + "\n");
            }
            frames += report.Frames;
            if (!report.Passed)
            {
                failed++;
                var file = $"monkey-{seed}.txt";
                File.WriteAllText(file, string.Join('\n', report.ScriptLines) + "\n");
                // MonkeyInParallel picks out failures by the "seed " prefix, so the line has to
                // keep it.
                Console.Out.WriteLine($"seed {seed}: {report.Fault} (script in {file})");
            }
        }
        Console.Out.WriteLine($"monkey: {seeds} seeds x {events} events, {frames} frames, {failed} failed");
        return failed == 0 ? 0 : 1;
    }
}
