using System.Diagnostics;
using System.Globalization;
using Kerbside.Engine.Core;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// Records how long each window frame took, for the window tests and for anyone measuring a
/// run: with KERBSIDE_FRAME_TIMES=FILE the run writes one line per frame at its end, the
/// frame's milliseconds and whether it was steady (1), or among the first 30 frames of a scene or
/// during a load (0).
/// </summary>
internal sealed class FrameTimes
{
    public const string Variable = "KERBSIDE_FRAME_TIMES";
    private const int SettleFrames = 30;

    private readonly string file;
    private readonly List<(float Ms, bool Steady)> frames = new(1 << 14);
    private readonly Stopwatch clock = new();
    private Scene? scene;
    private int sinceChange;

    private FrameTimes(string file) => this.file = file;

    /// <summary>A recorder when the environment asks for one.</summary>
    public static FrameTimes? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } file ? new FrameTimes(file) : null;

    /// <summary>Called after each frame.</summary>
    public void Frame(SceneRegistry scenes)
    {
        if (!clock.IsRunning)
        {
            clock.Start();
            return;
        }
        var ms = (float)clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        if (!ReferenceEquals(scene, scenes.Active) || scenes.IsLoading)
        {
            scene = scenes.Active;
            sinceChange = 0;
        }
        frames.Add((ms, ++sinceChange > SettleFrames));
    }

    public void Write()
    {
        try
        {
            using var w = new StreamWriter(file);
            foreach (var (ms, steady) in frames)
            {
                w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms:0.###} {(steady ? 1 : 0)}"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"frame times: cannot write {file}: {e.Message}");
        }
    }
}
