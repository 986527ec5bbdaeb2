/*
 * Walks one object through its whole life in a single test: built with a scene, started on the
 * first frame, running a timed routine, then destroyed by a scene switch. Probe notes each message
 * in Calls, and the test compares that list after each group of frames.
 */
using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

[Collection("run")]
public class SmokeTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Calls = new();

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void Update() => Calls.Add("Update");

        public IEnumerator Waits()
        {
            Calls.Add("r0");
            yield return new WaitForSeconds(1f);
            Calls.Add("r1");
        }
    }

    [Fact]
    public void LifecycleRoutinesAndSceneSwitch()
    {
        Probe? probe = null;
        using var host = Host.Start(rt =>
        {
            rt.Scenes.Register("A", b => b.Step(() => probe = new GameObject("p").AddComponent<Probe>()));
            rt.Scenes.Register("B", b => b.Step(() => new GameObject("q")));
        }, "A");
        Assert.NotNull(probe);
        // Awake and OnEnable belong to the load, while Start waits for the first stepped frame and
        // comes just before Update.
        Assert.Equal(["Awake", "OnEnable"], probe!.Calls);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], probe.Calls);
        probe.StartCoroutine(probe.Waits());
        // StartCoroutine runs the routine up to its first yield right away, without a frame.
        Assert.Equal("r0", probe.Calls[^1]);
        Time.timeScale = 0f;
        // WaitForSeconds counts scaled time, so 120 frames at scale zero bring the wait no nearer
        // to its end.
        host.Step(120);
        Assert.DoesNotContain("r1", probe.Calls);
        Time.timeScale = 1f;
        // At 60 frames a second the one-second wait needs 60 frames, and this gives one more.
        host.Step(61);
        Assert.Contains("r1", probe.Calls);
        SceneManager.LoadScene("B");
        // The load is only requested here, so the old object lives until the next frame has run.
        Assert.False(probe.IsDestroyed);
        host.Step();
        Assert.True(probe.IsDestroyed);
        Assert.NotNull(GameObject.Find("q"));
    }
}
