using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Level;

namespace Kerbside.Game.Scenes;

/// <summary>
/// What each kind of light looks like: the sun (or moon, or the car park's overall light),
/// the ambient light, the sky and the fog, and how bright the lamps of cars and posts burn.
/// A null sky is a roof; a null atmosphere leaves the sky and fog to the camera (by day).
/// </summary>
internal sealed record LightingLook(
    Quaternion SunRotation,
    Color SunColor,
    float SunIntensity,
    Color Ambient,
    (Color Top, Color Horizon)? Sky,
    Color Fog,
    Vector2 FogRange,
    bool HasAtmosphere,
    Color HeadlightGlow,
    Color TailLightGlow,
    float PoolStrength)
{
    public static readonly LightingLook Day = new(
        Mathf.Euler(52f, 35f, 0f), Color.White, 1.05f, new Color(0.42f, 0.44f, 0.5f),
        null, Color.White, Vector2.Zero, HasAtmosphere: false, Color.Black, Color.Black, 0f);

    /// <summary>A low, warm sun under a sky going orange at the horizon.</summary>
    public static readonly LightingLook Dusk = new(
        Mathf.Euler(17f, 235f, 0f), new Color(1f, 0.68f, 0.45f), 0.85f, new Color(0.3f, 0.27f, 0.34f),
        (new Color(0.26f, 0.28f, 0.5f), new Color(0.96f, 0.6f, 0.42f)), new Color(0.6f, 0.46f, 0.46f), new Vector2(140f, 400f),
        HasAtmosphere: true, new Color(0.75f, 0.7f, 0.55f), new Color(0.7f, 0.05f, 0.04f), 0.55f);

    /// <summary>A dim blue moon and a dark sky: what is lit stands out.</summary>
    public static readonly LightingLook Night = new(
        Mathf.Euler(58f, 210f, 0f), new Color(0.6f, 0.68f, 0.95f), 0.3f, new Color(0.17f, 0.18f, 0.25f),
        (new Color(0.015f, 0.02f, 0.06f), new Color(0.07f, 0.09f, 0.16f)), new Color(0.05f, 0.06f, 0.11f), new Vector2(60f, 320f),
        HasAtmosphere: true, new Color(1f, 0.96f, 0.82f), new Color(0.95f, 0.08f, 0.06f), 1f);

    /// <summary>
    /// Under a roof: the strip lights' overall light falls from nearly straight above (tilted
    /// a little, so the shadow map has a way to look), no sky, and the dark closes in early.
    /// </summary>
    public static readonly LightingLook Underground = new(
        Mathf.Euler(80f, 20f, 0f), new Color(0.95f, 0.96f, 0.9f), 0.45f, new Color(0.2f, 0.2f, 0.22f),
        null, new Color(0.035f, 0.035f, 0.042f), new Vector2(16f, 80f),
        HasAtmosphere: true, new Color(1f, 0.96f, 0.82f), new Color(0.95f, 0.08f, 0.06f), 0.8f);

    public static LightingLook For(LevelLighting lighting) => lighting.Underground ? Underground : lighting.TimeOfDay switch
    {
        TimeOfDay.Dusk => Dusk,
        TimeOfDay.Night => Night,
        _ => Day,
    };

    public bool LightsOn => PoolStrength > 0f;
}
