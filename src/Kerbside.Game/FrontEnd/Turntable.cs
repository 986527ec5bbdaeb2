using Kerbside.Engine.Core;

namespace Kerbside.Game.FrontEnd;

/// <summary>Turns its object slowly about the vertical axis (the menu's showroom platform), in real time.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 12f;

    protected override void Update() => transform.RotateYaw(degreesPerSecond * Time.unscaledDeltaTime);
}
