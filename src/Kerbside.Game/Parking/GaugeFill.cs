using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Parking;

/// <summary>
/// The gauge rule both pad kinds share: each physics step a "Player" collider stays inside
/// adds 0.25 × the step to the fill; a full gauge resets and hides, and counts once per stay.
/// </summary>
internal sealed class GaugeFill
{
    public const string PlayerTag = "Player";
    public const float RatePerSecond = 0.25f;

    private bool isIn;

    public bool Spent { get; private set; }

    public void Reset()
    {
        isIn = false;
        Spent = false;
    }

    /// <summary>A staying collider; true when this step filled the gauge.</summary>
    public bool Stay(Collider other, Image? fill)
    {
        if (!other.CompareTag(PlayerTag) || fill is null || Spent)
        {
            return false;
        }
        if (!isIn)
        {
            fill.gameObject.SetActive(true);
            isIn = true;
        }
        fill.fillAmount = Math.Clamp(fill.fillAmount + (RatePerSecond * Time.deltaTime), 0f, 1f);
        if (fill.fillAmount < 1f)
        {
            return false;
        }
        fill.gameObject.SetActive(false);
        fill.fillAmount = 0f;
        Spent = true;
        return true;
    }

    public void Exit(Collider other, Image? fill)
    {
        if (!other.CompareTag(PlayerTag) || fill is null)
        {
            return;
        }
        fill.gameObject.SetActive(false);
        fill.fillAmount = 0f;
        isIn = false;
        Spent = false;
    }
}
