/*
 * Checks that the gear bar on the HUD follows the gear that the pedals bring about. The test gets
 * the player into the car, waits out the get-in sequence, then holds S until the gear is 1 and W
 * until it is 0. In each gear it compares the bar's value and the sprites of both arrows.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Game.Tests.Level;

[Collection("run")]
public sealed class GearIndicatorTests
{
    /// <summary>Holding brake at a standstill shifts the car into reverse; the gear bar and its lit arrow both say so.</summary>
    [Fact]
    public void Shifting_by_the_pedals_moves_the_gear_bar_and_lights_the_matching_arrow()
    {
        using var run = new GameplayRun(0);
        run.Key(Key.Enter);
        var car = run.Object("Section00/Vehicles/car").GetComponent<CarController>()!;
        run.Place(new System.Numerics.Vector2(-2.2f, -8f));
        run.Host.Step(2);
        run.Click("OnDrive");
        // The get-in sequence lasts a little over two seconds; after three the car takes the
        // pedals.
        run.Host.StepSeconds(3);
        var bar = run.Object("gearSlider").GetComponent<Scrollbar>()!;
        Image Arrow(string name) => run.Object("gearSlider/" + name).GetComponent<Image>()!;
        Assert.Equal((GameSprites.ArrowUp, SpriteId.Ring), (Arrow("drive").sprite, Arrow("reverse").sprite));

        var input = new Parking.FixtureInput();
        run.Host.Input = input;
        input.Key(Key.S, true);
        Assert.True(run.Host.StepUntil(() => car.gear == 1, 600), "the car never shifted into reverse");
        // One more step lets the HUD take over the gear that ended the wait.
        run.Host.Step();
        Assert.Equal(1f, bar.value);
        Assert.Equal((SpriteId.Ring, GameSprites.ArrowDown), (Arrow("drive").sprite, Arrow("reverse").sprite));

        input.Key(Key.S, false);
        // Steps with no pedal held, so that the release of S is seen before W goes down.
        run.Host.Step(30);
        input.Key(Key.W, true);
        Assert.True(run.Host.StepUntil(() => car.gear == 0, 600), "the car never shifted back into drive");
        run.Host.Step();
        Assert.Equal(0f, bar.value);
        Assert.Equal((GameSprites.ArrowUp, SpriteId.Ring), (Arrow("drive").sprite, Arrow("reverse").sprite));
    }
}
