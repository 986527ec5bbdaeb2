/*
 * Checks the bounds the voice mixer keeps: output level, number of voices, pitch and memory use.
 * Start gives each test a host with one plain GameObject, and Looping hangs playing sources on it.
 * Level and pitch-change tests call Mix on the host's own mixer and read the block, voice-limit
 * tests look at which sources still report isPlaying, and the clip-length test steps the host so
 * that time passes.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Audio;

[Collection("run")]
public class MixerLimitTests
{
    private static AudioClip Constant(float value, float seconds) =>
        new("const", VoiceMixer.OutputRate, Enumerable.Repeat(value, (int)(seconds * VoiceMixer.OutputRate)).ToArray());

    /// <summary>
    /// Sample i holds i / samples, so a mixed value tells which sample was read: 0.009 in a ramp of
    /// 1000 is sample 9.
    /// </summary>
    private static AudioClip Ramp(int samples) =>
        new("ramp", VoiceMixer.OutputRate, Enumerable.Range(0, samples).Select(i => i / (float)samples).ToArray());

    private static Host Start(out GameObject holder)
    {
        GameObject? go = null;
        var host = Host.Start(rt => rt.Scenes.Register("S", b => b.Step(() => go = new GameObject("Sound"))), "S");
        holder = go!;
        return host;
    }

    /// <summary>
    /// Looping voices do not run out, so in these tests they end just by Stop or by giving way.
    /// Priority is set before Play because a full mixer decides at that point who keeps a voice.
    /// </summary>
    private static AudioSource Looping(GameObject holder, AudioClip clip, int priority = 128, float volume = 1f)
    {
        var s = holder.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = true;
        s.priority = priority;
        s.volume = volume;
        s.Play();
        return s;
    }

    [Theory]
    // voices of 0.9 (or -0.9) each: the sum runs up to 29 times full scale
    [InlineData(1, 0.9f)]
    [InlineData(2, 0.9f)]
    [InlineData(8, 0.9f)]
    [InlineData(32, 0.9f)]
    [InlineData(40, 0.9f)]
    [InlineData(16, -0.9f)]
    public void HoweverManyLoudVoicesPlayTheMixStaysInsideFullScale(int voices, float level)
    {
        using var host = Start(out var holder);
        for (var i = 0; i < voices; i++)
        {
            Looping(holder, Constant(level, 1f));
        }
        var mixer = host.Runtime.GetSystem<AudioMixer>().Voices;
        // Sources beyond MaxVoices add no voice, so the count is the smaller of the two numbers.
        Assert.Equal(Math.Min(voices, VoiceMixer.MaxVoices), mixer.Count);
        var block = new float[2048];
        // The mixer carries its limiter gain from block to block, so the blocks must run in
        // sequence on one mixer. The row with a single 0.9 voice also has to end at Ceiling, so
        // raising Ceiling clearly above 0.9 breaks that row.
        for (var b = 0; b < 10; b++)
        {
            mixer.Mix(block);
            Assert.All(block, s => Assert.InRange(s, -0.9999f, 0.9999f));
        }
        // Past the first block the limiter holds the level near its ceiling: loud, not crushed.
        Assert.All(block, s => Assert.Equal(VoiceMixer.Ceiling, MathF.Abs(s), 3));
    }

    [Fact]
    public void AQuietMixPassesUntouchedAndGainComesBackAfterABurst()
    {
        using var host = Start(out var holder);
        var mixer = host.Runtime.GetSystem<AudioMixer>().Voices;
        var quiet = Looping(holder, Constant(0.3f, 1f));
        var block = new float[1024];
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0.3f, s, 6));

        // The sum becomes 0.3 + 6 * 0.5 = 3.3, and bringing that under 1 takes a gain of about
        // 0.3, well below the 0.5 checked.
        var loud = Enumerable.Range(0, 6).Select(_ => Looping(holder, Constant(0.5f, 1f))).ToList();
        mixer.Mix(block);
        Assert.True(mixer.LimiterGain < 0.5f, $"gain {mixer.LimiterGain}");
        foreach (var s in loud)
        {
            s.Stop();
        }
        // Five release times on, the quiet voice is back at its own level.
        var frames = (int)(VoiceMixer.ReleaseSeconds * 5f * VoiceMixer.OutputRate);
        // Whole blocks are mixed until at least the wanted number of frames has passed, so the
        // last block lies at or near the end of the recovery.
        for (var done = 0; done < frames; done += block.Length)
        {
            mixer.Mix(block);
        }
        // Two decimals here against six before the burst: the gain has to be nearly back, not
        // exactly.
        Assert.All(block, s => Assert.Equal(0.3f, s, 2));
        Assert.True(quiet.isPlaying);
    }

    /// <summary>
    /// The -0.8 row holds just while VoiceMixer.Knee is no lower than 0.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.8f, -0.8f)]
    public void SoftClipLeavesLevelsUpToTheKneeAlone(float x, float expected) => Assert.Equal(expected, VoiceMixer.SoftClip(x), 6);

    [Fact]
    public void SoftClipBendsSmoothlyAndNeverReachesFullScale()
    {
        var previous = VoiceMixer.SoftClip(VoiceMixer.Knee);
        // Input rises by 0.001 a turn and output by at most 0.0011, so the curve never falls, has
        // no jump and is never steeper than about 1, with a little room for rounding. The sweep
        // goes up to 20 times full scale and checks the mirrored negative input too.
        for (var x = VoiceMixer.Knee + 0.001f; x < 20f; x += 0.001f)
        {
            var y = VoiceMixer.SoftClip(x);
            Assert.True(y >= previous && y - previous <= 0.0011f, $"at {x}: {previous} -> {y}");
            Assert.True(y < 1f);
            Assert.Equal(-y, VoiceMixer.SoftClip(-x), 6);
            previous = y;
        }
    }

    [Theory]
    // limit, voices played (priorities), the priorities left sounding
    [InlineData(4, new[] { 100, 100, 100, 100, 50 }, new[] { 50, 100, 100, 100 })]
    [InlineData(3, new[] { 10, 200, 30, 250, 20 }, new[] { 10, 20, 30 })]
    [InlineData(2, new[] { 100, 100, 200 }, new[] { 100, 100 })]
    [InlineData(1, new[] { 0, 0 }, new[] { 0 })]
    public void AtTheVoiceLimitTheLeastImportantGiveWay(int limit, int[] played, int[] left)
    {
        using var host = Start(out var holder);
        var mixer = host.Runtime.GetSystem<AudioMixer>().Voices;
        // The limit is set before any source plays, so each Play past it forces a choice. In the
        // second row 10, 200 and 30 fill the three voices, 250 is refused, and 20 then takes the
        // place of 200.
        mixer.VoiceLimit = limit;
        var sources = played.Select(p => Looping(holder, Constant(0.01f, 1f), p)).ToList();
        // Sorted priorities are compared, so the test does not fix which of two equal sources
        // gives way.
        Assert.Equal(left, sources.Where(s => s.isPlaying).Select(s => s.priority).Order());
        Assert.Equal(limit, mixer.Count);
    }

    [Fact]
    public void LoweringTheLimitDropsTheLeastImportantFirst()
    {
        using var host = Start(out var holder);
        var mixer = host.Runtime.GetSystem<AudioMixer>().Voices;
        var music = Looping(holder, Constant(0.01f, 1f), 0);
        // Priorities run from 100 to 104. With the limit at 3 the music at 0 stays along with 100
        // and 101, and the other three are dropped at once, without a mix or a step.
        var effects = Enumerable.Range(0, 5).Select(i => Looping(holder, Constant(0.01f, 1f), 100 + i)).ToList();
        mixer.VoiceLimit = 3;
        Assert.True(music.isPlaying);
        Assert.Equal([100, 101], effects.Where(s => s.isPlaying).Select(s => s.priority));
        // Zero is raised to one, so the most important voice survives.
        mixer.VoiceLimit = 0;
        Assert.Equal(1, mixer.VoiceLimit);
        Assert.True(music.isPlaying);
    }

    /// <summary>
    /// A one-second clip lasts 1 / pitch seconds: 0.5 at pitch 2, 2 at pitch 0.5 and 0.25 at the
    /// held pitch of 4. The rows sit on either side of those ends.
    /// </summary>
    [Theory]
    // pitch, seconds of a one-second clip later, still playing
    [InlineData(1f, 0.9, true)]
    [InlineData(2f, 0.45, true)]
    [InlineData(2f, 0.55, false)]
    [InlineData(0.5f, 1.9, true)]
    [InlineData(0.5f, 2.1, false)]
    [InlineData(100f, 0.2, true)] // held to the highest pitch, 4
    [InlineData(100f, 0.3, false)]
    public void PitchSetsHowFastTheClipPlays(float pitch, double after, bool playing)
    {
        using var host = Start(out var holder);
        var s = holder.AddComponent<AudioSource>();
        s.clip = Constant(0.1f, 1f);
        s.pitch = pitch;
        s.Play();
        host.StepSeconds(after);
        Assert.Equal(playing, s.isPlaying);
    }

    [Fact]
    public void PitchIsReadWhileTheClipPlays()
    {
        using var host = Start(out var holder);
        var mixer = host.Runtime.GetSystem<AudioMixer>().Voices;
        var s = Looping(holder, Ramp(1000), volume: 0.5f);
        var block = new float[10];
        mixer.Mix(block);
        // Ten samples, 0 to 9, have been read, so the last is 0.5 * 9 / 1000 = 0.0045.
        Assert.Equal(0.5f * 9 / 1000f, block[9], 5);
        // The new pitch applies without a new Play: the last value comes from sample 10 + 9 * 2 =
        // 28, or 0.014, where a restart would give sample 18, or 0.009.
        s.pitch = 2f;
        mixer.Mix(block);
        // Picks up from sample 10, two samples a step.
        Assert.Equal(0.5f * (10 + 18) / 1000f, block[9], 5);
    }

    [Fact]
    public void StartingStoppingAndMixingVoicesAllocateNothing()
    {
        using var host = Start(out var holder);
        var mixer = host.Runtime.GetSystem<AudioMixer>().Voices;
        var clip = Constant(0.2f, 0.05f);
        // Sources, clip and block are made before the first reading, so their own memory does not
        // count.
        var sources = Enumerable.Range(0, 8).Select(_ => Looping(holder, clip)).ToList();
        var block = new float[735];
        // Every voice comes from the pool made with the mixer, from the very first play on.
        void Cycle()
        {
            foreach (var s in sources)
            {
                s.Stop();
                s.Play();
                s.PlayOneShot(clip, 0.5f);
                s.pitch = 1.3f;
            }
            mixer.Mix(block);
            mixer.Advance(735);
        }
        // The counter covers the current thread alone and there is no warm-up cycle, so even one
        // allocation on the first pass makes the difference non-zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Cycle();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
