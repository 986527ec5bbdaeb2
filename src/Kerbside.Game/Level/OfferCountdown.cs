using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>
/// Shows a player how long a timed offer (the revive offer) still waits: a ring that drains
/// and the whole seconds left, on real time, since the world stands still while it shows.
/// </summary>
public sealed class OfferCountdown : Behaviour
{
    public Image? ring;
    public Text? seconds;
    public float length = UIHandler.ReviveOfferSeconds;

    private double shownAt;
    private int lastWhole = -1;

    protected override void OnEnable()
    {
        shownAt = Time.realtimeAsDouble;
        lastWhole = -1;
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        var left = Math.Max(0.0, length - (Time.realtimeAsDouble - shownAt));
        if (ring is not null)
        {
            ring.fillAmount = length > 0f ? (float)(left / length) : 0f;
        }
        var whole = (int)Math.Ceiling(left);
        if (seconds is not null && whole != lastWhole)
        {
            lastWhole = whole;
            seconds.text = whole.ToString(CultureInfo.InvariantCulture);
        }
    }
}
