/*
 * Checks the light that a section hands to the renderer, and the camera limits under its roof. The
 * first test starts a day, an underground and a night level in turn, and compares the light on a
 * floor with the daylight measured first. The second takes the underground level and holds the
 * camera heights against the roof. RenderWorld.Current is shared, so each run is disposed before
 * the next one starts.
 */
using Kerbside.Engine.Characters;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.Level;

[Collection("run")]
public class SectionLightingTests
{
    /// <summary>
    /// Weighs the channels by how bright they look to the eye. The weights add up to 1, so white
    /// gives 1 and a pure blue only 0.07.
    /// </summary>
    private static float Luminance(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    /// <summary>How much light a matt white floor facing up would get: the light straight on it, plus ambient.</summary>
    private static float FloorLight(DirectionalLight light) =>
        (Luminance(light.color) * light.intensity * MathF.Max(0f, -light.transform.forward.Y)) + Luminance(light.ambient);

    [Fact]
    public void OnlyTheActiveSectionsLightReachesTheRendererAndTheDarkLevelsAreDarkerThanDay()
    {
        float day;
        using (var run = new GameplayRun(0))
        {
            var world = RenderWorld.Current;
            // Assert.Single also proves that no other section's light is left on.
            var light = Assert.Single(world.Lights);
            Assert.Same(run.Object("Section00/Lighting"), light.gameObject);
            Assert.Null(world.Atmosphere);
            day = FloorLight(light);
            Assert.Empty(ScenePaths.FindAll(CarLamps.HeadlightsName, activeOnly: true));
        }
        using (var run = new GameplayRun(13))
        {
            var world = RenderWorld.Current;
            var light = Assert.Single(world.Lights);
            Assert.True(FloorLight(light) < day * 0.6f, $"{FloorLight(light)} against {day} by day");
            // Underground has an atmosphere without a sky; the night level below keeps its sky,
            // but a nearly black one.
            Assert.False(world.Atmosphere!.sky);
            Assert.True(Luminance(world.Atmosphere.fogColor) < 0.1f);
            var lamps = run.Object("Section13/Vehicles/car/" + CarLamps.HeadlightsName).GetComponent<MeshRenderer>()!;
            Assert.True(Luminance(lamps.material.emission) > 0.8f);
            Assert.NotEmpty(ScenePaths.FindAll("Roof/StripLight", activeOnly: true));
        }
        using (var run = new GameplayRun(8))
        {
            var world = RenderWorld.Current;
            Assert.True(FloorLight(Assert.Single(world.Lights)) < day * 0.6f);
            Assert.True(world.Atmosphere!.sky);
            Assert.True(Luminance(world.Atmosphere.skyColor) < 0.1f);
            Assert.Equal(15, ScenePaths.FindAll("LampPost", activeOnly: true).Count);
            Assert.True(Luminance(run.Object("LampPost/LampHead").GetComponent<MeshRenderer>()!.material.emission) > 0.7f);
        }
    }

    [Fact]
    public void UnderARoofTheCamerasStayBelowTheCeilingButTheTopDownViewLooksThrough()
    {
        using var run = new GameplayRun(13);
        var roof = LevelLibrary.Sections[13].Lighting.Roof!.Height;
        var follow = run.Object("PlayerCamera").GetComponent<FollowCamera>()!;
        var chase = run.Object("CamManager", activeOnly: false).GetComponent<ChaseCamera>()!;
        Assert.True(follow.height <= roof - RoofCameras.Headroom);
        Assert.True(chase.nearHeight <= roof - RoofCameras.Headroom);
        Assert.True(chase.farHeight <= roof - RoofCameras.Headroom);
        // The top-down view is the exception: it has to sit above the roof to show the car park
        // from overhead.
        Assert.True(chase.topDownHeight > roof);
        // The checks above read only the settings; after a second of play the camera's real
        // position must be below the roof as well.
        run.Host.StepSeconds(1);
        Assert.True(follow.transform.position.Y < roof);
        Assert.True(follow.maxHeight <= roof - RoofCameras.Headroom && chase.maxHeight <= roof - RoofCameras.Headroom, "a camera pulled in by a pillar would rise through the roof");
    }
}
