using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Level;

/// <summary>The drive and reverse indicators of the gear control, following the gear scroll bar (0 drive, 1 reverse).</summary>
public sealed class GearSpriteHandler : Behaviour
{
    public Scrollbar? _scrollValue;
    public Image? drive;
    public Image? reverse;
    public SpriteId driveActiveSprite;
    public SpriteId driveDeactiveSprite;
    public SpriteId reverseActiveSprite;
    public SpriteId reverseDeactiveSprite;

    protected override void Start() => OnSliderValueChnage();

    /// <summary>Bound to the scroll bar's value change: exactly 0 or 1 picks the sprites; anything between leaves them.</summary>
    public void OnSliderValueChnage()
    {
        if (_scrollValue is null || drive is null || reverse is null)
        {
            return;
        }
        var v = _scrollValue.value;
        if (v == 0f)
        {
            drive.sprite = driveActiveSprite;
            reverse.sprite = reverseDeactiveSprite;
        }
        else if (v == 1f)
        {
            drive.sprite = driveDeactiveSprite;
            reverse.sprite = reverseActiveSprite;
        }
    }
}
