using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// What surrounds the scene's light: the sky and the haze that distance fades into. Without
/// one enabled, views take both from their camera's background colour. Under a roof there is
/// no sky: what nothing covers shows the fog's colour, and the fog closes in.
/// </summary>
public sealed class Atmosphere : Behaviour
{
    /// <summary>False under a roof: no sky is drawn, the view clears to <see cref="fogColor"/>.</summary>
    public bool sky = true;

    /// <summary>The sky straight up (top of the view).</summary>
    public Color skyColor = new(0.43f, 0.65f, 0.9f);

    /// <summary>The sky at the horizon (bottom of the view).</summary>
    public Color horizonColor = new(0.71f, 0.84f, 0.97f);

    public Color fogColor = new(0.71f, 0.84f, 0.97f);

    /// <summary>Metres from the eye where the fog begins.</summary>
    public float fogStart = 180f;

    /// <summary>Metres from the eye where only fog is seen.</summary>
    public float fogEnd = 400f;

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
}
