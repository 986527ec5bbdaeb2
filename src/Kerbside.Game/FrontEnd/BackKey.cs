using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// Escape (and the pad's Start) presses a screen's back button while the button is shown and
/// not covered by a pop-up, so a keyboard player leaves a screen the way any game lets them.
/// </summary>
public sealed class BackKey : Behaviour
{
    public Button? back;

    protected override void Update()
    {
        if (Input.GetActionDown(GameActions.Pause))
        {
            HudKeys.Press(back);
        }
    }
}
