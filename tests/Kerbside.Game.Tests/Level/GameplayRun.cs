/*
 * Starts the gameplay scene headless at a chosen level and gives tests short ways to look at it
 * and act on it. The constructor installs the services, registers the scenes and steps once, so a
 * test begins on the level's briefing. Actions go in by placing the character, pressing a button
 * directly or installing an input source for some steps; results are read through the scene paths,
 * the HUD and the log. Disposing the run disposes its host.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Tests.Level;

/// <summary>A run of the real "Gameplay" scene on the manual clock, started at a level as <c>--level</c> does.</summary>
internal sealed class GameplayRun : IDisposable
{
    public GameplayRun(int level, string? group = null, IReadOnlyList<LevelSection>? sections = null, MemoryPreferenceStore? store = null)
    {
        Log = new LogCapture();
        Host = Host.Start(rt =>
        {
            // Added before the installs and the scene build, so that what they log is captured
            // too.
            Engine.Core.Log.AddSink(Log);
            rt.SetService(new RunOptions { Headless = true }.With(new LaunchOptions { Level = level, Group = group }));
            Prefs.Install(rt, store ?? new MemoryPreferenceStore());
            GameActions.Install(rt);
            UiModule.Install(rt);
            GameplayScene.Register(rt, sections ?? LevelLibrary.Sections);
            // A menu of one object is enough for tests that only check, by the active scene's
            // name, that the run left the level.
            rt.Scenes.Register(GameController.MenuScene, b => b.Step(() => new GameObject("MenuStandIn")));
        }, GameplayScene.Name);
        Host.Step();
    }

    public Host Host { get; }

    public LogCapture Log { get; }

    public UIHandler Hud => UIHandler.instance!;

    /// <summary>
    /// Inactive objects are searched as well, because the get-in sequence ends by switching the
    /// character off.
    /// </summary>
    public GameObject Character => Object("ThirdPersonComponent", activeOnly: false);

    public GetInVehicle GetIn => Character.GetComponent<GetInVehicle>()!;

    public GameObject Object(string path, bool activeOnly = true) =>
        ScenePaths.FindAll(path, activeOnly).FirstOrDefault() ?? throw new InvalidOperationException($"no object {path}");

    public bool Shown(string path) => ScenePaths.FindAll(path, activeOnly: true).Count > 0;

    /// <summary>
    /// A section is recognised by its active LevelManager, whose parent is the section object.
    /// </summary>
    public List<GameObject> ActiveSections() =>
        ScenePaths.FindAll("LevelManager", activeOnly: true).Select(m => m.transform.parent!.gameObject).ToList();

    /// <summary>Puts the character down at a ground point, body and transform together.</summary>
    public void Place(Vector2 point)
    {
        Character.transform.position = Ground.ToWorld(point);
        Host.Step();
    }

    public void Click(string path)
    {
        var go = Object(path);
        Assert.True(HudKeys.Press(go.GetComponent<Button>()), $"{path} cannot be pressed");
    }

    public void Key(Key key)
    {
        // TapOnce sends the key down at its first poll and the key up at its second, hence the two
        // steps.
        Host.Input = new TapOnce(key);
        Host.Step(2);
        Host.Input = null;
    }

    /// <summary>Holds a key down for seconds of game time, then lets it go.</summary>
    public void Hold(Key key, double seconds)
    {
        Host.Input = new Held(key);
        Host.StepSeconds(seconds);
        // Held never sends a key up, so the release needs its own source; otherwise the key would
        // stay down after the hold.
        Host.Input = new TapOnce(key, upOnly: true);
        Host.Step(1);
        Host.Input = null;
    }

    public void Dispose() => Host.Dispose();

    private sealed class Held(Key key) : IInputSource
    {
        private bool down;

        public void Poll(InputState state)
        {
            if (!down)
            {
                down = true;
                state.Apply(new InputEvent(InputEventKind.KeyDown, key));
            }
        }
    }

    private sealed class TapOnce(Key key, bool upOnly = false) : IInputSource
    {
        /// <summary>
        /// The index of the next event: 0 sends the key down, 1 the key up, and from 2 on nothing
        /// is sent. Starting at 1 therefore sends the release alone.
        /// </summary>
        private int frame = upOnly ? 1 : 0;

        public void Poll(InputState state)
        {
            if (frame < 2)
            {
                state.Apply(new InputEvent(frame++ == 0 ? InputEventKind.KeyDown : InputEventKind.KeyUp, key));
            }
        }
    }
}
