/*
 * Checks the arithmetic between local and world poses, and how the active state follows the
 * parent. Numbers are compared through Near, while activation is read from the journal of messages
 * that a recorder writes. No frames are stepped: poses and activation must be right as soon as a
 * setter returns.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

[Collection("run")]
public class TransformTests
{
    /// <summary>
    /// Rotation leaves small float errors, so points count as equal when they are less than 0.0001
    /// apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_convert_through_a_turned_scaled_parent()
    {
        using var host = Host.Start();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Mathf.Yaw(90f); // faces +x
        parent.localScale = new Vector3(2, 2, 2);
        Near(Vector3.UnitX, parent.forward);

        var child = new GameObject("child").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0), then moved by the parent's
        // 10 to give (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));

        child.position = new Vector3(10, 4, 0);
        // The world offset from the parent is (0, 4, 0), and dividing by the scale of 2 gives (0,
        // 2, 0). The turn about the vertical axis does not affect it.
        Near(new Vector3(0, 2, 0), child.localPosition);

        // Re-parenting with the world pose kept leaves the child where it was.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(10, 4, 0), child.position);
        // The child's own scale was 1 under a parent of 2, so keeping its world size makes the
        // local scale 2.
        Near(new Vector3(2, 2, 2), child.localScale);
        Near(Vector3.UnitX, child.forward);
    }

    [Fact]
    public void Parenting_under_an_inactive_object_deactivates_and_back_reactivates()
    {
        using var host = Host.Start();
        var journal = new List<string>();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var r = journal.Recorded("r");
        r.transform.SetParent(hidden.transform);
        Assert.False(r.gameObject.activeInHierarchy);
        r.transform.SetParent(null);
        // Moving under a hidden parent and out again disables and enables the object, but Awake
        // happens once in its life.
        Assert.Equal(["r:Awake", "r:OnEnable", "r:OnDisable", "r:OnEnable"], journal);
        // A transform cannot be its own parent, since walking up the tree would never end.
        Assert.Throws<InvalidOperationException>(() => hidden.transform.SetParent(hidden.transform));
    }
}
