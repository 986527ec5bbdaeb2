using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;

namespace Kerbside.Game.Replay;

/// <summary>How a replay is watched.</summary>
public enum ReplayView
{
    /// <summary>The game's own camera, as the player saw the run.</summary>
    Chase,
    TopDown,

    /// <summary>Around the car (or the walker), turned by dragging.</summary>
    Orbit,
}

/// <summary>
/// The free cameras of a replay: above the car looking down, or orbiting it at an angle the
/// viewer drags. It only looks: it is placed between frames by the window's replay controls
/// and takes no part in the run, so watching from anywhere cannot change what happens.
/// </summary>
public sealed class ReplayCamera : Behaviour
{
    public Camera? view;

    /// <summary>Degrees about the target, 0 behind the car.</summary>
    public float yaw;

    /// <summary>Degrees above the ground, 5 to 85.</summary>
    public float pitch = 25f;

    public float distance = 9f;

    public float topDownHeight = 30f;

    public ReplayView mode;

    /// <summary>Shows the run from <see cref="mode"/>'s camera; the chase view hands the screen back to the game's own.</summary>
    public void Show(ReplayView next)
    {
        mode = next;
        if (view is null)
        {
            return;
        }
        if (next != ReplayView.Chase && !view.enabled && Camera.main is { } game && game != view)
        {
            view.fieldOfView = game.fieldOfView;
            view.farClip = game.farClip;
            view.background = game.background;
        }
        view.enabled = next != ReplayView.Chase;
        Place();
    }

    /// <summary>Turns the orbit by a drag of the pointer, in degrees.</summary>
    public void Turn(float degreesAround, float degreesUp)
    {
        yaw = (yaw + degreesAround) % 360f;
        pitch = Math.Clamp(pitch + degreesUp, 5f, 85f);
    }

    /// <summary>Puts the camera where the mode wants it for the target as it stands now.</summary>
    public void Place()
    {
        if (view is null || mode == ReplayView.Chase || Target() is not { } target)
        {
            return;
        }
        var at = target.position + new Vector3(0f, 1f, 0f);
        var t = view.transform;
        if (mode == ReplayView.TopDown)
        {
            // A touch off vertical, so that the look direction never lines up with the up axis.
            t.position = at + new Vector3(0f, topDownHeight, -0.01f);
            t.LookAt(at);
            return;
        }
        var heading = Mathf.HeadingOf(target.forward) + 180f + yaw;
        var flat = Vector3.Transform(Vector3.UnitZ, Mathf.Yaw(heading));
        var up = pitch * Mathf.Deg2Rad;
        t.position = at + (flat * (distance * MathF.Cos(up))) + new Vector3(0f, distance * MathF.Sin(up), 0f);
        t.LookAt(at);
    }

    /// <summary>The car being driven, else the walker.</summary>
    private static Transform? Target()
    {
        if (CollisionHandler._instance is { } car && IsAlive(car) && car.gameObject.activeInHierarchy
            && car.GetComponent<CarController>() is { enabled: true })
        {
            return car.transform;
        }
        foreach (var go in ScenePaths.FindAll("ThirdPersonComponent", activeOnly: true))
        {
            return go.transform;
        }
        return CollisionHandler._instance is { } last && IsAlive(last) ? last.transform : null;
    }
}
