using System.Diagnostics;
using System.Globalization;
using Kerbside.Engine.Storage;
using Xunit.Abstractions;

namespace Kerbside.Engine.Tests.Storage;

/// <summary>
/// A child process advances saved progress and is killed at random moments (during start-up,
/// while opening the file, between and inside writes). The store must open cleanly every time
/// and hold every value whose write had returned. The kill points come from a fixed seed,
/// named in every message; a kill lands wherever the child is when its last read line arrives,
/// so no wall-clock wait is needed to spread them.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 50;
    private const int Seed = 17;
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void KillingAWriterAtRandomMomentsNeverDamagesTheStoreNorLosesAReturnedWrite()
    {
        var seed = Seed;
        output.WriteLine($"kill points from seed {seed}");
        var rng = new Random(seed);
        var confirmed = 0;
        var stored = 0;
        for (var i = 0; i < Kills; i++)
        {
            var context = $"seed {seed}, kill {i + 1}";
            using var child = StartProbe();
            var errors = new List<string>();
            child.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (errors)
                    {
                        errors.Add(e.Data);
                    }
                }
            };
            child.BeginErrorReadLine();

            var lines = new List<string>();
            // None read: the kill lands anywhere from process start-up through the opening of the file to the first writes.
            var wanted = i % 5 == 0 ? 0 : rng.Next(1, 40);
            while (lines.Count < wanted && child.StandardOutput.ReadLine() is { } line)
            {
                lines.Add(line);
            }
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            lines.AddRange(child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));

            // The child starts from what the store held, and each printed value had been saved.
            int? started = null;
            var saved = -1;
            foreach (var line in lines)
            {
                if (line.StartsWith("ready ", StringComparison.Ordinal) && TryParse(line[6..], out var from))
                {
                    started = from;
                }
                else if (TryParse(line, out var value))
                {
                    saved = Math.Max(saved, value);
                }
            }
            lock (errors)
            {
                Assert.True(errors.Count == 0, $"{context}: {string.Join(" / ", errors)}");
            }

            // Opened directly, so a damaged file fails here instead of being moved aside.
            using var store = SqlitePreferenceStore.Open(dir.File(PreferenceFiles.FileName));
            var progress = store.GetInt("Progress");
            if (started is { } start)
            {
                Assert.True(start == stored, $"{context}: the child reopened at {start}, the store had {stored}");
                var top = Math.Max(start, saved);
                Assert.True(progress == top || progress == top + 1, $"{context}: {progress} stored after {top} had been saved");
            }
            else
            {
                // Killed before it had read the store: it wrote nothing.
                Assert.True(progress == stored, $"{context}: {progress} stored, {stored} before a child that never started");
            }
            stored = progress;
            confirmed = Math.Max(confirmed, saved);
            // The text is written just before the number, so it is the same step or the one after.
            var text = store.GetString("ProgressText");
            Assert.True(text == $"level {progress + 1}" || text == (progress == 0 ? "" : $"level {progress}"), $"{context}: \"{text}\" beside {progress}");
        }
        Assert.True(confirmed > Kills, $"seed {seed}: the child saved only {confirmed} values");
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged*"));
    }

    // Only the last line can be cut short by the kill; a cut line is no evidence either way.
    private static bool TryParse(string text, out int value) => int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private Process StartProbe()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Kerbside.StoreProbe.dll");
        var info = new ProcessStartInfo
        {
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(probe);
        info.ArgumentList.Add(dir.Path);
        return Process.Start(info) ?? throw new InvalidOperationException("the store probe did not start");
    }
}
