using System.Diagnostics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Audio;
using Kerbside.Game.Level;

namespace Kerbside.Bench;

/// <summary>
/// What the sound of a driven car costs a frame: a car pulls away, brakes hard (the tyres
/// squeal), backs up (the beeper) and stops, over and over at 60 frames a second. Mixing is
/// timed inside an output that mixes each frame's samples as the desktop device does; the
/// car sound's own work (revs, levels, starting and stopping its loops) is the frame time with
/// the car's sound less the frame time of the same car without it. Also the bytes a frame
/// allocates with the sound, and how long each clip takes to make the first time it is heard.
/// </summary>
internal static class CarSoundBench
{
    private const int WarmUpFrames = 600;

    /// <summary>The driving cycle, in frames: throttle, brake, reverse, rest.</summary>
    private static readonly (int Until, Key Key)[] Cycle = [(150, Key.W), (200, Key.S), (330, Key.S), (360, Key.None)];

    private sealed class CycleInput : IInputSource
    {
        private int frame;
        private Key held = Key.None;

        public void Poll(InputState state)
        {
            var at = frame++ % Cycle[^1].Until;
            var want = Key.None;
            foreach (var (until, key) in Cycle)
            {
                if (at < until)
                {
                    want = key;
                    break;
                }
            }
            // Lift between the brake and reverse so the gearbox shifts at the standstill.
            if (at is >= 200 and < 215)
            {
                want = Key.None;
            }
            if (want == held)
            {
                return;
            }
            if (held != Key.None)
            {
                state.Apply(new InputEvent(InputEventKind.KeyUp, held));
            }
            if (want != Key.None)
            {
                state.Apply(new InputEvent(InputEventKind.KeyDown, want));
            }
            held = want;
        }
    }

    /// <summary>Mixes each frame's samples into a buffer, as a device would, and times it.</summary>
    private sealed class TimedOutput : IAudioOutput
    {
        private readonly float[] buffer = new float[4096];
        private double carry;

        public long Ticks;
        public long LastTicks;
        public long Samples;
        public long VoiceSamples;
        public bool Timing;

        /// <summary>When set, every mixed sample is kept here too (for a recording, never while timing).</summary>
        public List<float>? Recording;

        public string Name => "timed";

        public bool Open() => true;

        public void Pump(VoiceMixer mixer, double realSeconds)
        {
            carry += realSeconds * VoiceMixer.OutputRate;
            var frames = (int)carry;
            carry -= frames;
            var t0 = Stopwatch.GetTimestamp();
            mixer.Mix(buffer.AsSpan(0, frames));
            Recording?.AddRange(buffer.AsSpan(0, frames));
            LastTicks = Stopwatch.GetTimestamp() - t0;
            if (Timing)
            {
                Ticks += LastTicks;
                Samples += frames;
                VoiceSamples += (long)frames * mixer.Count;
            }
        }
    }

    public static void Run(int frames)
    {
        var first = FirstUse();
        var (withSound, bytes, output, heard) = Drive(frames, sound: true);
        var (without, bytesWithout, _, _) = Drive(frames, sound: false);
        var mixUs = Stopwatch.GetElapsedTime(0, output.Ticks).TotalMicroseconds / frames;
        var soundUs = Median(withSound) - Median(without);
        Console.WriteLine($"car sound, {frames} frames at 60 fps of pulling away, a hard stop and backing up:");
        Console.WriteLine($"  mixing: {mixUs:0.00} µs a frame ({output.Samples / (double)frames:0} samples, {output.VoiceSamples / (double)output.Samples:0.0} voices on average; squeal in {100.0 * heard.Squeal / frames:0}% of frames, beeper in {100.0 * heard.Beeper / frames:0}%)");
        Console.WriteLine($"  the car sound's update: {soundUs:0.00} µs a frame (median frame {Median(withSound):0.00} µs with it, {Median(without):0.00} µs without)");
        Console.WriteLine($"  together: {mixUs + soundUs:0.00} µs a frame (goal at most 100)");
        Console.WriteLine($"  allocated: {bytes / (double)frames:0.0} B a frame with the sound, {bytesWithout / (double)frames:0.0} B without");
        Console.WriteLine("  clips made on first use (ms): " + string.Join(", ", first.Select(f => $"{f.Name} {f.Ms:0.0}")));
    }

    /// <summary>Writes <paramref name="seconds"/> of the driving cycle as heard to a 16-bit mono WAV file, for the ear.</summary>
    public static void Record(string path, double seconds)
    {
        var output = new TimedOutput { Recording = new List<float>() };
        using (var host = Start(output, sound: true))
        {
            host.StepSeconds(seconds);
        }
        var samples = output.Recording;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + (samples.Count * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(VoiceMixer.OutputRate);
        w.Write(VoiceMixer.OutputRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Count * 2);
        foreach (var x in samples)
        {
            w.Write((short)Math.Clamp((int)(x * 32767f), short.MinValue, short.MaxValue));
        }
        Console.WriteLine($"wrote {samples.Count / (double)VoiceMixer.OutputRate:0.0} s of the car's sound to {path}");
    }

    private static Host Start(TimedOutput output, bool sound)
    {
        var host = Host.Start(rt =>
        {
            rt.SetService<IAudioOutput>(output);
            Prefs.Install(rt, new MemoryPreferenceStore());
            rt.Scenes.Register("Bench", b => b.Step(() =>
            {
                // The game's sound settings live on its sound manager, there in every scene.
                new GameObject("SoundController").AddComponent<Kerbside.Game.Core.SoundController>();
                var car = new GameObject("car");
                VehicleRig.Equip(car, new System.Numerics.Vector3(1.8f, 1.4f, 4.2f));
                if (sound)
                {
                    car.AddComponent<CarSound>();
                }
            }));
        }, "Bench");
        host.Input = new CycleInput();
        return host;
    }

    private static (double[] Times, long Bytes, TimedOutput Output, (int Squeal, int Beeper) Heard) Drive(int frames, bool sound)
    {
        var output = new TimedOutput();
        using var host = Start(output, sound);
        host.Step(WarmUpFrames);
        var times = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        output.Timing = true;
        var voices = host.Runtime.GetSystem<AudioMixer>().Voices;
        var heard = (Squeal: 0, Beeper: 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            // Mixing is timed on its own: taken out of the frame, the difference of the two runs is the update alone.
            times[i] = Stopwatch.GetElapsedTime(t0, Stopwatch.GetTimestamp() - output.LastTicks).TotalMicroseconds;
            heard.Squeal += voices.IsSounding(CarClips.TyreSqueal) ? 1 : 0;
            heard.Beeper += voices.IsSounding(CarClips.ReverseBeeper) ? 1 : 0;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.Timing = false;
        return (times, bytes, output, heard);
    }

    private static double Median(double[] times)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static List<(string Name, double Ms)> FirstUse()
    {
        var made = new List<(string, double)>();
        foreach (var make in new Func<AudioClip>[]
        {
            () => CarClips.EnginePulling, () => CarClips.EngineCoasting, () => CarClips.TyreSqueal, () => CarClips.ReverseBeeper,
            () => CarClips.DoorOpen, () => CarClips.DoorClose, () => AmbienceClips.Street, () => AmbienceClips.CarPark, () => AmbienceClips.Underground,
        })
        {
            var t0 = Stopwatch.GetTimestamp();
            var clip = make();
            made.Add((clip.name, Stopwatch.GetElapsedTime(t0).TotalMilliseconds));
        }
        return made;
    }
}
