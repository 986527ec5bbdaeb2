/*
 * Draws the level buttons of the selected mission group from the saved progress, and writes a
 * pressed level back to MissionManager. UpdateCurrentMissionUI is the redraw path: Start, an
 * accepted level press and a group change all end there, and it passes on to TotalActiveLevels and
 * DrawStars. Separately, ScrollSnapRect calls next and pre once it has updated _currentPage, and
 * those switch the button animations page by page.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// The level grid: which level buttons are open, which carry a lock and how many stars each
/// shows, from the saved progress; records the pressed level; replays the entrance of the
/// buttons on the page the pager turns to.
/// </summary>
public sealed class MissionSelectionUI : Behaviour
{
    /// <summary>One mission group's level buttons, index = level index.</summary>
    [Serializable]
    public sealed class MissionSelectionItems
    {
        public string MissionName = "";

        public Button[] SelectionButtons = [];
    }

    private const int PageSize = 6;

    public SpriteId starBase = GameSprites.StarEmpty;

    public SpriteId starActive = GameSprites.StarFull;

    public int TotalLevels = 1;

    public int UnLockedLevels;

    public string Mission = "";

    public MissionSelectionItems[] missionSelectionItems = [];

    public MainUIController? ref_MainUIController;

    public ScrollSnapRect? _ref_ScrollSnapRect;

    protected override void Awake()
    {
        // Switches on the first page's buttons only; the others stay as the scene set them until a
        // page turn.
        SetAnimations(0, PageSize - 1);
        ref_MainUIController ??= FindObjectOfType<MainUIController>();
    }

    protected override void Start()
    {
        if (MissionManager.Instance is { } mm)
        {
            UpdateCurrentMissionUI(mm.GetSelectedMission());
        }
    }

    public void UpdateCurrentMissionUI(string MissionName)
    {
        Mission = MissionName;
        TotalLevels = MissionManager.Instance?.GetTotalLevel(MissionName) ?? 0;
        UnLockedLevels = Prefs.GetInt(MissionName);
        TotalActiveLevels();
    }

    public void TotalActiveLevels()
    {
        var group = MissionManager.Instance?.GetSelectedMission() ?? "";
        // The saved number is the highest open index, so 2 opens buttons 0, 1 and 2 and locks the
        // rest.
        var unlocked = Prefs.GetInt(group);
        foreach (var item in missionSelectionItems)
        {
            if (!string.Equals(item.MissionName, group, StringComparison.Ordinal))
            {
                continue;
            }
            for (var j = 0; j < item.SelectionButtons.Length; j++)
            {
                var button = item.SelectionButtons[j];
                if (!EngineObject.IsAlive(button))
                {
                    continue;
                }
                button.interactable = j <= unlocked;
                var t = button.transform;
                // Child order matters: child 1 is the lock and child 2 the star row. A button with
                // fewer children goes without them.
                if (t.childCount > 1)
                {
                    t.GetChild(1).gameObject.SetActive(j > unlocked);
                }
                if (t.childCount > 2)
                {
                    DrawStars(t.GetChild(2), j);
                }
            }
        }
    }

    private void DrawStars(Transform row, int level)
    {
        // The whole row is emptied first, because a redraw may find stars lit from before.
        for (var k = 0; k < row.childCount; k++)
        {
            if (row.GetChild(k).gameObject.GetComponent<Image>() is { } star)
            {
                star.sprite = starBase;
            }
        }
        var key = PrefKeys.StarsOfPrefix + level;
        // The stored number is the index of the last lit star, so 0 lights one and 2 lights three.
        // A level with no record has to be told apart by its missing key, and keeps an empty row.
        if (!Prefs.HasKey(key))
        {
            return;
        }
        // A stored value past the last star image lights the whole row.
        var lit = Math.Min(Prefs.GetInt(key), row.childCount - 1);
        for (var k = 0; k <= lit; k++)
        {
            if (row.GetChild(k).gameObject.GetComponent<Image>() is { } star)
            {
                star.sprite = starActive;
            }
        }
    }

    public void LevelSelectionPressed(int level)
    {
        SoundManager.PlayClick();
        var mm = MissionManager.Instance;
        // The click sounds either way, but a level above the highest open index leaves the
        // selection as it was.
        if (mm is null || level > mm.GetunLockedLevels(mm.GetSelectedMission()))
        {
            return;
        }
        mm.SelectedLevel = level;
        Log.Line(level.ToString());
        UpdateCurrentMissionUI(mm.GetSelectedMission());
    }

    public void SelectedMission(string MissionName)
    {
        SoundManager.PlayClick();
        // Stored before the redraw, which picks its buttons by the manager's group and not by the
        // name passed in.
        MissionManager.Instance?.SetSelectedMission(MissionName);
        UpdateCurrentMissionUI(MissionName);
    }

    /// <summary>After the pager moved one page forward: the buttons of the new page animate in.</summary>
    public void next()
    {
        // The pager has already moved, so a forward turn lands on page 1 or later; 0 means no
        // pager or no second page.
        var page = _ref_ScrollSnapRect?._currentPage ?? 0;
        if (page >= 1)
        {
            ShowPage(page);
        }
    }

    /// <summary>After the pager moved one page back.</summary>
    public void pre()
    {
        // With four pages, indexes 0 to 3, a turn back lands on page 2 at most.
        var page = _ref_ScrollSnapRect?._currentPage ?? 0;
        if (page <= 2)
        {
            ShowPage(page);
        }
    }

    /// <summary>Enables the animations of one page's buttons (six to a page) and disables all others of the first record.</summary>
    private void ShowPage(int page)
    {
        var first = page * PageSize;
        // 19 is the last button index: page 1 covers 6 to 11, while page 3 starts at 18 and is cut
        // from 23 to 19.
        var last = Math.Min(first + PageSize - 1, 19);
        SetAnimations(0, 19, enabled: false, except: (first, last));
        SetAnimations(first, last);
    }

    /// <summary>
    /// Works on the first record's buttons. Both ends are inclusive, "to" may run past the array,
    /// and indexes inside "except" are left as they are.
    /// </summary>
    private void SetAnimations(int from, int to, bool enabled = true, (int From, int To)? except = null)
    {
        if (missionSelectionItems.Length == 0)
        {
            return;
        }
        var buttons = missionSelectionItems[0].SelectionButtons;
        for (var i = from; i <= to && i < buttons.Length; i++)
        {
            if (except is { } e && i >= e.From && i <= e.To)
            {
                continue;
            }
            if (EngineObject.IsAlive(buttons[i]) && buttons[i].GetComponent<AnimationHandler>() is { } anim)
            {
                anim.enabled = enabled;
            }
        }
    }

    /// <summary>
    /// Opens nothing itself; it only marks levels 2, 5 and 8, once each. MissionManagerUI checks
    /// the same keys, so a mark made here for 5 or 8 keeps its pop-up from opening.
    /// </summary>
    public void ShowPopUpAfterLevelUp(int level)
    {
        var key = level switch
        {
            2 => "Level2_RateUs",
            5 => "Level5_RateUs",
            8 => "Level8_RateUs",
            _ => null,
        };
        if (key is not null && !Prefs.HasKey(key))
        {
            Prefs.SetInt(key, 0);
        }
    }
}
