/*
 * Checks the stock music and effect clips by their raw samples: music must be long enough and loop
 * smoothly, and effects must be short, audible and silent at the end.
 */
using Kerbside.Game.Audio;

namespace Kerbside.Game.Tests.Audio;

public class StockClipTests
{
    [Theory]
    [InlineData("menu")]
    [InlineData("game")]
    public void MusicLoopsLastTwentySecondsAndJoinWithoutASeam(string which)
    {
        // Any value other than "menu" selects the game music.
        var clip = which == "menu" ? StockClips.MenuMusic : StockClips.GameMusic;
        var d = clip.Data;
        Assert.True(clip.length >= 20f, $"{clip.name} lasts {clip.length} s");
        // The jump across the loop point is no larger than the steps the music takes anyway.
        var steps = new List<float>();
        for (var i = 1; i < d.Length; i++)
        {
            steps.Add(MathF.Abs(d[i] - d[i - 1]));
        }
        steps.Sort();
        // The step at 99% is used and not the largest one, so a single sharp attack in the music
        // cannot excuse a seam.
        var typicalLargeStep = steps[(int)(steps.Count * 0.99)];
        Assert.True(MathF.Abs(d[0] - d[^1]) <= typicalLargeStep, $"seam {MathF.Abs(d[0] - d[^1])} vs {typicalLargeStep}");
        Assert.True(d.ToArray().Max(MathF.Abs) is > 0.3f and <= 1f);
    }

    [Fact]
    public void EffectClipsAreShortAudibleAndEndInSilence()
    {
        foreach (var clip in new[] { StockClips.ButtonClick, StockClips.TypingTick, StockClips.Hit, StockClips.Blast, StockClips.Collect, StockClips.MissionComplete })
        {
            var d = clip.Data.ToArray();
            Assert.InRange(clip.length, 0.01f, 3f);
            Assert.InRange(d.Max(MathF.Abs), 0.2f, 1f);
            // An effect stops at its last sample, so a value far from zero there would be heard as
            // a click.
            Assert.True(MathF.Abs(d[^1]) < 1e-3f, $"{clip.name} ends with a click");
        }
    }
}
