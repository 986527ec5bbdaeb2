using Kerbside.Engine.Core;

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

    /// <summary>Presses <paramref name="action"/> once, in the next frame.</summary>
    public void Press(InputAction action)
    {
        if (!pending.Contains(action))
        {
            pending.Add(action);
        }
    }

    public void AfterInput()
    {
        var input = Runtime.Current.Input;
        for (var i = 0; i < pending.Count; i++)
        {
            input.PressVirtual(pending[i]);
        }
        pending.Clear();
    }
}
