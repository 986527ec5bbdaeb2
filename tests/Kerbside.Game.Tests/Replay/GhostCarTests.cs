/*
 * Records an autopilot run, keeps it as the best one in a temporary folder, then starts the same
 * level afresh with that store and looks for the ghost in the scene. The ghost's place is compared
 * with a pose from the tape, so frames are counted from the level's start.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Replay;

namespace Kerbside.Game.Tests.Replay;

/// <summary>The best run's ghost drives its path beside the player, see-through and untouchable, unless the settings switch it off.</summary>
[Collection("run")]
public sealed class GhostCarTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the two cases never share a saved run.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("kerbside-ghost-");

    public void Dispose() => folder.Delete(recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ghost_drives_the_best_runs_path_from_the_countdowns_start(bool on)
    {
        var best = new BestRuns(folder.FullName);
        var tape = ReplayRun.Record(0, 60).Tape;
        Assert.True(best.Offer(tape));
        // A pose from the middle of the tape shows that the ghost has moved along the path.
        var pose = tape.Poses[tape.Poses.Count / 2];

        using var host = ReplayRun.Start(LaunchOptions.Start(new RunOptions { Headless = true }, 0), rt =>
        {
            rt.SetService(best);
            if (!on)
            {
                // Runs inside the setup callback, after Start has installed the run's own
                // in-memory preferences.
                DrivingAids.SetGhost(false);
            }
        });
        host.Step(3);
        UIHandler.instance!.LetsStart();
        // Half a frame past the pose: the ghost stands between it and the next one.
        host.Step((int)(pose.Seconds * 60f) + 1);

        var ghost = ScenePaths.FindAll("Ghost/GhostBody", activeOnly: true);
        if (!on)
        {
            Assert.Empty(ghost);
            return;
        }
        var body = Assert.Single(ghost);
        var at = body.transform.position;
        // Only the ground plane is compared; height is left out.
        Assert.InRange(MathF.Sqrt(((at.X - pose.X) * (at.X - pose.X)) + ((at.Z - pose.Z) * (at.Z - pose.Z))), 0f, 0.6f);
        Assert.True(body.GetComponent<MeshRenderer>()!.material.color.A < 0.5f, "see-through");
        Assert.Empty(body.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Null(body.GetComponentInParent<Rigidbody>());
    }
}
