/*
 * Checks how audio sources play, mix, stop and compete for voices, without needing a real playback
 * device. StartWithSource starts a host whose scene holds one AudioSource and can put a chosen
 * output in as a service. Tests then either step the host, so that the output moves voices along
 * in time, or call Voices.Mix on a buffer and read the samples themselves. Constant clips keep the
 * expected sample down to level times volume times scale.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Audio;

[Collection("run")]
public class AudioTests
{
    /// <summary>
    /// Every sample has the same value, so a mixed result does not depend on where in the clip
    /// playback stands.
    /// </summary>
    private static AudioClip Constant(float value, float seconds) =>
        new("const", VoiceMixer.OutputRate, Enumerable.Repeat(value, (int)(seconds * VoiceMixer.OutputRate)).ToArray());

    private sealed class LogLines : ILogSink
    {
        public List<string> Lines { get; } = new();

        public void Write(LogLevel level, string line) => Lines.Add(line);
    }

    /// <summary>
    /// Fails to open in either of two ways, by throwing or by returning false. Pump throws too, to
    /// expose a device that is still used after its Open failed.
    /// </summary>
    private sealed class FailingOutput(bool throws) : IAudioOutput
    {
        public string Name => "test device";

        public bool Open() => throws ? throw new InvalidOperationException("device busy") : false;

        public void Pump(VoiceMixer mixer, double realSeconds) => throw new InvalidOperationException("a failed device must not be used");
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (Host Host, AudioSource Source) StartWithSource(IAudioOutput? output = null)
    {
        // The scene step fills this local while Host.Start loads "S"; the null-forgiving return
        // below relies on that having happened.
        AudioSource? source = null;
        var host = Host.Start(rt =>
        {
            if (output is not null)
            {
                rt.SetService(output);
            }
            rt.Scenes.Register("S", b => b.Step(() => source = new GameObject("Sound").AddComponent<AudioSource>()));
        }, "S");
        return (host, source!);
    }

    [Fact]
    public void OneShotOverLoopingMusicLeavesTheMusicPlaying()
    {
        var (host, music) = StartWithSource();
        using (host)
        {
            var song = Constant(0.1f, 2f);
            music.clip = song;
            music.loop = true;
            music.Play();
            host.Step(10);
            // The one-shot takes a voice of its own, hence two. Three seconds later its 0.1 s is
            // over, while the 2 s song has looped past its end and keeps the one voice left.
            music.PlayOneShot(Constant(0.5f, 0.1f), 0.5f);
            Assert.Equal(2, host.Runtime.GetSystem<AudioMixer>().Voices.Count);
            host.StepSeconds(3.0);
            Assert.True(music.isPlaying);
            Assert.Same(song, music.clip);
            Assert.Equal(1, host.Runtime.GetSystem<AudioMixer>().Voices.Count);
        }
    }

    [Fact]
    public void OneShotMixesOverTheClipAtTheSourceVolumeTimesItsScale()
    {
        var (host, source) = StartWithSource();
        using (host)
        {
            source.volume = 0.8f;
            source.clip = Constant(0.25f, 1f);
            source.Play();
            source.PlayOneShot(Constant(0.5f, 1f), 0.5f);
            var buffer = new float[64];
            host.Runtime.GetSystem<AudioMixer>().Voices.Mix(buffer);
            // The source volume applies to both voices: 0.25 * 0.8 = 0.2 from the clip and 0.5 *
            // 0.8 * 0.5 = 0.2 from the one-shot, 0.4 together.
            Assert.All(buffer, s => Assert.Equal((0.25f * 0.8f) + (0.5f * 0.8f * 0.5f), s, 4));

            // Volume is read at each mix, even for a one-shot already under way, so both voices
            // fall silent at once.
            source.volume = 0f;
            host.Runtime.GetSystem<AudioMixer>().Voices.Mix(buffer);
            Assert.All(buffer, s => Assert.Equal(0f, s, 6));
        }
    }

    [Fact]
    public void AClipMadeOnDemandIsMadeOnlyWhenADeviceMixesItAndPlaysSilenceUntilThen()
    {
        // The counter is raised on a worker thread, hence Interlocked and Volatile. The gate holds
        // that worker inside the maker until the test lets it go.
        var made = 0;
        var gate = new ManualResetEventSlim(false);
        // Sample count and rate are given up front and are equal, so the length of 1 s is known
        // before any sample exists.
        var clip = new AudioClip("slow", VoiceMixer.OutputRate, VoiceMixer.OutputRate, () =>
        {
            Interlocked.Increment(ref made);
            gate.Wait();
            return Enumerable.Repeat(0.5f, VoiceMixer.OutputRate).ToArray();
        });
        Assert.Equal(1f, clip.length);
        var (host, source) = StartWithSource();
        using (host)
        {
            source.clip = clip;
            source.loop = true;
            source.Play();
            // Without a device the silent output only keeps time: nothing is made.
            host.StepSeconds(0.2);
            Assert.True(source.isPlaying);
            Assert.Equal(0, made);

            // A device's first mix hands the making to a worker and is silent meanwhile, for as long as it takes.
            var buffer = new float[441];
            var voices = host.Runtime.GetSystem<AudioMixer>().Voices;
            voices.Mix(buffer);
            Assert.All(buffer, v => Assert.Equal(0f, v));
            // Waits until the worker has entered the maker. The gate is still shut, so the next
            // mix has to be silent as well, and the source must not count as ended.
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref made) == 1, 5000));
            voices.Mix(buffer);
            Assert.All(buffer, v => Assert.Equal(0f, v));
            Assert.True(source.isPlaying);

            gate.Set();
            // Waiting for the data to be available keeps the next mix from racing the worker.
            Assert.True(SpinWait.SpinUntil(() => clip.TryGetData(out _), 5000));
            voices.Mix(buffer);
            Assert.All(buffer, v => Assert.Equal(0.5f, v, 4));
            // Three mixes asked for the samples, but they were made once.
            Assert.Equal(1, made);
        }
    }

    [Theory]
    [InlineData(0.4, true)]
    [InlineData(0.6, false)]
    public void SilentOutputKeepsAClipPlayingForItsLength(double after, bool playing)
    {
        var (host, source) = StartWithSource();
        using (host)
        {
            source.clip = Constant(0.3f, 0.5f);
            source.Play();
            Assert.True(source.isPlaying);
            // The clip lasts 0.5 s, so 0.4 s falls inside it and 0.6 s beyond it.
            host.StepSeconds(after);
            Assert.Equal(playing, source.isPlaying);
        }
    }

    [Fact]
    public void PlayRestartsStopEndsAndAMissingClipPlaysNothing()
    {
        var (host, source) = StartWithSource();
        using (host)
        {
            source.clip = Constant(0.3f, 0.5f);
            source.Play();
            host.StepSeconds(0.3);
            // Without a restart the two 0.3 s stretches would add up to 0.6 s, past the end of the
            // 0.5 s clip; with it, just 0.3 s has been played.
            source.Play();
            host.StepSeconds(0.3);
            Assert.True(source.isPlaying);
            source.Stop();
            Assert.False(source.isPlaying);
            source.clip = null;
            source.Play();
            Assert.False(source.isPlaying);
        }
    }

    [Fact]
    public void DisablingOrDestroyingASourceSilencesIt()
    {
        var (host, source) = StartWithSource();
        using (host)
        {
            // Two sources share one object, so disabling the first must leave the second playing,
            // while destroying the object has to end both.
            var second = source.gameObject.AddComponent<AudioSource>();
            source.clip = second.clip = Constant(0.3f, 5f);
            source.Play();
            second.Play();
            source.enabled = false;
            Assert.False(source.isPlaying);
            Assert.True(second.isPlaying);
            EngineObject.Destroy(source.gameObject);
            // The destroy is given a step to take effect before the voices are counted.
            host.Step();
            Assert.Equal(0, host.Runtime.GetSystem<AudioMixer>().Voices.Count);
        }
    }

    [Fact]
    public void WhenVoicesRunOutTheLeastImportantGiveWay()
    {
        var (host, source) = StartWithSource();
        using (host)
        {
            var clip = Constant(0.01f, 5f);
            // A higher number means less important. One-shots at 200 fill every voice, the music
            // at 0 then takes one from them, and the last source at 256 ranks below all that is
            // playing and gets none.
            source.priority = 200;
            for (var i = 0; i < VoiceMixer.MaxVoices; i++)
            {
                source.PlayOneShot(clip);
            }
            var music = source.gameObject.AddComponent<AudioSource>();
            music.priority = 0;
            music.clip = clip;
            music.Play();
            Assert.True(music.isPlaying);

            var unimportant = source.gameObject.AddComponent<AudioSource>();
            unimportant.priority = 256;
            unimportant.clip = clip;
            unimportant.Play();
            Assert.False(unimportant.isPlaying);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedDeviceFallsBackToSilenceWithOneLogLineAndTheGameRunsOn(bool throws)
    {
        var lines = new LogLines();
        Runtime.StartNew();
        Log.AddSink(lines);
        // Both kinds of failure must end in the silent output, and the exception must not reach
        // the caller.
        var output = AudioOutputs.OpenOrSilent(new FailingOutput(throws));
        Assert.IsType<SilentAudioOutput>(output);
        Assert.Single(lines.Lines, l => l.StartsWith("audio: no playback device", StringComparison.Ordinal));

        var (host, source) = StartWithSource(output);
        using (host)
        {
            source.clip = Constant(0.5f, 0.05f);
            source.Play();
            source.PlayOneShot(Constant(0.5f, 0.2f));
            // Thirty steps outlast the 0.05 s clip, which shows that the fallback output still
            // moves time along.
            host.Step(30);
            Assert.False(source.isPlaying);
            Assert.True(host.Running);
        }
    }
}
