/*
 * Pins down which spheres a camera's frustum accepts, given a centre and a radius: for a
 * perspective camera at several headings, and for an orthographic one looking straight down. Each
 * test starts a new Runtime before it creates its camera.
 */
using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Tests;

[Collection("run")]
public class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, 0f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, 0f, false)]   // behind
    [InlineData(20f, 0f, 10f, 0.5f, 0f, false)]   // far to the right
    [InlineData(-10.5f, 0f, 10f, 1f, 0f, true)]   // pokes in at the left edge
    [InlineData(0f, 8f, 10f, 0.5f, 0f, false)]    // above the top edge
    [InlineData(0f, 0f, 600f, 1f, 0f, false)]     // beyond the far plane
    [InlineData(10f, 0f, 0f, 0.5f, 90f, true)]    // heading 90 faces +x
    [InlineData(0f, 0f, 10f, 0.5f, 90f, false)]
    public void PerspectiveCameraSeesWhatLiesInItsView(float x, float y, float z, float radius, float heading, bool seen)
    {
        Runtime.StartNew();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.rotation = Mathf.Yaw(heading);
        Assert.Equal(seen, new Frustum(cam, 16f / 9f).Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void TopDownViewSeesItsSquare()
    {
        Runtime.StartNew();
        var cam = new GameObject("map").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 10f;
        cam.transform.position = new Vector3(0f, 50f, 0f);
        cam.transform.rotation = Mathf.Euler(90f, 0f, 0f);
        var f = new Frustum(cam, 1f);
        // With size 10 and aspect 1 the view covers -10 to 10 in x and z. A sphere at z 12 with
        // radius 1 reaches only 11, and one at y 60 lies behind the camera at 50.
        Assert.True(f.Sees(new Vector3(9f, 0f, -9f), 0.5f));
        Assert.False(f.Sees(new Vector3(0f, 0f, 12f), 1f));
        Assert.False(f.Sees(new Vector3(0f, 60f, 0f), 1f));
    }
}
