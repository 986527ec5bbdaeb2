using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// Switches on the one level section of the selected level when the gameplay scene loads,
/// and starts the in-game music at its first frame. Level k of every mission group plays in
/// section k. A level without a section goes back to the menu.
/// </summary>
public sealed class GameController : Behaviour
{
    public const string MenuScene = "MainMenuUI";

    public static GameController? instance;

    public Transform[] Levels = [];
    public int levelNo;
    public bool LoadThisLevel;

    static GameController() => RunStatics.Register(static () => instance = null);

    protected override void Awake()
    {
        instance = this;
        levelNo = MissionManager.Instance?.SelectedLevel ?? 0;
        LevelLoader(levelNo);
    }

    protected override void Start() => SoundController.Instance?.PlayInGameMusic();

    /// <summary>Switches every section off, then the section of the level on.</summary>
    public void LevelLoader(int level)
    {
        foreach (var section in Levels)
        {
            section?.gameObject.SetActive(false);
        }
        if (level < 0 || level >= Levels.Length || Levels[level] is null)
        {
            Log.Line($"Level {level + 1} (index {level}) has no level section; back to the menu");
            SceneManager.LoadScene(MenuScene);
            return;
        }
        Levels[level].GetComponent<DeferredSection>()?.Fill();
        Levels[level].gameObject.SetActive(true);
    }
}
