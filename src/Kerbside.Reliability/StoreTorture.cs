using System.Diagnostics;
using Kerbside.Engine.Storage;

namespace Kerbside.Reliability;

/// <summary>What the kills found; every count but <see cref="Kills"/> and <see cref="Confirmed"/> should be 0.</summary>
public sealed record KillReport(int Seed, int Kills, int Confirmed, int Unreadable, int LostWrites, int TornPurchases, int SetAside, IReadOnlyList<string> Problems)
{
    public bool Passed => Unreadable == 0 && LostWrites == 0 && TornPurchases == 0 && SetAside == 0 && Problems.Count == 0;

    public override string ToString() =>
        $"kills: seed {Seed}, {Kills} kills, {Confirmed} confirmed steps; {Unreadable} unreadable stores, {LostWrites} lost writes, {TornPurchases} torn purchases, {SetAside} files set aside, {Problems.Count} problems";
}

/// <summary>
/// Kills the shop workload (<see cref="TortureWorkload"/>, run by <c>start</c> as a child
/// process) at random points of its writes: while it starts and opens the store, between
/// steps and inside them. After each kill the store must open as it is, hold the last
/// confirmed state or the whole result of the step the kill fell in (never half a purchase),
/// and neither the store nor the analytics outbox may have been set aside.
/// </summary>
public static class StoreTorture
{
    /// <summary>Kills share one data folder for this many, then start on a fresh one (so each block buys afresh).</summary>
    public const int Block = 10;

    private static readonly HashSet<string> Purchases = new(StringComparer.Ordinal) { "grenades", "weapon", "unlock" };

    public static KillReport Kills(int kills, int seed, Func<string, int, Process> start, string root, TextWriter? progress = null)
    {
        ArgumentNullException.ThrowIfNull(start);
        var random = new Random(seed);
        var problems = new List<string>();
        int confirmed = 0, unreadable = 0, lost = 0, torn = 0, aside = 0;
        string folder = "";
        string? stored = null;
        for (var k = 0; k < kills; k++)
        {
            if (k % Block == 0)
            {
                folder = Path.Combine(root, $"block-{k / Block}");
                Directory.CreateDirectory(folder);
                stored = null;
            }
            var context = $"seed {seed}, kill {k + 1}";
            // 0 kills as the child starts: anywhere in its start-up and its opening of the store.
            var wanted = k % 5 == 0 ? 0 : random.Next(1, 60);
            var lines = new List<string>();
            var errors = new List<string>();
            using (var child = start(folder, seed + k))
            {
                child.ErrorDataReceived += (_, e) =>
                {
                    if (e.Data is { Length: > 0 } line)
                    {
                        lock (errors)
                        {
                            errors.Add(line);
                        }
                    }
                };
                child.BeginErrorReadLine();
                while (lines.Count < wanted && child.StandardOutput.ReadLine() is { } line)
                {
                    lines.Add(line);
                }
                try
                {
                    child.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It had already ended: its lines tell why.
                }
                child.WaitForExit();
                lines.AddRange(child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }
            lock (errors)
            {
                problems.AddRange(errors.Select(e => $"{context}: the child said: {e}"));
            }

            string? ready = null, last = null, next = null, step = null;
            foreach (var raw in lines)
            {
                // A line the kill cut short is no evidence either way.
                if (!raw.EndsWith(" " + TortureWorkload.End, StringComparison.Ordinal))
                {
                    continue;
                }
                var line = raw[..^(TortureWorkload.End.Length + 1)];
                if (line.StartsWith("ready ", StringComparison.Ordinal))
                {
                    ready = last = line[6..];
                }
                else if (line.StartsWith("next ", StringComparison.Ordinal) && line.Split(' ') is [_, var s, var state])
                {
                    step = s;
                    next = state;
                }
                else if (line.StartsWith("ok ", StringComparison.Ordinal))
                {
                    last = line[3..];
                    next = null;
                    confirmed++;
                }
            }
            if (lines.Any(l => l.Trim() == "memory"))
            {
                problems.Add($"{context}: the child found no store it could write");
            }

            string now;
            try
            {
                using var store = SqlitePreferenceStore.Open(Path.Combine(folder, PreferenceFiles.FileName));
                now = TortureWorkload.State(store);
            }
            catch (PreferenceFileException e)
            {
                unreadable++;
                problems.Add($"{context}: the store does not open: {e.Message}");
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                continue;
            }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // Until the first-run defaults are all written, a start writes them before it reports.
            var started = stored is not null && stored.Contains("SetInitialCurrency=Set|", StringComparison.Ordinal) && stored.Contains("SetWeaponsRef=Set|", StringComparison.Ordinal);
            if (ready is not null && started && ready != stored)
            {
                lost++;
                problems.Add($"{context}: the child reopened with {TortureWorkload.Describe(ready)}, the store had {TortureWorkload.Describe(stored!)}");
            }
            if (last is null)
            {
                // Killed before it had read the store: it wrote nothing that counts, or only its first-run defaults.
                if (started && now != stored)
                {
                    lost++;
                    problems.Add($"{context}: a child that never started changed the store to {TortureWorkload.Describe(now)} from {TortureWorkload.Describe(stored!)}");
                }
            }
            else if (now != last && now != next)
            {
                if (step is not null && Purchases.Contains(step) && next is not null)
                {
                    torn++;
                    problems.Add($"{context}: half a \"{step}\" purchase: {TortureWorkload.Describe(now)}; before it {TortureWorkload.Describe(last)}, after it {TortureWorkload.Describe(next)}");
                }
                else
                {
                    lost++;
                    problems.Add($"{context}: after \"{step}\" the store holds {Difference(now, last)}; the last confirmed step left {Difference(last, now)}{(next is null ? "" : $", the step would have left {Difference(next, now)}")}");
                }
            }
            stored = now;
            var damaged = Directory.GetFiles(folder, "*.damaged*");
            if (damaged.Length > 0)
            {
                aside += damaged.Length;
                problems.Add($"{context}: set aside: {string.Join(", ", damaged.Select(Path.GetFileName))}");
                foreach (var f in damaged)
                {
                    File.Delete(f);
                }
            }
            if (progress is not null && (k + 1) % 100 == 0)
            {
                progress.WriteLine($"{k + 1} kills, {confirmed} confirmed steps, {problems.Count} problems");
            }
        }
        return new KillReport(seed, kills, confirmed, unreadable, lost, torn, aside, problems);
    }

    /// <summary>The key=value pairs of <paramref name="state"/> that <paramref name="other"/> does not have.</summary>
    private static string Difference(string state, string other)
    {
        var theirs = other.Split('|').ToHashSet(StringComparer.Ordinal);
        var mine = state.Split('|', StringSplitOptions.RemoveEmptyEntries).Where(p => !theirs.Contains(p)).ToList();
        return mine.Count == 0 ? "(nothing else)" : string.Join(", ", mine);
    }

    /// <summary>How the tests and the bench start the child: the shop probe beside the calling program, under the same dotnet host.</summary>
    public static Process StartProbe(string probeDll, string folder, int seed)
    {
        var info = new ProcessStartInfo
        {
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(probeDll);
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(info) ?? throw new InvalidOperationException("the shop probe did not start");
    }
}
