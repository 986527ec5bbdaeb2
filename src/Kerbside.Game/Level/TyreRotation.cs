using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

/// <summary>Spins a traffic car's wheel about its own axes, in degrees per second of game time, unless some traffic car is halted.</summary>
public sealed class TyreRotation : Behaviour
{
    public float x;
    public float y;
    public float z;

    protected override void Update()
    {
        if (TrafficHandler.isStoped)
        {
            return;
        }
        var dt = Time.deltaTime;
        if (dt <= 0f)
        {
            return;
        }
        transform.localRotation = System.Numerics.Quaternion.Concatenate(Mathf.Euler(x * dt, y * dt, z * dt), transform.localRotation);
    }
}
