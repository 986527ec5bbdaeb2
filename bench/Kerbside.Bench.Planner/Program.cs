/*
 * Runs one of three measurements chosen by the first argument, planning by default, and prints the
 * figures as text. Main pins the process to one core before dispatching, so the measurements share
 * the same conditions. The goals printed beside the figures are not enforced: missing one still
 * exits with 0, while an unknown name exits with 2.
 */
using System.Diagnostics;
using System.Globalization;
using Kerbside.Game.Generation;
using Kerbside.Game.Level;
using Kerbside.Game.Planning;

namespace Kerbside.Bench.Planner;

/// <summary>
/// The route planner and the section generator, measured on one core:
///   plan [RUNS]            median and worst time to plan each shipped section (solutions ignored)
///   generate [D] [SECONDS] accepted sections a minute at difficulty D, and the share of seeds rejected
///   compare                each shipped section played headless from its solution and from a planned route
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // One core: the measures are for a single thread's work.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())
        {
            // A bit mask of processors, so 1 allows just the first. The setter is supported on
            // these two systems alone, hence the check.
            Process.GetCurrentProcess().ProcessorAffinity = 1;
        }
        var which = args.Length == 0 ? "plan" : args[0];
        switch (which)
        {
            case "plan":
                Plan(args.Length > 1 ? Int(args[1]) : 7);
                return 0;
            case "generate":
                Generate(args.Length > 1 ? Int(args[1]) : 5, args.Length > 2 ? Int(args[2]) : 60);
                return 0;
            case "compare":
                Compare();
                return 0;
            default:
                Console.Error.WriteLine($"unknown benchmark \"{which}\"; known: plan, generate, compare");
                return 2;
        }
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static void Plan(int runs)
    {
        // The copies carry an empty solution while the library's own sections keep theirs for
        // Compare.
        var levels = LevelLibrary.Sections.Select(s => s with { Solution = [] }).ToList();
        // Warm up the code paths once.
        RoutePlanner.Plan(levels[0]);
        Console.WriteLine($"planner, {runs} runs per section, one core");
        Console.WriteLine("section         median ms   worst ms   expansions  margin  found");
        var worstOfAll = 0.0;
        foreach (var level in levels)
        {
            var times = new List<double>();
            PlannedRoute? route = null;
            for (var i = 0; i < runs; i++)
            {
                var watch = Stopwatch.StartNew();
                route = RoutePlanner.Plan(level);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            // Sorting puts the worst time last and the median at Count / 2: index 3 of 7 runs, or
            // the upper of the two middle times for an even count. At least one run is needed.
            times.Sort();
            worstOfAll = Math.Max(worstOfAll, times[^1]);
            Console.WriteLine($"{level.FileName,-15} {times[times.Count / 2],9:0.0} {times[^1],10:0.0} {route!.Expansions,12} {route.Margin,7:0.00}  {(route.Found ? "yes" : route.Failure)}");
        }
        Console.WriteLine($"worst of all: {worstOfAll:0.0} ms (goal: 200 ms)");
    }

    private static void Generate(int difficulty, int seconds)
    {
        var watch = Stopwatch.StartNew();
        var accepted = 0;
        var rejected = 0;
        var seed = 1000;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            // One seed a call, counting up from 1000, so runs walk the same sequence and a faster
            // machine only gets further along it.
            var made = SectionFactory.Make(seed, difficulty, 20, out _, out var no, maxSeeds: 1);
            rejected += no;
            accepted += made is null ? 0 : 1;
            seed++;
        }
        // Read after the loop, since the limit is checked only between seeds and the last may run
        // past it. For example, 45 accepted and 15 rejected in 90 s give 30 a minute and 25%
        // rejected.
        var minutes = watch.Elapsed.TotalMinutes;
        var tried = accepted + rejected;
        Console.WriteLine($"generator at difficulty {difficulty}, {watch.Elapsed.TotalSeconds:0} s on one core: {tried} seeds, {accepted} accepted ({accepted / minutes:0.0} a minute), {rejected} rejected ({100.0 * rejected / Math.Max(1, tried):0}%) (goal: 30 a minute at difficulty 5)");
    }

    private static void Compare()
    {
        Console.WriteLine("section         limit s   hand-drawn s   planned s   (headless autopilot, damage)");
        foreach (var level in LevelLibrary.Sections)
        {
            var hand = HeadlessTrial.Run(level, planned: false);
            var planned = HeadlessTrial.Run(level, planned: true);
            Console.WriteLine($"{level.FileName,-15} {level.TimeForLevel,7:0} {Show(hand),14} {Show(planned),11}");
        }
    }

    /// <summary>
    /// A run that was not won shows its outcome in place of a time.
    /// </summary>
    private static string Show(TrialResult r) => r.Won ? $"{r.Seconds:0.0} ({r.Damage})" : r.Outcome;
}
