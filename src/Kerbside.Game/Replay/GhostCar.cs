using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;

namespace Kerbside.Game.Replay;

/// <summary>
/// A see-through copy of the car of the level's best run, driving that run's path beside the
/// player from the moment the countdown begins, as the best run did from its own start. It
/// has no collider and no body: nothing can touch it and it touches nothing.
/// </summary>
public sealed class GhostCar : Behaviour
{
    public const float Opacity = 0.35f;

    private List<GhostPose>? path;
    private List<string> cars = new();
    private MeshRenderer? look;
    private string shownCar = "";
    private double startedAt = -1;
    private int at;

    /// <summary>The ghost's path, or null while there is none to drive.</summary>
    public IReadOnlyList<GhostPose>? Path => path;

    /// <summary>Drives <paramref name="best"/>'s path in this level.</summary>
    public void Drive(RunTape best)
    {
        ArgumentNullException.ThrowIfNull(best);
        path = best.Poses.Count > 0 ? best.Poses : null;
        cars = best.GhostCars;
        startedAt = -1;
        at = 0;
    }

    protected override void Update()
    {
        if (path is null || UIHandler.instance is not { } hud)
        {
            return;
        }
        var now = Time.timeAsDouble;
        if (startedAt < 0)
        {
            if (!hud.IsCounting)
            {
                return;
            }
            startedAt = now;
        }
        var t = (float)(now - startedAt);
        while (at + 1 < path.Count && path[at + 1].Seconds <= t)
        {
            at++;
        }
        var a = path[at];
        // Before its car set off, after it parked, and while it walked between cars, there is no ghost to show.
        var shown = t >= a.Seconds && at + 1 < path.Count && path[at + 1].Car == a.Car
            && path[at + 1].Seconds - a.Seconds <= TapeRecorder.StandingPoseEvery + (TapeRecorder.PoseEvery * 2) && !hud.isGameComplete && !hud.isGameFail;
        if (!shown || a.Car < 0 || a.Car >= cars.Count || Look(cars[a.Car]) is not { } body)
        {
            look?.gameObject.SetActive(false);
            return;
        }
        var b = path[at + 1];
        var k = Math.Clamp((t - a.Seconds) / MathF.Max(1e-4f, b.Seconds - a.Seconds), 0f, 1f);
        var heading = a.Heading + (Mathf.DeltaAngle(a.Heading, b.Heading) * k);
        body.gameObject.SetActive(true);
        var p = body.transform.position;
        body.transform.SetPositionAndRotation(new Vector3(a.X + ((b.X - a.X) * k), p.Y, a.Z + ((b.Z - a.Z) * k)), Mathf.Yaw(heading));
    }

    /// <summary>The see-through copy of the car at <paramref name="carPath"/>, made the first time it is needed.</summary>
    private MeshRenderer? Look(string carPath)
    {
        if (look is not null && shownCar == carPath)
        {
            return look;
        }
        shownCar = carPath;
        if (look is not null)
        {
            Destroy(look.gameObject);
            look = null;
        }
        foreach (var go in ScenePaths.FindAll(carPath, activeOnly: false))
        {
            if (TapeRecorder.PathOf(go.transform) != carPath || go.GetComponent<MeshRenderer>() is not { } model)
            {
                continue;
            }
            var copy = new GameObject("GhostBody");
            copy.transform.SetParent(transform, worldPositionStays: false);
            copy.transform.position = go.transform.position;
            copy.transform.localScale = go.transform.lossyScale;
            var r = copy.AddComponent<MeshRenderer>();
            r.kind = model.kind;
            r.parts = model.parts;
            r.castShadows = false;
            r.material = new Material(Color.White.WithAlpha(Opacity));
            look = r;
            return r;
        }
        return null;
    }
}
