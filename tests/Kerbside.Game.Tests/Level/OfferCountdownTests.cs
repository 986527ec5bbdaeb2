/*
 * Checks that the countdown on the revive offer follows real time: it must run while the time
 * scale is 0, stop at zero and start afresh when shown again.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

[Collection("run")]
public class OfferCountdownTests
{
    [Fact]
    public void TheRingAndTheSecondsRunDownOnRealTimeWhileTheWorldStandsStill()
    {
        using var host = Host.Start();
        var canvas = Ui.Canvas("HUD");
        var offer = Ui.Element("beforeFail", canvas.transform).gameObject;
        offer.SetActive(false);
        // Added while the object is inactive, so the ring and text are assigned before SetActive
        // starts the countdown.
        var countdown = offer.AddComponent<OfferCountdown>();
        countdown.ring = Ui.Image(offer.transform, "Ring", GameSprites.GaugeRing, Engine.Rendering.Color.White, new System.Numerics.Vector2(100f, 100f));
        countdown.seconds = Ui.Text(offer.transform, "Seconds", "", 40, new System.Numerics.Vector2(100f, 100f));
        Time.timeScale = 0f;
        offer.SetActive(true);
        Assert.Equal("6", countdown.seconds.text);
        Assert.Equal(1f, countdown.ring.fillAmount);

        // 2.5 of 6 seconds remain: the text rounds up to 3 and the ring is about 0.42 full.
        host.StepSeconds(3.5);
        Assert.Equal("3", countdown.seconds.text);
        Assert.InRange(countdown.ring.fillAmount, 0.35f, 0.5f);

        host.StepSeconds(3);
        Assert.Equal("0", countdown.seconds.text);
        Assert.Equal(0f, countdown.ring.fillAmount);

        // Shown again, it starts from the full length.
        offer.SetActive(false);
        offer.SetActive(true);
        Assert.Equal("6", countdown.seconds.text);
    }
}
