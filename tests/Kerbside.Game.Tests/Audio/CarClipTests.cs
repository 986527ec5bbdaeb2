/*
 * Checks the car and ambience clips by their raw samples, without playing them. Clip turns a test
 * name into a clip, so the theories can list plain strings. Loops are tested for a smooth join and
 * a fair peak level, doors for length and a silent end, and the engine loops also for whole cycles
 * and relative brightness.
 */
using Kerbside.Engine.Audio;
using Kerbside.Game.Audio;

namespace Kerbside.Game.Tests.Audio;

public class CarClipTests
{
    public static TheoryData<string> Loops => ["engine pulling", "engine coasting", "tyre squeal", "reverse beeper", "street ambience", "car park ambience", "underground ambience"];

    /// <summary>
    /// Any name not listed falls through to DoorClose, which is how "door close" is served. The
    /// loop test compares clip.name with the name it asked for, so a mistyped loop is noticed.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        "engine pulling" => CarClips.EnginePulling,
        "engine coasting" => CarClips.EngineCoasting,
        "tyre squeal" => CarClips.TyreSqueal,
        "reverse beeper" => CarClips.ReverseBeeper,
        "street ambience" => AmbienceClips.Street,
        "car park ambience" => AmbienceClips.CarPark,
        "underground ambience" => AmbienceClips.Underground,
        "door open" => CarClips.DoorOpen,
        _ => CarClips.DoorClose,
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsJoinWithoutASeam(string name)
    {
        var clip = Clip(name);
        Assert.Equal(name, clip.name);
        var d = clip.Data.ToArray();
        var steps = new List<float>();
        for (var i = 1; i < d.Length; i++)
        {
            steps.Add(MathF.Abs(d[i] - d[i - 1]));
        }
        steps.Sort();
        // With 1000 sorted steps this is index 990, a step that about 1% of the others exceed. The
        // jump from the last sample back to the first may not be larger.
        var typicalLargeStep = steps[(int)(steps.Count * 0.99)];
        Assert.True(MathF.Abs(d[0] - d[^1]) <= typicalLargeStep, $"seam {MathF.Abs(d[0] - d[^1])} vs {typicalLargeStep}");
        Assert.InRange(d.Max(MathF.Abs), 0.3f, 0.9f);
    }

    [Fact]
    public void TheEngineLoopsHoldWholeEngineCyclesAndThePullingOneIsBrighter()
    {
        // A second at the loops' revs is a whole number of two-turn cycles.
        var cycles = CarClips.EngineClipRpm / 60f / 2f;
        // At 3000 rpm, for example, there would be 50 turns and so 25 cycles a second. A fraction
        // would cut a cycle at the loop point.
        Assert.Equal(MathF.Round(cycles), cycles);
        Assert.Equal(1f, CarClips.EnginePulling.length, 3);
        Assert.True(Brightness(CarClips.EnginePulling) > 1.3f * Brightness(CarClips.EngineCoasting));
    }

    [Theory]
    [InlineData("door open")]
    [InlineData("door close")]
    public void DoorsAreShortAndEndInSilence(string name)
    {
        var d = Clip(name).Data.ToArray();
        Assert.InRange(Clip(name).length, 0.2f, 1f);
        Assert.InRange(d.Max(MathF.Abs), 0.5f, 1f);
        Assert.True(MathF.Abs(d[^1]) < 1e-3f);
    }

    /// <summary>How much the signal changes sample to sample against its level: more for brighter sounds.</summary>
    private static float Brightness(AudioClip clip)
    {
        var d = clip.Data;
        // Dividing by the level takes loudness out of the result: samples alternating between 1
        // and -1 give 2 at any volume, and a constant signal gives 0.
        double diff = 0, level = 0;
        for (var i = 1; i < d.Length; i++)
        {
            diff += MathF.Abs(d[i] - d[i - 1]);
            level += MathF.Abs(d[i]);
        }
        return (float)(diff / level);
    }
}
