using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// Shows how far the player has come in the endless group (its highest unlocked level, counted
/// from 1) on the text beside it, each time the menu shows it.
/// </summary>
public sealed class EndlessBestLabel : Behaviour
{
    public Text? label;

    protected override void OnEnable() => Refresh();

    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (label is null || MissionManager.Instance is not { } missions || missions.TotalMissions.Length <= MissionManager.EndlessGroup)
        {
            return;
        }
        var best = missions.GetunLockedLevels(missions.TotalMissions[MissionManager.EndlessGroup].MissionName) + 1;
        label.text = $"BEST: LEVEL {best}";
    }
}
