using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Parking;

/// <summary>The HUD gauge rule both gauge places follow.</summary>
internal static class Gauge
{
    /// <summary>The share of the gauge one staying vehicle collider fills per second of game time.</summary>
    public const float FillPerSecond = 0.25f;

    /// <summary>
    /// One vehicle collider stayed in the place for one physics step: shows the gauge on the first
    /// step of a stay and fills it by its share of the step. True when that filled it, in which
    /// case it is already hidden and empty again.
    /// </summary>
    public static bool Stay(Image? fill, ref bool isIn)
    {
        if (fill is null)
        {
            return false;
        }
        if (!isIn)
        {
            fill.gameObject.SetActive(true);
            isIn = true;
        }
        // The image clamps its fill to 0..1, so a full gauge reads exactly 1.
        fill.fillAmount += FillPerSecond * Time.fixedDeltaTime;
        if (fill.fillAmount < 1f)
        {
            return false;
        }
        Reset(fill);
        return true;
    }

    /// <summary>The vehicle left: the gauge hides and loses its progress.</summary>
    public static void Leave(Image? fill, ref bool isIn)
    {
        if (fill is not null)
        {
            Reset(fill);
        }
        isIn = false;
    }

    private static void Reset(Image fill)
    {
        fill.gameObject.SetActive(false);
        fill.fillAmount = 0f;
    }
}
