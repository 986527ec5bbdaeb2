/*
 * Runs the menu scene from a list of screen objects picked by element name. OpenScreen hides them
 * all, shows the match and pushes its name on LastVisitScreens; BackButtonPressed pops that list
 * to find the screen to return to. OpenMenu handles commands that are not screens, of which
 * StartGame hands over to the LoadingLevel coroutine. The mode methods select a mission group
 * first and then take one of these two paths, because the grid and the lock check both read the
 * selection from MissionManager.
 */
using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Services;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Core;
using Kerbside.Game.Shop;

namespace Kerbside.Game.FrontEnd;

/// <summary>
/// The menu scene's controller: which screen shows, the back stack of visited screens, the
/// named menu commands, the mode buttons, the coin labels, the free-cash pop-up, the quit
/// panel, and loading the gameplay scene behind a loading panel with a progress bar.
/// </summary>
public sealed class MainUIController : Behaviour
{
    public const string MainMenu = "MainMenu";
    public const string LevelSelection = "LevelSelection";

    public GameObject? PopUp;

    public GameObject? PopUp2;

    public GameObject? ExitPanel;

    public Text[] TotalCoins = [];

    /// <summary>
    /// Matched by exact element name, so order does not matter but names must be unique: OpenScreen
    /// keeps looping after a match and would push a second one as another visit.
    /// </summary>
    public GameObject[] MenuScreens = [];

    public GameObject? LoadingPanle;

    public Image? LoadingBar;

    public MissionSelectionUI? ref_MissionSelectionUI;

    /// <summary>
    /// The last entry is the screen on show and the one before it is where Back goes.
    /// </summary>
    public List<string> LastVisitScreens = new();

    // The control that had the keyboard focus on each screen left for another, so that going
    // back puts the focus where it was (on the button that opened the other screen).
    private readonly Dictionary<string, Selectable> focusOnLeave = new(StringComparer.Ordinal);

    /// <summary>
    /// The screen OpenScreen last showed, kept to ignore a repeated request; empty after a step
    /// back.
    /// </summary>
    private string LastMenu = "";
    /// <summary>
    /// Set once the gameplay load is under way, so a second StartGame cannot start another
    /// coroutine; cleared only when the load could not begin.
    /// </summary>
    private bool isLoadingStart;
    /// <summary>
    /// Cash figure now in the labels; -1 makes even a balance of 0 count as a change until the
    /// first draw.
    /// </summary>
    private int shownCash = -1;

    protected override void Awake() => ref_MissionSelectionUI ??= FindObjectOfType<MissionSelectionUI>();

    protected override void Start()
    {
        OpenScreen(MissionManager.Instance?.CurrentMenu ?? MainMenu);
        if (SoundManager.isMusicOn())
        {
            SoundController.Instance?.PlayMainMenuMusic();
        }
        updateTotalCoinsText();
    }

    /// <summary>
    /// Keeps the coin labels true when the wallet changes behind the menu's back (a free-cash
    /// video pays out after its pop-up has closed); reads the cached store, writes only on change.
    /// </summary>
    protected override void Update()
    {
        if (StoreManager.Instance is { } wallet && wallet.GetTotalCash() != shownCash)
        {
            updateTotalCoinsText();
        }
    }

    public void OpenScreen(string screen)
    {
        if (screen == LastMenu)
        {
            return;
        }
        ButtonClickMusic();
        UltimatePluginManager.Instance?.KorvoAnalyticsScreenVisit(screen + "Screen");
        foreach (var element in MenuScreens)
        {
            if (!EngineObject.IsAlive(element) || element.name != screen)
            {
                continue;
            }
            // Must come before the screens are hidden, since it finds the screen being left by its
            // active flag.
            RememberFocus();
            DisablAllScreens();
            if (screen == MainMenu)
            {
                // The main menu is the root: dropping the history leaves it as the only entry, so
                // Back there asks about quitting.
                LastVisitScreens.Clear();
            }
            if (screen == LevelSelection)
            {
                if (LastVisitScreens.Count == 0)
                {
                    // When the scene opens straight on the level screen there is no history, so
                    // the main menu is put beneath it: the list becomes [MainMenu, LevelSelection]
                    // and Back has somewhere to go.
                    LastVisitScreens.Add(MainMenu);
                }
                RefreshGrid();
            }
            LastMenu = screen;
            LastVisitScreens.Add(screen);
            element.SetActive(true);
        }
    }

    /// <summary>
    /// LastMenu is not changed here, so the same command can be given again. An unknown name still
    /// clicks and reports a visit, but does nothing more.
    /// </summary>
    public void OpenMenu(string Menu)
    {
        if (Menu == LastMenu)
        {
            return;
        }
        ButtonClickMusic();
        UltimatePluginManager.Instance?.KorvoAnalyticsScreenVisit(Menu + "Screen");
        switch (Menu)
        {
            case "RateUs":
                Application.OpenURL(GameSettings.StorePage(Application.identifier));
                break;
            case "MoreGames":
                Application.OpenURL(GameSettings.Get(GameSettings.DeveloperPageUrl));
                break;
            case "QuitGamePanel":
                UltimatePluginManager.Instance?.ShowPauseMenuAd();
                ExitPanel?.SetActive(true);
                break;
            case "StartGame":
                if (!isLoadingStart && !SelectionIsLocked())
                {
                    isLoadingStart = true;
                    LoadingPanle?.SetActive(true);
                    DisablAllScreens();
                    StartCoroutine(LoadingLevel());
                }
                break;
        }
    }

    /// <summary>
    /// With [MainMenu, LevelSelection] the first press shows MainMenu and leaves one entry; the
    /// next press finds fewer than two and opens the quit panel instead.
    /// </summary>
    public void BackButtonPressed()
    {
        if (LastVisitScreens.Count < 2)
        {
            OpenMenu("QuitGamePanel");
            return;
        }
        var target = LastVisitScreens[^2];
        LastVisitScreens.RemoveAt(LastVisitScreens.Count - 1);
        // Otherwise the screen just left would still match LastMenu, and OpenScreen would refuse
        // to open it again.
        LastMenu = "";
        ButtonClickMusic();
        foreach (var element in MenuScreens)
        {
            if (!EngineObject.IsAlive(element) || element.name != target)
            {
                continue;
            }
            DisablAllScreens();
            element.SetActive(true);
            if (target == LevelSelection)
            {
                RefreshGrid();
            }
            // The saved control is used once, after its screen is active again, and is skipped if
            // it has been destroyed since.
            if (focusOnLeave.Remove(target, out var control) && EngineObject.IsAlive(control))
            {
                element.GetComponentInChildren<FocusGroup>()?.Focus(control);
            }
        }
    }

    /// <summary>
    /// Saves under the screen's name; a screen with no focus group or nothing focused keeps its
    /// earlier entry.
    /// </summary>
    private void RememberFocus()
    {
        foreach (var element in MenuScreens)
        {
            if (EngineObject.IsAlive(element) && element.activeSelf && element.GetComponentInChildren<FocusGroup>() is { Focused: { } control })
            {
                focusOnLeave[element.name] = control;
            }
        }
    }

    public void SelectAndLoadStoryMode() => SelectMode(0, thenStart: false);

    public void SelectAndLoadSurvivalMode() => SelectMode(1, thenStart: false);

    public void SelectAndLoadEndlessMode() => SelectMode(2, thenStart: true);

    /// <summary>
    /// The group is an index into TotalMissions; one past the end is logged and changes nothing.
    /// The selection is stored before anything opens, because OpenScreen redraws the grid from it
    /// and StartGame checks its lock.
    /// </summary>
    private void SelectMode(int group, bool thenStart)
    {
        var mm = MissionManager.Instance;
        if (mm is null || group >= mm.TotalMissions.Length)
        {
            Log.Error($"mission group {group} is not in the catalogue");
            return;
        }
        mm.SetSelectedMission(mm.TotalMissions[group].MissionName);
        if (thenStart)
        {
            OpenMenu("StartGame");
        }
        else
        {
            OpenScreen(LevelSelection);
        }
    }

    public void updateTotalCoinsText()
    {
        var cash = StoreManager.Instance?.GetTotalCash() ?? 0;
        // Recorded with the draw, so Update stays idle until the balance moves again. Without a
        // store the labels read 0.
        shownCash = cash;
        foreach (var label in TotalCoins)
        {
            if (EngineObject.IsAlive(label))
            {
                label.text = cash.ToString();
            }
        }
    }

    public void ButtonClickMusic() => SoundManager.PlayClick();

    public void ShowRewardVideos()
    {
        ButtonClickMusic();
        OpenPopUp(PopUp)?.SetPopUp("Free Cash", "WATCH VIDEO AD TO GET 200 FREE CASH", "WATCH AD", "WatchVideo", true);
    }

    /// <summary>A shown copy of a pop-up template under this controller's element, keeping the template's local layout.</summary>
    public GenericPopUp? OpenPopUp(GameObject? template)
    {
        // No template gives null, and so does a copy that carries no GenericPopUp, so callers
        // chain on the result with a null check.
        if (template is null)
        {
            return null;
        }
        var copy = Instantiate(template, transform);
        copy.SetActive(true);
        copy.transform.SetAsLastSibling();
        return copy.GetComponent<GenericPopUp>();
    }

    public void YesBtnPressed()
    {
        ButtonClickMusic();
        Application.Quit();
    }

    public void NoBtnPressed()
    {
        ButtonClickMusic();
        ExitPanel?.SetActive(false);
        Resources.UnloadUnusedAssets();
    }

    public void PrivacyPolicyURL() => Application.OpenURL(GameSettings.Get(GameSettings.PrivacyPolicyUrl));

    public void DisablAllScreens()
    {
        foreach (var element in MenuScreens)
        {
            if (EngineObject.IsAlive(element))
            {
                element.SetActive(false);
            }
        }
    }

    /// <summary>A locked level never starts, whatever path selected it.</summary>
    private static bool SelectionIsLocked()
    {
        if (MissionManager.Instance is not { } mm)
        {
            return false;
        }
        var group = mm.GetSelectedMission();
        // Both numbers are zero-based and the unlocked one is the highest open index: with 3,
        // indexes 0 to 3 may start, while index 4 is refused and logged as level 5.
        if (mm.SelectedLevel <= mm.GetunLockedLevels(group))
        {
            return false;
        }
        Log.Line($"level {mm.SelectedLevel + 1} of {group} is locked");
        return true;
    }

    /// <summary>
    /// Uses the stored selection, since a mode button may have changed the group while the grid was
    /// hidden.
    /// </summary>
    private void RefreshGrid()
    {
        if (ref_MissionSelectionUI is { } grid && MissionManager.Instance is { } mm)
        {
            grid.UpdateCurrentMissionUI(mm.GetSelectedMission());
        }
    }

    /// <summary>
    /// Asks for the loading ad, waits 0.2 seconds, starts the load and then copies its progress to
    /// the bar about five times a second until the load is done.
    /// </summary>
    private IEnumerator LoadingLevel()
    {
        AdsOnMissionStatus.LevelLoadingAd();
        yield return new WaitForSecondsRealtime(0.2f);
        var async = SceneManager.LoadSceneAsync("Gameplay");
        if (async is null)
        {
            // The build lacks the scene (already logged): back to the menu as it was.
            isLoadingStart = false;
            LoadingPanle?.SetActive(false);
            foreach (var element in MenuScreens)
            {
                if (EngineObject.IsAlive(element) && element.name == LastMenu)
                {
                    element.SetActive(true);
                }
            }
            yield break;
        }
        while (true)
        {
            if (async.isDone)
            {
                Resources.UnloadUnusedAssets();
                yield return null;
                yield break;
            }
            if (LoadingBar is not null)
            {
                LoadingBar.fillAmount = async.progress;
            }
            yield return new WaitForSecondsRealtime(0.2f);
        }
    }
}
