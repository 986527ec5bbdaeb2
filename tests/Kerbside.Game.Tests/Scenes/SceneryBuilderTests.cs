/*
 * Builds one piece of scenery for each kind from level JSON and compares the built object with the
 * footprint the route planner derives from the same level. A kind that is not solid must come out
 * with no collider, no environment tag and no footprint. A solid one must agree with the planner
 * on size, centre and heading.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Game.Level;
using Kerbside.Game.Planning;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Scenes;

[Collection("run")]
public class SceneryBuilderTests
{
    public static TheoryData<string> Kinds() => new(SceneryKind.All.Select(k => k.Name));

    /// <summary>
    /// A piece of each kind, read from a file and built: solid exactly when its kind says so,
    /// and then stopping cars on the very box the planner steers around.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindIsBuiltSolidOnTheBoxThePlannerAvoids(string name)
    {
        var piece = new JsonObject { ["kind"] = name, ["position"] = new JsonArray(4, -2), ["heading"] = 30 };
        // A kind shaped by a car is given a car's name in place of a size.
        if (SceneryKind.ByName[name].ShapedByCar)
        {
            piece["car"] = "van";
        }
        else
        {
            piece["size"] = new JsonArray(2, 4);
        }
        var level = LevelLoaderTests.Load(r => r["scenery"] = new JsonArray(piece));
        var entry = Assert.Single(level.Scenery);
        using var host = Host.Start();

        var body = SceneryBuilders.Build(new GameObject("Scenery").transform, entry);

        Assert.Equal(entry.Kind.ToString(), body.name);
        var planned = RoutePlanner.SceneryFootprints(level).ToList();
        if (!entry.Solid)
        {
            Assert.Null(body.GetComponent<Collider>());
            Assert.NotEqual(GameplaySection.EnvironmentTag, body.tag);
            Assert.Empty(planned);
            return;
        }
        Assert.Equal(GameplaySection.EnvironmentTag, body.tag);
        var box = body.GetComponent<BoxCollider>()!;
        // The collider's size is local, so the scale turns it into the real extent. The footprint
        // lies on the ground plane, so its Y is compared with the world's Z.
        var extent = box.size * body.transform.localScale;
        var footprint = Assert.Single(planned);
        Assert.Equal(footprint.Size.X, extent.X, 3);
        Assert.Equal(footprint.Size.Y, extent.Z, 3);
        Assert.Equal(footprint.Centre, Ground.FromWorld(body.transform.position));
        Assert.Equal(footprint.Heading, Mathf.HeadingOf(body.transform.forward), 2);
    }
}
