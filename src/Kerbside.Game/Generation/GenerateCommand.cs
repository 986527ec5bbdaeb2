using Kerbside.Engine.Hosting;
using Kerbside.Game.Level;

namespace Kerbside.Game.Generation;

/// <summary>
/// <c>--generate SEED --difficulty D --out FILE</c>: writes one accepted section to FILE and
/// says what its planned and played times are, or says in one line why there is none.
/// </summary>
public static class GenerateCommand
{
    /// <summary>The level index a generated file stands for when its name does not say (the first past the hand-made ones).</summary>
    public const int DefaultIndex = 20;

    public static int Run(RunOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var asked = options.Get<GenerateOptions>();
        var seed = asked.Seed ?? 0;
        var difficulty = asked.Difficulty ?? 5;
        var file = asked.Out!;
        var index = LevelLoader.IndexFromName(Path.GetFileName(file)) ?? DefaultIndex;
        var made = SectionFactory.Make(seed, difficulty, index, out var failure, out var rejected);
        if (made is null)
        {
            error.WriteLine($"kerbside: {failure}");
            return HeadlessRun.ExitFailed;
        }
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllText(file, made.Json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"kerbside: --out {file}: cannot be written: {e.Message}");
            return HeadlessRun.ExitFailed;
        }
        output.WriteLine($"{Path.GetFileName(file)}: \"{made.Level.Title}\" (seed {made.Seed}, difficulty {difficulty}{(rejected > 0 ? $", {rejected} seed{(rejected == 1 ? "" : "s")} rejected" : "")}): planned time {made.Route.EstimatedSeconds:0.0} s, time limit {made.Level.TimeForLevel:0} s, won by the autopilot in {made.Trial.Seconds:0.0} s");
        return HeadlessRun.ExitOk;
    }
}
