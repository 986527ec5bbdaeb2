using System.Collections;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// The heads-up display and referee of a level: control scheme, briefing, countdown, pause,
/// the complete / fail / revive outcomes and leaving the level. The only component that
/// changes the time scale. Outcome entry points may be called any number of times: the
/// outcome flags let only the first that counts start its sequence.
/// </summary>
public sealed class UIHandler : Behaviour, IAdsHud
{
    public const string TouchScreen = "TouchScreen";
    public const string SteeringWheel = "SteeringWheel";
    public const string ReviveReward = "Revive";

    public static UIHandler? instance;

    private static float time;

    public GameObject? Complete;
    public GameObject? Fail;
    public GameObject? Pause;
    public GameObject? GuideLinePanel;
    public Text? _guideLine;
    public Button? steering;
    public Button? accelometer;
    public Text? timerVal;
    public Image? LoadingBar;
    public GameObject? LoadingPanel;
    public Image? beforeFail;

    /// <summary>Shows on the complete panel the cash the completed level paid.</summary>
    public Text? RewardText;

    public bool isGameFail;
    public bool isGameComplete;

    private bool timeCheck;
    /// <summary>How long the revive offer waits for the player, in real seconds.</summary>
    public const float ReviveOfferSeconds = 6f;

    private bool isWatchVideoClicked;

    static UIHandler() => RunStatics.Register(static () =>
    {
        instance = null;
        time = 0f;
    });

    /// <summary>Remaining time of the level in seconds.</summary>
    public static float RemainingTime => time;

    /// <summary>The countdown is running.</summary>
    public bool IsCounting => timeCheck;

    /// <summary>The ad networks' callbacks reach this HUD only while it is the live one of the loaded scene.</summary>
    bool IAdsHud.IsLive => instance == this && IsAlive(this) && gameObject.activeInHierarchy;

    protected override void Awake()
    {
        instance = this;
        AdsGameLinks.Hud = this;
        if (!Prefs.HasKey(PrefKeys.Controls))
        {
            Prefs.SetString(PrefKeys.Controls, TouchScreen);
            ApplyScheme(steeringWheel: false);
            Log.Line("first Time");
            return;
        }
        var stored = Prefs.GetString(PrefKeys.Controls);
        Log.Line(stored);
        if (stored == TouchScreen)
        {
            ApplyScheme(steeringWheel: false);
        }
        else if (stored == SteeringWheel)
        {
            ApplyScheme(steeringWheel: true);
        }
    }

    protected override void Start()
    {
        timeCheck = false;
        var level = LevelManager.instance;
        time = level?.timeForLevel ?? 0f;
        CountdownTexts.Prepare(time);
        timerVal?.text = time.ToString(CultureInfo.InvariantCulture);
        _guideLine?.text = level?.GuideLines ?? "";
        GuideLinePanel?.SetActive(true);
    }

    protected override void Update()
    {
        if (!timeCheck)
        {
            return;
        }
        if (time <= 0f)
        {
            timeCheck = false;
            Func_Fail();
            return;
        }
        time -= Time.deltaTime;
        timerVal?.text = TimeFormat(MathF.Max(0f, time));
    }

    /// <summary>Minutes and seconds, each at least two digits: 75.9 reads 01:15.</summary>
    public static string TimeFormat(float seconds) => CountdownTexts.For(seconds);

    public void OnSteerButton()
    {
        Prefs.SetString(PrefKeys.Controls, SteeringWheel);
        ApplyScheme(steeringWheel: true);
        Log.Line(Prefs.GetString(PrefKeys.Controls));
    }

    public void OnTouchScreenButton()
    {
        Prefs.SetString(PrefKeys.Controls, TouchScreen);
        ApplyScheme(steeringWheel: false);
        Log.Line(Prefs.GetString(PrefKeys.Controls));
    }

    private void ApplyScheme(bool steeringWheel)
    {
        ControlScheme.Apply(steeringWheel);
        steering?.gameObject.SetActive(!steeringWheel);
        accelometer?.gameObject.SetActive(steeringWheel);
    }

    /// <summary>The briefing's start button: the countdown begins.</summary>
    public void LetsStart()
    {
        timeCheck = true;
        Time.timeScale = 1f;
        GuideLinePanel?.SetActive(false);
    }

    public void OnPause()
    {
        Pause?.SetActive(true);
        UltimatePluginManager.Instance?.ShowPauseMenuAd();
        Time.timeScale = 0f;
    }

    public void OnResume()
    {
        Pause?.SetActive(false);
        Time.timeScale = 1f;
    }

    public void Func_Complete()
    {
        if (isGameComplete || isGameFail)
        {
            return;
        }
        isGameComplete = true;
        StartCoroutine(Completing());
    }

    private IEnumerator Completing()
    {
        yield return new WaitForSeconds(1f);
        Complete?.SetActive(true);
        SoundController.Instance?.PlayMissionCompleteSound();
        var missions = MissionManager.Instance;
        var completed = missions?.SelectedLevel ?? 0;
        PayReward(missions, completed);
        missions?.SetNextLevel();
        yield return new WaitForSeconds(1f);
        AdsOnMissionStatus.AdOnMissionComplete(completed);
        if (UltimatePluginManager.Instance is { } ads)
        {
            ads.KorvoAnalytics_LevelComplete(MissionManager.Instance?.SelectedLevel ?? completed);
        }
    }

    /// <summary>
    /// The mission panel promised the level's reward: it is paid once, with the complete panel
    /// (the outcome flag lets this sequence run once per level), and shown there.
    /// </summary>
    private void PayReward(MissionManager? missions, int completed)
    {
        var reward = missions?.GetReward(missions.GetSelectedMission(), completed) ?? 0;
        if (reward > 0)
        {
            Shop.StoreManager.Instance?.addCash(reward);
        }
        if (RewardText is not null)
        {
            RewardText.text = "+" + reward.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Func_Fail()
    {
        if (isWatchVideoClicked || isGameComplete || isGameFail)
        {
            return;
        }
        StartFailing();
    }

    private void StartFailing()
    {
        Log.Line("mission failed");
        isGameFail = true;
        StartCoroutine(Failing());
    }

    private IEnumerator Failing()
    {
        yield return new WaitForSeconds(0.5f);
        Fail?.SetActive(true);
        yield return new WaitForSeconds(1f);
        var level = MissionManager.Instance?.SelectedLevel ?? 0;
        AdsOnMissionStatus.AdOnMissionFailed(level);
        if (UltimatePluginManager.Instance is { } ads)
        {
            ads.KorvoAnalytics_LevelFailed(level);
        }
    }

    /// <summary>The vehicle is wrecked: freeze the world and offer a revive for six real seconds.</summary>
    public void Func_RewardedVideo()
    {
        if (isGameComplete || isGameFail)
        {
            return;
        }
        StopAllCoroutines();
        StartCoroutine(ReviveOffer());
    }

    private IEnumerator ReviveOffer()
    {
        Time.timeScale = 0f;
        isWatchVideoClicked = false;
        beforeFail?.gameObject.SetActive(true);
        yield return new WaitForSecondsRealtime(ReviveOfferSeconds);
        beforeFail?.gameObject.SetActive(false);
        Time.timeScale = 1f;
        Func_Fail();
    }

    /// <summary>The watch-video button of the revive offer.</summary>
    public void Reward()
    {
        if (UltimatePluginManager.Instance is not { } ads || !ads.isAnyRewardedVideoAvailable(ReviveReward))
        {
            return;
        }
        isWatchVideoClicked = true;
        beforeFail?.gameObject.SetActive(false);
        StopAllCoroutines();
    }

    /// <summary>The revive video was watched to the end: play goes on with the car repaired.</summary>
    public void CallBackAfterVideo()
    {
        // The revive is spent: from here on the countdown and the bystander end the level again,
        // instead of a revived player playing on with unlimited time.
        isWatchVideoClicked = false;
        StopAllCoroutines();
        Time.timeScale = 1f;
        CollisionHandler._instance?.ResetDamage();
        beforeFail?.gameObject.SetActive(false);
    }

    /// <summary>The revive video failed, was skipped or closed early.</summary>
    public void Func_FailIfVideoFailedToComplete()
    {
        Time.timeScale = 1f;
        // Once the outcome is decided its own sequence must run to its panel; stopping it
        // would leave the player on a frozen level with no way out.
        if (isGameComplete || isGameFail)
        {
            return;
        }
        StopAllCoroutines();
        StartFailing();
    }

    public void Home() => Leave("MainMenu", "MainMenuUI");

    public void LoadNextLevel() => Leave("LevelSelection", "MainMenuUI");

    public void Restart() => Leave(null, "Gameplay");

    private void Leave(string? menu, string scene)
    {
        Time.timeScale = 1f;
        if (menu is not null && MissionManager.Instance is { } missions)
        {
            missions.CurrentMenu = menu;
        }
        StartCoroutine(LoadScene(scene));
    }

    public IEnumerator LoadScene(string sceneName)
    {
        LoadingPanel?.SetActive(true);
        if (LoadingBar is null)
        {
            SceneManager.LoadScene(sceneName);
            yield return new WaitForSecondsRealtime(0.1f);
            Resources.UnloadUnusedAssets();
            yield break;
        }
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (op is not null && !op.isDone)
        {
            LoadingBar.fillAmount = op.progress;
            yield return new WaitForSecondsRealtime(0.2f);
        }
        Resources.UnloadUnusedAssets();
    }
}
