using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Core;
using Kerbside.Game.Level;

namespace Kerbside.Game.Tests.Level;

/// <summary>
/// A small scene with just the HUD, a level manager, the mission manager and a damage text:
/// enough to drive the outcome sequences and the damage counter on the manual clock.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    public HudFixture(int selectedLevel = 0, float timeForLevel = 90f, Action<IPreferenceStore>? prefs = null)
    {
        Log = new LogCapture();
        Host = Host.Start(rt =>
        {
            Engine.Core.Log.AddSink(Log);
            GameActions.Install(rt);
            var store = new MemoryPreferenceStore();
            prefs?.Invoke(store);
            Prefs.Install(rt, store);
            UiModule.Install(rt);
            rt.Scenes.Register("Fixture", b => b.Step(() => Build(selectedLevel, timeForLevel)));
        }, "Fixture");
        // Set once the manager's creation step (which reloads the saved progress) has run.
        Missions.SelectedLevel = selectedLevel;
        Host.Step();
    }

    public Host Host { get; }

    public LogCapture Log { get; }

    public UIHandler Hud { get; private set; } = null!;

    public MissionManager Missions { get; private set; } = null!;

    public CollisionHandler Damage { get; private set; } = null!;

    public Text DamageText { get; private set; } = null!;

    public float TimeScale => Time.timeScale;

    private void Build(int selectedLevel, float timeForLevel)
    {
        Missions = HudStandIn.Missions();
        HudStandIn.Section(timeForLevel, "Park the car.");

        var canvas = Ui.Canvas("Canvas").transform;
        T Widget<T>(string name)
            where T : Behaviour, new() => HudStandIn.Hidden(canvas, name).AddComponent<T>();

        Hud = HudStandIn.Handler(canvas);
        Hud._guideLine = Widget<Text>("GuideLine");
        Hud.timerVal = Widget<Text>("timerVal");
        Hud.timerVal.gameObject.SetActive(true);
        Hud.steering = Widget<Button>("OnSteerButton");
        Hud.accelometer = Widget<Button>("OnTouchScreenButton");
        Hud.beforeFail = Widget<Image>("beforeFail");
        DamageText = Widget<Text>("damage");

        var car = new GameObject("Car") { tag = CollisionHandler.PlayerTag };
        Damage = car.AddComponent<CollisionHandler>();
        Damage.damage = DamageText;
        Hud.gameObject.SetActive(true);
    }

    public bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;

    /// <summary>Runs frames for the seconds of real time (which is game time at scale 1).</summary>
    public void Run(double seconds) => Host.StepSeconds(seconds);

    public void Dispose() => Host.Dispose();
}
