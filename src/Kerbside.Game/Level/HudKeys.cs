using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// The keys a desktop player expects, each pressing the on-screen button it stands for while
/// that button is shown and a click on it would reach it: Escape or P pause and resume, E
/// drives and gets out, Enter starts the level from the briefing.
/// </summary>
public sealed class HudKeys : Behaviour
{
    public Button? pause;
    public Button? resume;
    public Button? drive;
    public Button? getOut;
    public Button? start;

    protected override void Update()
    {
        if (Input.GetActionDown(GameActions.Pause))
        {
            _ = Press(resume) || Press(pause);
        }
        if (Input.GetActionDown(GameActions.Drive))
        {
            _ = Press(drive) || Press(getOut);
        }
        if (Input.GetActionDown(GameActions.Submit))
        {
            Press(start);
        }
    }

    /// <summary>Clicks the button as a pointer would, if it is shown, interactable and not covered.</summary>
    public static bool Press(Button? button)
    {
        if (!Reachable(button))
        {
            return false;
        }
        button.onClick.Invoke();
        return true;
    }

    /// <summary>The button is shown, interactable and the first thing a pointer on its centre would hit.</summary>
    public static bool Reachable([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Button? button)
    {
        if (button is null || !button.isActiveAndEnabled || !button.IsInteractable())
        {
            return false;
        }
        var rt = button.rectTransform;
        var centre = rt.LocalToScreen(rt.rect.center);
        var hit = Runtime.Current.GetSystem<UiSystem>().Raycast(centre);
        return hit is not null && hit.GetComponentInParent<Button>() == button;
    }
}
