/*
 * Pins the default binding of each listed action on keyboard, pad buttons and pad axes. Each row
 * is looked up by action name and compared with the joined text of its bindings, so a changed,
 * added or reordered binding fails.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Tests.Core;

public class GameActionsTests
{
    /// <summary>
    /// Several bindings are separated by a space, and an empty text means that the action has none
    /// of that kind. The sign after an axis is the half that triggers it: moving forward is
    /// "LeftY-", so pushing the stick up reads as negative.
    /// </summary>
    [Theory]
    [InlineData("Throttle", "W Up", "", "RightTrigger+")]
    [InlineData("Brake", "S Down", "", "LeftTrigger+")]
    [InlineData("SteerLeft", "A Left", "DPadLeft", "LeftX-")]
    [InlineData("SteerRight", "D Right", "DPadRight", "LeftX+")]
    [InlineData("Handbrake", "Space", "West", "")]
    [InlineData("MoveForward", "W Up", "DPadUp", "LeftY-")]
    [InlineData("MoveBack", "S Down", "DPadDown", "LeftY+")]
    [InlineData("MoveLeft", "A Left", "DPadLeft", "LeftX-")]
    [InlineData("MoveRight", "D Right", "DPadRight", "LeftX+")]
    [InlineData("Drive", "E", "North", "")]
    [InlineData("Pause", "Escape P", "Start", "")]
    [InlineData("Submit", "Enter", "South", "")]
    [InlineData("CycleCamera", "C", "RightShoulder", "")]
    [InlineData("ToggleOverlay", "F3", "", "")]
    public void EveryActionStartsOnTheKeysAndPadControlsPlayersKnow(string action, string keys, string buttons, string axes)
    {
        var info = GameActions.Find(action);
        Assert.NotNull(info);
        var b = GameActions.Defaults();
        Assert.Equal(keys, string.Join(' ', b.KeysOf(info.Action)));
        Assert.Equal(buttons, string.Join(' ', b.ButtonsOf(info.Action)));
        Assert.Equal(axes, string.Join(' ', b.AxesOf(info.Action).Select(a => $"{a.Axis}{(a.Half == AxisHalf.Positive ? "+" : "-")}")));
    }
}
