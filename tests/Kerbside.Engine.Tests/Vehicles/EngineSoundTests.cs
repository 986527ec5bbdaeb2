using Kerbside.Engine.Vehicles;

namespace Kerbside.Engine.Tests.Vehicles;

public class EngineSoundTests
{
    private const float Frame = 1f / 60f;

    private static EngineRevs Settled(float kmh, float throttle, bool reverse)
    {
        var revs = new EngineRevs();
        for (var i = 0; i < 300; i++)
        {
            revs.Update(kmh, throttle, reverse, Frame);
        }
        return revs;
    }

    [Theory]
    // km/h, throttle, reverse -> gear, rpm
    [InlineData(0f, 0f, false, 1, 850f)] // idle
    [InlineData(0f, 1f, false, 1, 2350f)] // revving against the converter at a standstill
    [InlineData(10f, 0.2f, false, 1, 1818f)]
    [InlineData(30f, 0.2f, false, 3, 2000f)] // a light foot shifts early
    [InlineData(30f, 1f, false, 2, 3000f)] // a heavy one holds the gear
    [InlineData(60f, 1f, false, 3, 4000f)]
    [InlineData(60f, 0f, false, 4, 2857f)]
    [InlineData(-5f, 0f, false, 1, 909f)] // rolling back in drive: speed either way
    [InlineData(15f, 1f, true, -1, 3000f)]
    [InlineData(20f, 0f, true, -1, 4000f)]
    [InlineData(200f, 1f, false, 4, EngineRevs.RedlineRpm)]
    public void RevsFollowTheRoadSpeedThroughTheGears(float kmh, float throttle, bool reverse, int gear, float rpm)
    {
        var revs = Settled(kmh, throttle, reverse);
        Assert.Equal(gear, revs.Gear);
        Assert.Equal(rpm, revs.Rpm, 0.01f * rpm);
        Assert.Equal(rpm / 1800f, revs.Pitch(1800f), 0.01f * rpm / 1800f);
        Assert.Equal(throttle, revs.Load, 0.001f);
    }

    [Theory]
    // km/h, throttle, volume
    [InlineData(0f, 0f, 0.45f)]
    [InlineData(0f, 1f, 0.82f)]
    [InlineData(30f, 0f, 0.51f)]
    [InlineData(60f, 1f, 0.89f)]
    [InlineData(200f, 1f, 1f)]
    public void TheEngineIsLouderWithThrottleAndRevs(float kmh, float throttle, float volume) =>
        Assert.Equal(volume, Settled(kmh, throttle, reverse: false).Volume, 0.01f);

    [Fact]
    public void PitchGlidesThroughEveryShiftAndTheGearSelector()
    {
        var revs = new EngineRevs();
        var pitch = revs.Pitch(1800f);
        var gears = new HashSet<int>();
        var drops = 0;
        var falling = false;
        void Frame(float kmh, float throttle, bool reverse)
        {
            revs.Update(kmh, throttle, reverse, EngineSoundTests.Frame);
            var next = revs.Pitch(1800f);
            Assert.True(MathF.Abs(next - pitch) <= 0.05f * pitch, $"at {kmh:0.0} km/h pitch jumps {pitch:0.000} -> {next:0.000}");
            var nowFalling = next < pitch - 1e-4f;
            drops += nowFalling && !falling ? 1 : 0;
            falling = nowFalling;
            pitch = next;
            gears.Add(revs.Gear);
        }
        // Full throttle from rest to 60 km/h in ten seconds (from the revs the converter lets the
        // engine reach: stamping on the pedal revs it up in a fifth of a second, by design), then
        // coasting down and into reverse.
        Warm(revs, reverse: false);
        pitch = revs.Pitch(1800f);
        for (var i = 0; i <= 600; i++)
        {
            Frame(i / 10f, 1f, false);
        }
        Assert.True(drops >= 2, $"{drops} upshifts heard");
        for (var i = 600; i >= 0; i--)
        {
            Frame(i / 10f, 0f, false);
        }
        for (var i = 0; i < 60; i++)
        {
            Frame(0f, 0f, true);
        }
        Warm(revs, reverse: true);
        pitch = revs.Pitch(1800f);
        for (var i = 0; i <= 200; i++)
        {
            Frame(i / 10f, 1f, true);
        }
        Assert.Equal([-1, 1, 2, 3, 4], gears.Order());
        Assert.InRange(pitch, 3.9f * 1000f / 1800f * 0.95f, 4000f / 1800f);
    }

    private static void Warm(EngineRevs revs, bool reverse)
    {
        for (var i = 0; i < 60; i++)
        {
            revs.Update(0f, 1f, reverse, Frame);
        }
    }

    [Fact]
    public void StampingOnThePedalRevsTheEngineMostOfTheWayUpInAFifthOfASecond()
    {
        var revs = new EngineRevs();
        for (var i = 0; i < 12; i++)
        {
            revs.Update(0f, 1f, false, Frame);
        }
        Assert.InRange(revs.Rpm, 1850f, 2050f);
    }

    [Theory]
    // sideways m/s, brake pedal, road speed m/s -> squeal
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1.2f, 0f, 10f, 0f)] // grip still holds
    [InlineData(2.45f, 0f, 10f, 0.5f)]
    [InlineData(-3.7f, 0f, 10f, 1f)] // sliding either way
    [InlineData(10f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 10f, 1f)] // a hard stop from 36 km/h
    [InlineData(0f, 1f, -7f, 0.5f)] // and backwards
    [InlineData(0f, 0.85f, 10f, 0.5f)]
    [InlineData(0f, 0.7f, 10f, 0f)] // firm braking is not a hard stop
    [InlineData(0f, 1f, 3f, 0f)] // nor is stopping from walking pace
    [InlineData(2.45f, 1f, 7f, 0.5f)] // the stronger cause counts
    public void TyresSquealPastTheSlideAndHardBrakingThresholds(float slip, float brake, float speed, float level) =>
        Assert.Equal(level, TyreSqueal.Level(slip, brake, speed), 0.001f);
}
