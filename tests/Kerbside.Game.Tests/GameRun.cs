using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Game.Content;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests;

/// <summary>Starts runs of the game's components on a given store, as a fresh program start would.</summary>
internal static class GameRun
{
    /// <summary>A scene that holds the nine persistent managers and nothing else.</summary>
    public const string ManagerScene = "Managers";

    /// <summary>An empty scene to leave to.</summary>
    public const string OtherScene = "Other";

    public static Host Start(IPreferenceStore store, Action<Runtime>? setup = null, string? firstScene = null) =>
        Host.Start(rt =>
        {
            Debugger.IsRethrowing = true;
            Prefs.Install(rt, store);
            rt.Scenes.Register(ManagerScene, b => b.Step(() => PersistentManagers.Place(Catalogues.Default)));
            rt.Scenes.Register(OtherScene, _ => { });
            setup?.Invoke(rt);
        }, firstScene);

    /// <summary>Adds a component to a new object in the live scene, with its fields filled before its creation step runs.</summary>
    public static T Create<T>(Action<T>? fill = null, string? name = null)
        where T : Behaviour, new()
    {
        var go = new GameObject(name ?? typeof(T).Name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        fill?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>Loads a scene and runs the frame whose end carries the switch out.</summary>
    public static void Load(this Host host, string scene)
    {
        Assert.True(SceneManager.LoadScene(scene));
        host.Step();
    }
}
