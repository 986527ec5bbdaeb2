/*
 * Checks the minimap, compass and radar: where icons and markers land for a given position and
 * heading, and which of them are shown. Each test hosts an empty game, places objects by hand and
 * steps a frame so that the components update. The map and radar return positions as fractions of
 * their radius or range, with up meaning ahead, and the display components turn those into widget
 * offsets. The expected numbers follow from the distances chosen here.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Maps;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.Maps;

[Collection("run")]
public class MinimapTests
{
    [Fact]
    public void MapFollowsItsTargetHeadingUpAndPlacesOnlyShownIcons()
    {
        using var host = Host.Start();
        var player = new GameObject("Player");
        player.transform.position = new Vector3(10, 0, 10);
        // A yaw of 90 degrees faces the player along +x, so an error in rotating the map would
        // swap or flip the two icon positions below.
        player.transform.rotation = Mathf.Yaw(90f);
        var map = new GameObject("Minimap").AddComponent<Minimap>();
        map.viewRadius = 20f;
        map.SetTarget(player);
        var ahead = new GameObject("Ahead").AddComponent<MinimapIcon>();
        ahead.transform.position = new Vector3(20, 0, 10);
        var right = new GameObject("Right").AddComponent<MinimapIcon>();
        right.transform.position = new Vector3(10, 0, 0);
        var far = new GameObject("Far").AddComponent<MinimapIcon>();
        // Far beyond the view radius of 20, so this icon must be left out of the list.
        far.transform.position = new Vector3(500, 0, 0);
        host.Step();

        var cam = map.GetComponent<Camera>()!;
        Assert.Equal("minimap", cam.targetView);
        Assert.True(cam.orthographic);
        Assert.Equal(10f, map.transform.position.X, 3);
        // The camera must look almost straight down.
        Assert.True(map.transform.forward.Y < -0.99f);

        var seen = new List<(MinimapIcon Icon, Vector2 Position)>();
        // Fills the caller's list. The same list is passed again further down, so old entries have
        // to be cleared first or the hidden icon would still be found.
        map.VisibleIcons(seen);
        Assert.Equal(2, seen.Count);
        // Facing +x, a point further along x is straight up the map and -z is to the right.
        var a = seen.Single(s => s.Icon == ahead).Position;
        Assert.Equal(0f, a.X, 3);
        // 10 units ahead in a radius of 20 gives 0.5.
        Assert.Equal(0.5f, a.Y, 3);
        var r = seen.Single(s => s.Icon == right).Position;
        Assert.Equal(0.5f, r.X, 3);
        Assert.Equal(0f, r.Y, 3);

        // A hidden icon stays hidden across deactivation until shown.
        ahead.Hide();
        ahead.gameObject.SetActive(false);
        ahead.gameObject.SetActive(true);
        map.VisibleIcons(seen);
        Assert.DoesNotContain(seen, s => s.Icon == ahead);
        ahead.Show();
        map.VisibleIcons(seen);
        Assert.Contains(seen, s => s.Icon == ahead);

        // Following a new target moves the map at once.
        var car = new GameObject("Car");
        car.transform.position = new Vector3(-50, 0, 0);
        // There is no step before the assertions, so SetTarget itself has to move and turn the
        // map.
        map.SetTarget(car);
        Assert.Equal(-50f, map.transform.position.X, 3);
        Assert.Equal(0f, map.upHeading, 3);
    }

    [Fact]
    public void DisplayLaysShownIconsOverTheMapWidget()
    {
        // The UI module is installed here because the display needs widgets to be laid out and
        // updated.
        using var host = Host.Start(Kerbside.Engine.UI.UiModule.Install);
        var player = new GameObject("Player");
        var map = new GameObject("Minimap").AddComponent<Minimap>();
        map.viewRadius = 20f;
        map.SetTarget(player);
        var canvas = new GameObject("Canvas", new Kerbside.Engine.UI.RectTransform());
        canvas.AddComponent<Kerbside.Engine.UI.Canvas>();
        var panel = new GameObject("MapPanel", new Kerbside.Engine.UI.RectTransform());
        panel.transform.SetParent(canvas.transform, worldPositionStays: false);
        ((Kerbside.Engine.UI.RectTransform)panel.transform).sizeDelta = new Vector2(300, 300);
        var display = panel.AddComponent<MinimapDisplay>();
        display.map = map;
        var bay = new GameObject("Bay").AddComponent<MinimapIcon>();
        bay.transform.position = new Vector3(0, 0, 10);
        var hidden = new GameObject("Hidden").AddComponent<MinimapIcon>();
        // This icon sits at the origin, right on the player, so only Hide can keep it out of the
        // count.
        hidden.Hide();
        host.Step();

        Assert.Equal(1, display.shownCount);
        // The display creates its icon widgets as children of the panel, so the first child is the
        // one for the bay.
        var icon = (Kerbside.Engine.UI.RectTransform)panel.transform.GetChild(0);
        Assert.True(icon.gameObject.activeSelf);
        // 10 units of a 20 unit radius is 0.5, and half the 300 wide panel is 150, which gives 75
        // upwards.
        Assert.Equal(new Vector2(0, 75), icon.anchoredPosition);

        bay.Hide();
        host.Step();
        Assert.Equal(0, display.shownCount);
        // The widget is switched off, not removed: the reference taken earlier is still usable.
        Assert.False(icon.gameObject.activeSelf);
    }

    [Fact]
    public void CompassTurnsWithItsReferenceAndRadarMarkersGoWithTheirComponent()
    {
        using var host = Host.Start();
        var player = new GameObject("Player");
        var compass = new GameObject("Compass", new Kerbside.Engine.UI.RectTransform()).AddComponent<MinimapCompass>();
        compass.SetReference(player.transform);
        player.transform.rotation = Mathf.Yaw(45f);
        host.Step();
        Assert.Equal(45f, compass.heading, 3);
        // The dial turns by the heading itself, with the same sign: 45 degrees for a heading of
        // 45.
        Assert.Equal(45f, ((Kerbside.Engine.UI.RectTransform)compass.transform).rotationZ, 2);

        var bay = new GameObject("Bay");
        bay.transform.position = new Vector3(0, 0, 30);
        var marker = bay.AddComponent<RadarMarker>();
        var radar = new GameObject("Radar").AddComponent<RadarMap>();
        radar.center = player.transform;
        radar.range = 60f;
        var blips = new List<(RadarMarker Marker, Vector2 Position)>();
        radar.Blips(blips);
        var p = Assert.Single(blips).Position;
        // North at 30 m, seen from a heading of 45: ahead and to the left.
        Assert.True(p.X < 0f && p.Y > 0f);
        // 30 m in a range of 60 is 0.5. Turning changes only the direction, to roughly (-0.35,
        // 0.35), not the length.
        Assert.Equal(0.5f, p.Length(), 3);

        // Destroys only the component and leaves the Bay object alive. The step after it lets the
        // removal take effect before the checks.
        EngineObject.Destroy(marker);
        host.Step();
        radar.Blips(blips);
        Assert.Empty(blips);
        // The list of markers is static, so one left behind here would show up as an extra blip in
        // other tests.
        Assert.Empty(RadarMarker.All);
    }

    [Fact]
    public void RadarDisplayPutsAFarMarkerOnItsRimAndFollowsTheMapsTarget()
    {
        using var host = Host.Start();
        var walker = new GameObject("Walker");
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0, 0, 200);
        var map = new GameObject("Minimap").AddComponent<Minimap>();
        map.SetTarget(walker);
        var bay = new GameObject("Bay");
        bay.transform.position = new Vector3(0, 0, 100);
        bay.AddComponent<RadarMarker>();
        var canvas = Kerbside.Engine.UI.Ui.Canvas("HUD");
        var frame = Kerbside.Engine.UI.Ui.Element("RadarFrame", canvas.transform).Size(200f, 200f);
        var display = frame.gameObject.AddComponent<RadarDisplay>();
        display.radar = frame.gameObject.AddComponent<RadarMap>();
        display.radar.range = 60f;
        // The radar's centre is not set in this test; it has to come from the target of the
        // followed map.
        display.follow = map;
        display.blipSize = 20f;
        host.Step();

        Assert.Equal(1, display.shownCount);
        // Blip widgets are found by name, so this lookup depends on the display numbering them
        // from 0. The frame is 200 wide, so its rim is at 100, and half of the 20 wide blip brings
        // that to 90.
        var blip = (Kerbside.Engine.UI.RectTransform)frame.Find("Blip0")!;
        // 100 m ahead of a 60 m radar: straight up, on the rim (less half the blip).
        Assert.Equal(new Vector2(0f, 90f), blip.anchoredPosition);

        // Driving past it, the radar centres on the car and the bay falls behind.
        map.SetTarget(car);
        // Unlike the map, the display catches up with the new target when a frame runs. The car is
        // at z 200 and the bay at 100, so the blip drops below the centre.
        host.Step();
        Assert.True(blip.anchoredPosition.Y < 0f);
    }
}
