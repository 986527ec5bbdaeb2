using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.FrontEnd;

/// <summary>Three buttons that load other scenes directly, one of them behind a loading bar.</summary>
public sealed class MissionSelection : Behaviour
{
    public GameObject? loadingPanel;

    public Slider? LoadingBar;

    public void LoadSurvivalMode()
    {
        SoundManager.PlayClick();
        loadingPanel?.SetActive(true);
        var load = SceneManager.LoadSceneAsync("ArabicScene");
        if (load is null)
        {
            // Not in the build (already logged): the current scene stays.
            loadingPanel?.SetActive(false);
            return;
        }
        StartCoroutine(Follow(load));
    }

    private IEnumerator Follow(AsyncOperation load)
    {
        while (!load.isDone)
        {
            if (LoadingBar is not null)
            {
                LoadingBar.value = load.progress;
            }
            yield return null;
        }
        yield return null;
    }

    public void LoadLevelMode()
    {
        SoundManager.PlayClick();
        SceneManager.LoadScene("LevelSelection");
    }

    public void BackClicked()
    {
        SoundManager.PlayClick();
        SceneManager.LoadScene("MainMenuUI");
    }
}
