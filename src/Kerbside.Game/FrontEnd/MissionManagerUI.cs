using System.Collections;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// The mission panel: the selected group, the level as its number over the group's count,
/// its reward and an objective that types itself out; arrows step through the unlocked
/// levels; the first showing of level index 5 or 8 opens the rate-us pop-up.
/// </summary>
public sealed class MissionManagerUI : Behaviour
{
    public const string BonusMission = "Bonus Mission";

    /// <summary>One group button of the panel: the selected group's button is drawn lit and marked.</summary>
    [Serializable]
    public sealed class MissionTab
    {
        public string MissionName = "";

        public Image? Background;

        /// <summary>Shown only on the selected group's button, so colour is not the only sign.</summary>
        public GameObject? Marker;
    }

    public int TotalLevels = 1;

    public int UnLockedLevels = 1;

    /// <summary>The objective typed for a level that has none of its own.</summary>
    public string ObjectiveString = "";

    /// <summary>Each level's own objective, by level index (every group plays section k at index k).</summary>
    public string[] LevelObjectives = [];

    /// <summary>Each level's title, by level index.</summary>
    public string[] LevelTitles = [];

    public MissionTab[] MissionTabs = [];

    public Color TabColor = Color.Gray;

    public Color SelectedTabColor = Color.White;

    public string Mission = "";

    public Text? MissionNameText;

    public Text? MSG;

    public Text? LevelNoText;

    public Text? CashText;

    public Text? LevelTitleText;

    public AudioClip? Typesound;

    public float letterPause = 0.02f;

    public MainUIController? ref_MainUIController;

    private AudioSource? TypeSource;
    private Coroutine? typing;
    private string typedObjective = "";
    private bool started;

    /// <summary>The objective being typed for the shown level.</summary>
    public string ShownObjective => typedObjective;

    protected override void Start()
    {
        ref_MainUIController ??= FindObjectOfType<MainUIController>();
        TypeSource = gameObject.AddComponent<AudioSource>();
        started = true;
        if (MissionManager.Instance is { } mm)
        {
            UpdateCurrentMissionUI(mm.GetSelectedMission());
        }
    }

    /// <summary>
    /// Each showing of the level screen redraws the panel: the mode buttons and the level
    /// complete panel change the selection while it is hidden, and hiding it cut off its typing.
    /// </summary>
    protected override void OnEnable()
    {
        if (started)
        {
            RefreshSelected();
        }
    }

    public void UpdateCurrentMissionUI(string MissionName)
    {
        var mm = MissionManager.Instance;
        Mission = MissionName;
        var level = mm?.SelectedLevel ?? 0;
        TotalLevels = mm?.GetTotalLevel(MissionName) ?? 0;
        UnLockedLevels = Prefs.GetInt(MissionName);
        if (MissionNameText is not null)
        {
            MissionNameText.text = MissionName;
        }
        if (LevelNoText is not null)
        {
            LevelNoText.text = (level + 1) + "/" + TotalLevels;
        }
        if (CashText is not null)
        {
            CashText.text = (mm?.GetReward(MissionName, level) ?? 0).ToString();
        }
        if (LevelTitleText is not null)
        {
            LevelTitleText.text = At(LevelTitles, level) ?? "";
        }
        typedObjective = At(LevelObjectives, level) ?? ObjectiveString;
        DrawTabs(MissionName);
        if (MSG is not null)
        {
            MSG.text = "";
        }
        StopCoroutine(typing);
        typing = gameObject.activeInHierarchy ? StartCoroutine(TypeText()) : null;
        ShowPopUpAfterLevelUp(level);
    }

    /// <summary>Redraws for the selected group; bound after a level button's own handler so the panel shows the pressed level.</summary>
    public void RefreshSelected()
    {
        if (MissionManager.Instance is { } mm)
        {
            UpdateCurrentMissionUI(mm.GetSelectedMission());
        }
    }

    private IEnumerator TypeText()
    {
        yield return new WaitForSeconds(0.1f);
        foreach (var letter in typedObjective)
        {
            if (MSG is not null)
            {
                MSG.text += letter;
            }
            if (TypeSource is not null && Typesound is not null)
            {
                TypeSource.PlayOneShot(Typesound);
            }
            yield return new WaitForSeconds(letterPause);
        }
        typing = null;
    }

    private static string? At(string[] texts, int level) =>
        (uint)level < (uint)texts.Length && texts[level].Length > 0 ? texts[level] : null;

    private void DrawTabs(string selected)
    {
        foreach (var tab in MissionTabs)
        {
            var on = string.Equals(tab.MissionName, selected, StringComparison.Ordinal);
            if (tab.Background is not null)
            {
                tab.Background.color = on ? SelectedTabColor : TabColor;
            }
            tab.Marker?.SetActive(on);
        }
    }

    public void SelectedMission(string MissionName)
    {
        SoundManager.PlayClick();
        MissionManager.Instance?.SetSelectedMission(MissionName);
        UpdateCurrentMissionUI(MissionName);
    }

    public void SelectNextLevel()
    {
        var mm = MissionManager.Instance;
        // Read afresh, not from the last redraw: the selection may have changed group since.
        if (mm is null || mm.GetSelectedMission() == BonusMission || mm.SelectedLevel >= mm.GetunLockedLevels(mm.GetSelectedMission()))
        {
            return;
        }
        SoundManager.PlayClick();
        mm.SelectedLevel++;
        UpdateCurrentMissionUI(mm.GetSelectedMission());
    }

    public void SelectPreLevel()
    {
        var mm = MissionManager.Instance;
        if (mm is null || mm.GetSelectedMission() == BonusMission || mm.SelectedLevel <= 0)
        {
            return;
        }
        SoundManager.PlayClick();
        mm.SelectedLevel--;
        UpdateCurrentMissionUI(mm.GetSelectedMission());
    }

    public void ShowPopUpAfterLevelUp(int level)
    {
        switch (level)
        {
            case 5 or 8:
                var key = $"Level{level}_RateUs";
                if (!Prefs.HasKey(key))
                {
                    Prefs.SetInt(key, 0);
                    RateUsPop();
                }
                break;
            case 2:
                if (!Prefs.HasKey("Level2_RateUs"))
                {
                    Prefs.SetInt("Level2_RateUs", 0);
                }
                break;
        }
    }

    public void RateUsPop()
    {
        var controller = ref_MainUIController ?? FindObjectOfType<MainUIController>();
        controller?.OpenPopUp(controller.PopUp)?.SetPopUp(
            "RATE US", "IF YOU LIKE OUR GAME PLEASE RATE US 5 STAR THANKS...", "RATE US", "RATEUS", true);
    }
}
