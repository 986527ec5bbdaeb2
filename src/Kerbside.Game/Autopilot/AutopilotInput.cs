using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;

namespace Kerbside.Game.Autopilot;

/// <summary>
/// Delivers the autopilot's one-shot button presses at the start of the next frame, right
/// after the devices are read, so every component sees them in that frame whatever order the
/// components update in (a press made during updates would be cleared before some of them
/// looked).
/// </summary>
public sealed class AutopilotInput : IEngineSystem
{
    public int Order => SystemOrder.InputFeeds;

    private readonly List<InputAction> pending = new();
    private readonly List<Button> clicks = new();

    /// <summary>Presses <paramref name="action"/> once, in the next frame.</summary>
    public void Press(InputAction action)
    {
        if (!pending.Contains(action))
        {
            pending.Add(action);
        }
    }

    /// <summary>Clicks <paramref name="button"/> in the next frame, as a pointer would, if it is shown and uncovered then.</summary>
    public void Click(Button button)
    {
        if (!clicks.Contains(button))
        {
            clicks.Add(button);
        }
    }

    public void AfterInput()
    {
        for (var i = 0; i < clicks.Count; i++)
        {
            if (HudKeys.Reachable(clicks[i]))
            {
                clicks[i].Click();
            }
        }
        clicks.Clear();
        var input = Runtime.Current.Input;
        for (var i = 0; i < pending.Count; i++)
        {
            input.PressVirtual(pending[i]);
        }
        pending.Clear();
    }
}
