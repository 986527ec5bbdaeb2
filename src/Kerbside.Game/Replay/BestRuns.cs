using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Replay;

/// <summary>
/// The best completed run of each level, one small text file a level in the data folder's
/// "replays" folder. Better means more stars, then less time used. A file that cannot be read
/// as a saved run is moved aside (".damaged", then ".damaged.1", …) with one log line, and the
/// level has no best run until a new one is saved; nothing is ever lost to it.
/// </summary>
public sealed class BestRuns(string dataFolder)
{
    public const string FolderName = "replays";

    public string Folder { get; } = Path.Combine(dataFolder, FolderName);

    public string PathOf(int level) => Path.Combine(Folder, "level-" + (level + 1).ToString("00", CultureInfo.InvariantCulture) + ".txt");

    /// <summary>The saved best run of the level; null when there is none or it was damaged (then it is moved aside).</summary>
    public RunTape? Load(int level)
    {
        var path = PathOf(level);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line($"{path}: cannot be read ({e.Message}); the level's best run is left as it is");
            return null;
        }
        try
        {
            var tape = RunTapeText.Read(text);
            if (tape.Level != level)
            {
                throw new TapeFormatException($"a run of level {tape.Level + 1}, not of level {level + 1}");
            }
            return tape;
        }
        catch (TapeFormatException e)
        {
            var aside = DamagedDataFile.MoveAside(path);
            Log.Line(aside is null
                ? $"{path} is damaged ({e.Message}) and could not be moved aside"
                : $"{path} is damaged ({e.Message}); moved aside to {Path.GetFileName(aside)}");
            return null;
        }
    }

    /// <summary>Keeps the run if it completed the level better than the saved best (or there is none); true when saved.</summary>
    public bool Offer(RunTape tape)
    {
        ArgumentNullException.ThrowIfNull(tape);
        if (tape.Outcome.Result != TapeResult.Completed)
        {
            return false;
        }
        var best = Load(tape.Level);
        if (best is not null && best.Content == tape.Content && !Better(tape.Outcome, best.Outcome))
        {
            return false;
        }
        var path = PathOf(tape.Level);
        var temp = path + ".new";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(temp, RunTapeText.Write(tape));
            File.Move(temp, path, overwrite: true);
            Log.Line($"best run of level {tape.Level + 1} saved");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line($"{path}: the best run could not be saved ({e.Message})");
            return false;
        }
    }

    /// <summary>What a finished recording hands over.</summary>
    public void Keep(RunTape tape) => Offer(tape);

    /// <summary>More stars, or as many in less time.</summary>
    public static bool Better(TapeOutcome a, TapeOutcome b) =>
        a.Stars > b.Stars || (a.Stars == b.Stars && a.UsedSeconds < b.UsedSeconds);
}
