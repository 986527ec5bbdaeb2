using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Ads;

/// <summary>
/// Tells a tap aimed at the ad card from one that was on its way before the card was seen.
/// A press is read at the start of the frame after it happened, so a press read in the first
/// frame after the card was first drawn was made while that frame was still being drawn: the
/// player was pressing what lay there before (a late tap on WATCH VIDEO), not the ad.
/// </summary>
internal sealed class AdCardPress : Behaviour, IPointerDownHandler
{
    private int drawnFrame = int.MinValue;

    /// <summary>Whether the card's current press began after the player could see the card.</summary>
    public bool PressIsFresh { get; private set; }

    /// <summary>Called when a new ad's card is put up: it is drawn in this frame, or in the next one once drawing is over.</summary>
    public void Shown()
    {
        var phase = Runtime.Current.Phase;
        drawnFrame = Time.frameCount + (phase is "idle" or "end of frame" ? 1 : 0);
        PressIsFresh = false;
    }

    public void OnPointerDown(PointerEventData eventData) => PressIsFresh = Time.frameCount > drawnFrame + 1;
}
