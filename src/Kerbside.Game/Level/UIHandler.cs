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

    /// <summary>The briefing's heading: the level's number and title.</summary>
    public Text? LevelTitle;

    /// <summary>The complete panel's message, level time, hits and stars.</summary>
    public Text? ResultMessage;
    public Text? LevelTimeText;
    public Text? HitsText;
    public ResultStars? ResultStars;

    /// <summary>The fail panel's message: why the level failed.</summary>
    public Text? FailMessage;

    public bool isGameFail;
    public bool isGameComplete;

    private bool timeCheck;
    /// <summary>How long the revive offer waits for the player, in real seconds.</summary>
    public const float ReviveOfferSeconds = 6f;

    private bool isWatchVideoClicked;

    private int hits;
    private bool revived;
    private bool offerShown;
    private int stars;
    private float usedSeconds;
    private FailReason failReason;

    static UIHandler() => RunStatics.Register(static () =>
    {
        instance = null;
        time = 0f;
    });

    /// <summary>Remaining time of the level in seconds.</summary>
    public static float RemainingTime => time;

    /// <summary>The countdown is running.</summary>
    public bool IsCounting => timeCheck;

    /// <summary>Counted hits of the player's cars in this level.</summary>
    public int Hits => hits;

    /// <summary>A revive video was watched to the end in this level.</summary>
    public bool Revived => revived;

    /// <summary>Stars the completed level earned; 0 before completion.</summary>
    public int Stars => stars;

    /// <summary>Seconds of the countdown used when the level was completed.</summary>
    public float UsedSeconds => usedSeconds;

    /// <summary>Why the level failed; <see cref="FailReason.None"/> while it has not.</summary>
    public FailReason LastFailReason => failReason;

    /// <summary>The revive offer is waiting for the player's answer.</summary>
    public bool IsReviveOffered => offerShown;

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
        LevelTitle?.text = BriefingTitle(MissionManager.Instance?.SelectedLevel ?? 0, level?.Title ?? "");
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
            Func_Fail(FailReason.TimeRanOut);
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

    public void OnPause() => ShowPause(askForAd: true);

    private void ShowPause(bool askForAd)
    {
        Pause?.SetActive(true);
        if (askForAd && !Replay.TapePlayer.IsReplaying)
        {
            UltimatePluginManager.Instance?.ShowPauseMenuAd();
        }
        Time.timeScale = 0f;
    }

    /// <summary>
    /// A player who switches away mid-level finds the game paused on return, and resumes when
    /// ready. No pause-menu ad is asked for: the player did not choose to pause, and an ad
    /// would be shown to nobody.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        // Only a running level: the briefing waits anyway, an outcome is decided, and the
        // revive offer (time scale 0) runs on real time by design.
        if (hasFocus || !timeCheck || isGameComplete || isGameFail || Time.timeScale == 0f)
        {
            return;
        }
        Log.Line("paused: the window lost focus");
        ShowPause(askForAd: false);
    }

    public void OnResume()
    {
        Pause?.SetActive(false);
        Time.timeScale = 1f;
    }

    /// <summary>"LEVEL 4: Backing In" for level index 3; the number alone when the level has no title.</summary>
    public static string BriefingTitle(int level, string title)
    {
        var number = "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture);
        return title.Length == 0 ? number : number + ": " + title;
    }

    /// <summary>A counted hit of the player's car (the damage counter reports each one).</summary>
    public void CountHit()
    {
        if (!isGameComplete && !isGameFail)
        {
            hits++;
        }
    }

    public void Func_Complete()
    {
        if (isGameComplete || isGameFail)
        {
            return;
        }
        isGameComplete = true;
        // As on a fail, the timer keeps the time the park took, instead of running on under the panel.
        timeCheck = false;
        var limit = LevelManager.instance?.timeForLevel ?? 0f;
        usedSeconds = Math.Clamp(limit - time, 0f, limit);
        stars = StarRule.Stars(hits, usedSeconds, limit, revived);
        // The result is the player's from the moment the park is final: a Home or Restart from
        // the pause menu before the panel shows must not lose the unlock, the stars or the reward.
        var missions = MissionManager.Instance;
        var completed = missions?.SelectedLevel ?? 0;
        // A replay shows the run again; it has already paid and been saved.
        if (!Replay.TapePlayer.IsReplaying)
        {
            StarRule.SaveBest(completed, stars);
            PayReward(missions, completed);
            missions?.SetNextLevel();
        }
        else
        {
            ShowReward(missions, completed);
            // NEXT leads on from the replayed level as it did after the run; the unlock is already saved.
            if (missions is not null && missions.SelectedLevel < missions.GetunLockedLevels(missions.GetSelectedMission()))
            {
                missions.SelectedLevel++;
            }
        }
        StartCoroutine(Completing(completed));
    }

    /// <summary>The complete panel's message: the perfect park is only the three-star one without a revive.</summary>
    public static string CompleteMessage(int stars, bool revived) => revived
        ? "Parked, with a repair on the way."
        : stars >= StarRule.MaxStars ? "Parked to perfection!"
        : stars == 2 ? "Nicely parked!"
        : "Parked. Fewer knocks and a quicker park earn more stars.";

    public static string FailText(FailReason reason) => reason switch
    {
        FailReason.TimeRanOut => "Time ran out.",
        FailReason.Wrecked => "Your car was wrecked.",
        FailReason.BystanderHit => "You hit the parker.",
        _ => "Better luck next time.",
    };

    private void ShowResult()
    {
        ResultMessage?.text = CompleteMessage(stars, revived);
        LevelTimeText?.text = "TIME " + TimeFormat(usedSeconds);
        HitsText?.text = "HITS " + hits.ToString(CultureInfo.InvariantCulture);
        // A replay comes back to the panel as the player left it, the stars already in.
        ResultStars?.Show(stars, grow: !Replay.TapePlayer.IsReplaying);
    }

    private IEnumerator Completing(int completed)
    {
        yield return new WaitForSeconds(1f);
        Complete?.SetActive(true);
        SoundController.Instance?.PlayMissionCompleteSound();
        ShowResult();
        yield return new WaitForSeconds(1f);
        if (Replay.TapePlayer.IsReplaying)
        {
            yield break;
        }
        AdsOnMissionStatus.AdOnMissionComplete(completed);
        if (UltimatePluginManager.Instance is { } ads)
        {
            ads.KorvoAnalytics_LevelComplete(MissionManager.Instance?.SelectedLevel ?? completed);
        }
    }

    /// <summary>
    /// The mission panel promised the level's reward: it is paid once, when the park is final
    /// (the outcome flag lets this run once per level), and shown on the complete panel.
    /// </summary>
    private void PayReward(MissionManager? missions, int completed)
    {
        var reward = ShowReward(missions, completed);
        if (reward > 0)
        {
            Shop.StoreManager.Instance?.addCash(reward);
        }
    }

    private int ShowReward(MissionManager? missions, int completed)
    {
        var reward = missions?.GetReward(missions.GetSelectedMission(), completed) ?? 0;
        if (RewardText is not null)
        {
            RewardText.text = "+" + reward.ToString(CultureInfo.InvariantCulture);
        }
        return reward;
    }

    public void Func_Fail() => Func_Fail(FailReason.None);

    /// <summary>Fails the level for a reason the fail panel gives.</summary>
    public void Func_Fail(FailReason reason)
    {
        if (isWatchVideoClicked || isGameComplete || isGameFail)
        {
            return;
        }
        StartFailing(reason);
    }

    private void StartFailing(FailReason reason)
    {
        Log.Line("mission failed");
        isGameFail = true;
        failReason = reason;
        // The timer keeps the time the level ended with, instead of running on to 00:00 under the panel.
        timeCheck = false;
        FailMessage?.text = FailText(reason);
        StartCoroutine(Failing());
    }

    private IEnumerator Failing()
    {
        yield return new WaitForSeconds(0.5f);
        Fail?.SetActive(true);
        yield return new WaitForSeconds(1f);
        if (Replay.TapePlayer.IsReplaying)
        {
            yield break;
        }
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
        offerShown = true;
        beforeFail?.gameObject.SetActive(true);
        yield return new WaitForSecondsRealtime(ReviveOfferSeconds);
        EndOffer();
    }

    private void EndOffer()
    {
        offerShown = false;
        beforeFail?.gameObject.SetActive(false);
        Time.timeScale = 1f;
        Func_Fail(FailReason.Wrecked);
    }

    /// <summary>The revive offer's "No thanks": the same end as letting the offer run out, at once.</summary>
    public void DeclineRevive()
    {
        if (!offerShown || isWatchVideoClicked)
        {
            return;
        }
        StopAllCoroutines();
        EndOffer();
    }

    /// <summary>The watch-video button of the revive offer.</summary>
    public void Reward()
    {
        if (UltimatePluginManager.Instance is not { } ads || !ads.isAnyRewardedVideoAvailable(ReviveReward))
        {
            return;
        }
        isWatchVideoClicked = true;
        offerShown = false;
        beforeFail?.gameObject.SetActive(false);
        StopAllCoroutines();
    }

    /// <summary>The revive video was watched to the end: play goes on with the car repaired.</summary>
    public void CallBackAfterVideo()
    {
        // The revive is spent: from here on the countdown and the bystander end the level again,
        // instead of a revived player playing on with unlimited time.
        isWatchVideoClicked = false;
        offerShown = false;
        revived = true;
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
        offerShown = false;
        StartFailing(FailReason.Wrecked);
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
