using nkast.Aether.Physics2D.Dynamics;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// Steps a throwaway physics world of its own on a warming thread: the physics library's
/// broad phase is generic over a struct and sits behind an interface, so no field leads the
/// code warmer to it, and the first level's start compiled it (about fifty methods) instead.
/// </summary>
internal static class PhysicsWarmUp
{
    public static void Run()
    {
        var world = new World(AVec2.Zero);
        var ground = world.CreateBody(AVec2.Zero, 0f, BodyType.Static);
        ground.CreateRectangle(20f, 1f, 1f, AVec2.Zero);
        var sensor = world.CreateBody(new AVec2(0f, 2f), 0f, BodyType.Static);
        sensor.CreateCircle(1f, 1f).IsSensor = true;
        var mover = world.CreateBody(new AVec2(0f, 1.2f), 0f, BodyType.Dynamic);
        mover.CreateRectangle(1f, 2f, 1f, AVec2.Zero);
        mover.CreateCircle(0.5f, 1f, new AVec2(0f, 1f));
        mover.LinearVelocity = new AVec2(0f, 3f);
        for (var i = 0; i < 10; i++)
        {
            world.Step(0.02f);
        }
        world.Remove(mover);
        world.Remove(sensor);
        world.Remove(ground);
        world.Step(0.02f);
    }
}
