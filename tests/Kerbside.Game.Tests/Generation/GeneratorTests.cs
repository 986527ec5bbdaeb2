/*
 * Tests the section generator at three depths: the raw draft, the search for a section that can be
 * won, and the command that writes one to a file. Draft turns a seed and a difficulty into level
 * data, whose JSON is read back through LevelLoader. The command's file is loaded again and driven
 * by HeadlessTrial, so the win is checked apart from what the command prints. The last test only
 * parses flags and generates nothing.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Game.Generation;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Generation;

[Collection("run")]
public class GeneratorTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(12, 5)]
    [InlineData(40, 10)]
    public void ASeedAndDifficultyAlwaysMakeTheSameFileAndTheLoaderTakesIt(int seed, int difficulty)
    {
        // Comparing the JSON text of two separate drafts shows a difference in any written value
        // or in their order. The draft for seed + 1 must differ, or a generator that ignored its
        // seed would pass.
        var first = SectionGenerator.Draft(seed, difficulty).ToJson();
        var again = SectionGenerator.Draft(seed, difficulty).ToJson();
        Assert.Equal(first, again);
        Assert.NotEqual(first, SectionGenerator.Draft(seed + 1, difficulty).ToJson());
        var level = LevelLoader.Parse("level-20.json", 20, first);
        Assert.InRange(level.Vehicles.Count, 1, 3);
        Assert.Contains(level.Places, p => p.Completes);
        Assert.NotEmpty(level.GuideLines);
        // A draft has no solution yet, but it must already have guide lines, traffic paths and a
        // place that completes the level.
        Assert.Empty(level.Solution);
        Assert.NotEmpty(level.TrafficPaths);
    }

    [Fact]
    public void HarderSectionsHaveMoreCarsTrafficAndObstaclesAndLessTimeToSpare()
    {
        static (double Cars, double Traffic, double Solids) Mean(int difficulty)
        {
            // Averages over seeds 0 to 11, because a single hard section may have no more cars
            // than a single easy one. The seeds are fixed and drafts repeat, so the averages do
            // not change between runs.
            var levels = Enumerable.Range(0, 12).Select(s => LevelLoader.Parse("level-20.json", 20, SectionGenerator.Draft(s, difficulty).ToJson())).ToList();
            return (levels.Average(l => l.Vehicles.Count), levels.Average(l => l.TrafficCars.Count), levels.Average(l => l.Scenery.Count(s => s.Solid)));
        }
        var easy = Mean(1);
        var hard = Mean(10);
        Assert.True(hard.Cars > easy.Cars, $"{hard.Cars} vs {easy.Cars}");
        Assert.True(hard.Traffic > easy.Traffic);
        Assert.True(hard.Solids > easy.Solids);
        Assert.True(SectionGenerator.TimeMargin(10) < SectionGenerator.TimeMargin(1));
    }

    [Fact]
    public void EveryKindOfPlaceTurnsUpAcrossSeeds()
    {
        // A kind has to turn up somewhere among the forty sections, not in each of them.
        var places = Enumerable.Range(0, 40).SelectMany(s => SectionGenerator.Draft(s, 7).Places).ToList();
        Assert.Contains(places, p => p.Kind == "bay" && p.Last);
        Assert.Contains(places, p => p.Kind == "bay" && !p.Last);
        Assert.Contains(places, p => p.Kind == "gauge");
        Assert.Contains(places, p => p.Kind == "multi");
        // At the kerb, between two parked cars.
        Assert.Contains(places, p => p.Kind == "bay" && p.Heading == 90f);
        Assert.Contains(Enumerable.Range(0, 40), s => SectionGenerator.Draft(s, 7).Gates.Count > 0);
    }

    [Fact]
    public void AnAcceptedSectionIsWonByTheAutopilotWithinItsLimitAndPrintsItsPlannedTime()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-gen");
        try
        {
            var file = Path.Combine(dir.FullName, "level-20.json");
            var output = new StringWriter();
            var error = new StringWriter();

            var code = GenerateCommand.Run(new RunOptions().With(new GenerateOptions { Seed = 3, Difficulty = 3, Out = file }), output, error);

            Assert.Equal(0, code);
            Assert.Equal("", error.ToString());
            // The seed is matched as any number, so the section may carry a different seed from
            // the one asked for, while the difficulty must stay 3.
            Assert.Matches(@"^level-20\.json: "".+"" \(seed \d+, difficulty 3.*\): planned time [\d.]+ s, time limit \d+ s, won by the autopilot in [\d.]+ s", output.ToString());
            var level = LevelLoader.LoadFile(file);
            // A fresh trial on the loaded file must also win, without damage and within the
            // level's own limit.
            var trial = HeadlessTrial.Run(level);
            Assert.True(trial.Won, trial.Outcome);
            Assert.Equal(0, trial.Damage);
            Assert.True(trial.Seconds <= level.TimeForLevel);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void NoAcceptedSectionWithinTheSeedBoundIsOneLine()
    {
        // One seed only, at the hardest: refused or not, the answer comes at once and in one line.
        var made = SectionFactory.Make(6, 10, 20, out var failure, out var rejected, maxSeeds: 1);
        if (made is null)
        {
            // With one seed allowed, a refusal must count exactly one rejected seed; an acceptance
            // must be seed 6 itself, with no failure text.
            Assert.Equal(1, rejected);
            Assert.StartsWith("no winnable section from seed 6 at difficulty 10 in 1 seeds", failure, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', failure!);
        }
        else
        {
            Assert.Null(failure);
            Assert.Equal(6, made.Seed);
        }
    }

    /// <summary>
    /// Three cases give a flag without the one it depends on. The case with difficulty 0 is
    /// otherwise complete, so only the value just below the range can be refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--generate", "4" }, "--generate needs --out FILE")]
    [InlineData(new[] { "--difficulty", "3" }, "--difficulty needs --generate SEED")]
    [InlineData(new[] { "--generate", "4", "--out", "x.json", "--difficulty", "0" }, "--difficulty D: expected an integer from 1 to 10, got \"0\"")]
    [InlineData(new[] { "--planned" }, "--planned needs --autoplay LEVEL")]
    public void BadGenerationFlagsAreOneLine(string[] args, string error)
    {
        var parsed = GameEntry.AddFlags(new CommandLine()).Parse(args);
        Assert.Equal(error, parsed.Error);
    }
}
