using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

/// <summary>The pieces of a gameplay stand-in that the HUD, parking and revive fixtures build alike.</summary>
internal static class HudStandIn
{
    /// <summary>The mission manager with the shipped missions.</summary>
    public static MissionManager Missions() =>
        GameRun.Create<MissionManager>(m => m.TotalMissions = Catalogues.Default.Missions.CreateMissions());

    /// <summary>A level section ("Section") whose manager gives the level <paramref name="timeForLevel"/> seconds.</summary>
    public static LevelManager Section(float timeForLevel, string? guideLines = null) =>
        GameRun.Create<LevelManager>(lm =>
        {
            lm.timeForLevel = timeForLevel;
            if (guideLines is not null)
            {
                lm.GuideLines = guideLines;
            }
        }, "Section");

    /// <summary>A hidden widget under the canvas.</summary>
    public static GameObject Hidden(Transform canvas, string name)
    {
        var go = Ui.Element(name, canvas).gameObject;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The referee on an object "UIHandler" that stays inactive until the caller has filled the
    /// rest of its fields, with its four outcome panels hidden under the canvas.
    /// </summary>
    public static UIHandler Handler(Transform canvas)
    {
        var hudObject = new GameObject("UIHandler");
        hudObject.SetActive(false);
        var hud = hudObject.AddComponent<UIHandler>();
        hud.Complete = Hidden(canvas, "Complete");
        hud.Fail = Hidden(canvas, "Fail");
        hud.Pause = Hidden(canvas, "Pause");
        hud.GuideLinePanel = Hidden(canvas, "GuideLinePanel");
        return hud;
    }
}
