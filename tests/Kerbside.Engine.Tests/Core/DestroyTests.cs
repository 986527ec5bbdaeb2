/*
 * Checks when destroyed objects and components really leave, and what can still be seen of them in
 * between. A destroy request marks its target at once, but the OnDisable and OnDestroy messages
 * and the IsDestroyed flag follow at the end of the frame, so the tests look both before and after
 * a host step. Recorders share one journal per test, which gives the order of messages across
 * objects.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

[Collection("run")]
public class DestroyTests
{
    private readonly List<string> journal = new();

    [Fact]
    public void An_object_goes_with_its_subtree_at_the_end_of_the_frame()
    {
        using var host = Host.Start();
        var parent = journal.Recorded("parent");
        var child = journal.Recorded("child", parent: parent.transform);
        host.Step();
        // Drops the creation messages and the first frame, so that the comparison below starts
        // with the frame of the destruction.
        journal.Clear();
        parent.On["Update"] = self => EngineObject.Destroy(self.gameObject);
        host.Step();
        // Destroyed during Update: the rest of the frame still runs, then both leave.
        Assert.Equal(["parent:Update", "child:Update", "parent:LateUpdate", "child:LateUpdate",
            "parent:OnDisable", "child:OnDisable", "parent:OnDestroy", "child:OnDestroy"],
            journal.Where(j => !j.EndsWith(":FixedUpdate", StringComparison.Ordinal)));
        Assert.True(parent.IsDestroyed);
        Assert.True(child.gameObject.IsDestroyed);
        Assert.False(EngineObject.IsAlive(child));
        Assert.Null(GameObject.Find("child"));
        Assert.Empty(SceneManager.GetActiveScene().Roots);
        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void A_destroy_request_is_visible_at_once_to_the_alive_test_and_lookups()
    {
        using var host = Host.Start();
        var r = journal.Recorded("r");
        EngineObject.Destroy(r.gameObject);
        // IsDestroyed turns true only when the object has left, while IsAlive already answers
        // false once the request is made.
        Assert.False(r.IsDestroyed);
        Assert.False(EngineObject.IsAlive(r.gameObject));
        // A component goes with its object, so a stored manager reference reads as gone at once.
        Assert.False(EngineObject.IsAlive(r));
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        host.Step();
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        using var host = Host.Start();
        var r = journal.Recorded("r");
        // Added directly and not through Recorded, this one keeps its own journal list, so the
        // r:OnDestroy entry found below can only come from the first component.
        var other = r.gameObject.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        host.Step();
        Assert.True(r.IsDestroyed);
        Assert.False(r.gameObject.IsDestroyed);
        Assert.Same(other, r.gameObject.GetComponent<Recorder>());
        Assert.Contains("r:OnDestroy", journal);
    }

    [Fact]
    public void What_on_destroy_destroys_goes_in_the_same_frame_and_a_second_request_is_ignored()
    {
        using var host = Host.Start();
        var second = journal.Recorded("second");
        // The hook runs while first is already being destroyed: it asks again for its own object,
        // which must not send OnDestroy twice, and for one nobody had asked for yet, which must
        // still go in this same step.
        journal.Recorded("first", setup: x => x.On["OnDestroy"] = self =>
        {
            EngineObject.Destroy(self.gameObject);
            EngineObject.Destroy(second.gameObject);
        });
        EngineObject.Destroy(GameObject.Find("first"));
        host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Equal(1, journal.Count(j => j == "first:OnDestroy"));
        Assert.Equal(1, journal.Count(j => j == "second:OnDestroy"));
    }

    [Fact]
    public void A_delayed_destroy_waits_for_game_time()
    {
        using var host = Host.Start();
        var r = journal.Recorded("r");
        EngineObject.Destroy(r.gameObject, 0.5f);
        // 0.45 s is just short of the 0.5 s delay; another 0.1 s makes 0.55 s and passes it.
        host.StepSeconds(0.45);
        Assert.False(r.IsDestroyed);
        host.StepSeconds(0.1);
        Assert.True(r.IsDestroyed);
    }
}
