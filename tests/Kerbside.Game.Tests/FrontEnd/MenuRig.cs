using System.Numerics;
using Kerbside.Engine.Ads;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Services;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Core;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.FrontEnd;

/// <summary>Pointer events for the next frame.</summary>
internal sealed class PointerInput : IInputSource
{
    private readonly Queue<InputEvent> pending = new();

    public void Add(InputEventKind kind, Vector2 at) => pending.Enqueue(new InputEvent(kind, Position: at));

    private readonly Queue<InputEvent> later = new();

    public void Key(Key key)
    {
        pending.Enqueue(new InputEvent(InputEventKind.KeyDown, key));
    }

    /// <summary>A key pressed in the next frame and let go in the one after.</summary>
    public void Tap(Key key)
    {
        pending.Enqueue(new InputEvent(InputEventKind.KeyDown, key));
        later.Enqueue(new InputEvent(InputEventKind.KeyUp, key));
    }

    public void Poll(InputState state)
    {
        while (pending.Count > 0)
        {
            state.Apply(pending.Dequeue());
        }
        while (later.Count > 0)
        {
            pending.Enqueue(later.Dequeue());
        }
    }
}

/// <summary>
/// A headless run of the real menu scene with an in-memory preference store and a stand-in
/// "Gameplay" scene; helpers click widgets by path through the real pointer routing.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public readonly LogCapture Log = new();
    public readonly RecordingLinkOpener Links = new();
    public readonly PointerInput Input = new();
    public readonly MemoryPreferenceStore Store;

    public MenuRig(MemoryPreferenceStore? store = null, bool buildGameplay = true, bool enter = true, AdSettings? ads = null, Catalogues? catalogues = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Host = Host.Start(rt =>
        {
            Prefs.Install(rt, Store);
            GameActions.Install(rt);
            AnalyticsService.KeepRecorded(rt);
            // No video becomes ready during a test unless it asks for one.
            rt.SetService(ads ?? new AdSettings { LoadDelay = 10_000, VideoSeconds = 3, CloseDelay = 2, Seed = 1 });
            UiModule.Install(rt);
            rt.SetService<ILinkOpener>(Links);
            rt.SetService(new ApplicationInfo("games.kerbside.parking"));
            MainMenuScene.Register(rt, catalogues ?? Catalogues.Default);
            if (buildGameplay)
            {
                // Several steps, so an asynchronous load takes a few frames.
                rt.Scenes.Register("Gameplay", b =>
                {
                    for (var i = 0; i < 4; i++)
                    {
                        b.Step(() => new GameObject("GameplayPart"));
                    }
                });
            }
        });
        Engine.Core.Log.AddSink(Log);
        Host.Input = Input;
        if (enter)
        {
            Enter();
        }
    }

    public Host Host { get; }

    public static MainUIController Controller => EngineObject.FindObjectOfType<MainUIController>()!;

    public static MissionManager Missions => MissionManager.Instance!;

    public IWidgetDriver Driver => Host.Runtime.GetService<IWidgetDriver>()!;

    public IReadOnlyList<AnalyticsEvent> Reports => ((AnalyticsService)AnalyticsService.Current).Recorded;

    public IEnumerable<string> Visits => Reports.Where(r => r.Name == "screen_visit").Select(r => (string)r.Parameters["screen_name"]);

    public void Enter()
    {
        Host.Runtime.Scenes.Load(MainMenuScene.Name);
        Host.Step(Settle);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Frames for entrance animations to finish (about a second).</summary>
    public const int Settle = 60;

    /// <summary>Clicks the widget at the path where a player's press would land, then lets entrances finish.</summary>
    public void Click(string path, int settle = Settle) => PointerClicks.Click(Host, Input.Add, path, settle);

    /// <summary>Drags from a widget's press point by a delta in screen pixels over a number of frames.</summary>
    public void Drag(string path, Vector2 by, int frames)
    {
        var at = Driver.PointerTarget(path);
        Input.Add(InputEventKind.PointerDown, at);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Input.Add(InputEventKind.PointerMove, at + (by * i / frames));
            Step();
        }
        Input.Add(InputEventKind.PointerUp, at + by);
        Step();
    }

    public static bool Active(string path) => ScenePaths.FindAll(path, activeOnly: true).Count == 1;

    public static T Find<T>(string path)
        where T : class => ScenePaths.FindAll(path, activeOnly: false).Single().GetComponent<T>()!;

    /// <summary>Replaces the click with a long silent clip so every click stays countable among the voices.</summary>
    public static void MakeClicksCountable() =>
        SoundController.Instance!.buttonClickClip = new AudioClip("click", 1000, new float[100_000]);

    public static int Voices => Runtime.Current.GetSystem<AudioMixer>().Voices.Count;

    public void Dispose() => Host.Dispose();
}
