/*
 * Covers effects that change only what the player sees: turning traffic wheels, scrolling
 * textures, the frame time overlay and the gear pictures. Each test starts a host, builds just the
 * objects it needs and steps frame by frame. Without a clock of its own a host advances 1/60
 * second a step, so offsets and times can be worked out by hand. Wheels and scrolling stop when
 * Time.timeScale is 0, while the overlay goes on measuring.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Level;
using Kerbside.Game.Core;

namespace Kerbside.Game.Tests.Level;

[Collection("run")]
public class CosmeticEffectsTests
{
    /// <summary>
    /// The wheel is a child of the car and the tests compare its local rotation, so the car's own
    /// movement is not mistaken for spin.
    /// </summary>
    private static TyreRotation Wheel(GameObject car)
    {
        var wheel = new GameObject(car.name + "Wheel");
        wheel.transform.SetParent(car.transform, worldPositionStays: false);
        var spin = wheel.AddComponent<TyreRotation>();
        spin.x = 360f;
        return spin;
    }

    [Fact]
    public void EveryTrafficWheelStopsWhileAnyTrafficCarIsHalted()
    {
        // A step is 0.02 seconds here, so the 20 steps of the last check cover 0.4 seconds.
        using var host = Host.Start(clock: new ManualClock(0.02));
        Debugger.IsRethrowing = true;
        var (halted, sensor) = TrafficTests.TrafficCar("Halted", Vector3.Zero);
        var (moving, _) = TrafficTests.TrafficCar("Moving", new Vector3(30, 0, 0));
        var haltedWheel = Wheel(halted.gameObject);
        var movingWheel = Wheel(moving.gameObject);
        // The player starts far from both cars, so the wheels can first be seen turning with no
        // car halted.
        var player = TrafficTests.Body("PlayerCar", "Player", new Vector3(-50, 0, 0));
        host.Step(10);
        var before = movingWheel.transform.localRotation;
        host.Step(5);
        Assert.NotEqual(before, movingWheel.transform.localRotation);

        // Putting the player's body on the sensor halts that car alone. The rotations are read
        // only after the halt is confirmed, or the last turn before it would look like a failure.
        player.MovePosition(sensor.transform.position);
        host.Step(2);
        Assert.True(halted.isPaused);
        var a = haltedWheel.transform.localRotation;
        var b = movingWheel.transform.localRotation;
        var at = moving.distance;
        host.Step(20);
        Assert.Equal(a, haltedWheel.transform.localRotation);
        Assert.Equal(b, movingWheel.transform.localRotation);
        // The other car still drives; only its wheels stand still.
        Assert.True(moving.distance > at);
    }

    [Fact]
    public void PauseStopsWheelsAndScrollingButNotTheFrameTimeOverlay()
    {
        using var host = Host.Start(UiModule.Install);
        Debugger.IsRethrowing = true;
        var wheel = Wheel(new GameObject("Car"));
        var road = new GameObject("Arrows");
        var renderer = MeshRenderer.Add(road, PrimitiveKind.Plane, Color.White, GameTextures.Arrows);
        var scroll = road.AddComponent<UVScroller_C>();
        scroll.MainoffsetY = 0.5f;
        var water = new GameObject("Water");
        var waterRenderer = MeshRenderer.Add(water, PrimitiveKind.Plane, Color.Blue, GameTextures.Water);
        var waterScroll = water.AddComponent<UVScroller_C>();
        // With a custom texture name the scroll moves that texture's offset, and the main offset
        // has to stay at zero.
        waterScroll.UseCustomTex = true;
        waterScroll.CustomTexName = "_DetailTex";
        waterScroll.MainoffsetX = 1f;
        waterScroll.scrollSpeed = 2f;
        var fps = new GameObject("FPSDisplay").AddComponent<FPSDisplay>();
        host.Step(60);
        // Offsets follow the clock: one second at 0.5 per second, and at 1 per second twice as fast.
        Assert.Equal(0.5f, renderer.material.mainTextureOffset.Y, 2);
        Assert.Equal(2f, waterRenderer.material.GetTextureOffset("_DetailTex").X, 2);
        Assert.Equal(Vector2.Zero, waterRenderer.material.mainTextureOffset);

        // The overlay's smoothed time must keep moving while scaled time stands still. It climbs
        // from 0 towards 1/60 second, and after 90 frames in all it has to be within 5 percent of
        // that without going over.
        Time.timeScale = 0f;
        var rot = wheel.transform.localRotation;
        var offset = renderer.material.mainTextureOffset;
        var smoothed = fps.smoothedFrameTime;
        host.Step(30);
        Assert.Equal(rot, wheel.transform.localRotation);
        Assert.Equal(offset, renderer.material.mainTextureOffset);
        Assert.NotEqual(smoothed, fps.smoothedFrameTime);
        Assert.InRange(fps.smoothedFrameTime, 1f / 60f * 0.95f, 1f / 60f);
    }

    [Fact]
    public void OverlayOnA1080PixelScreenIs21PixelsHighAndF3HidesIt()
    {
        using var host = Host.Start(rt =>
        {
            UiModule.Install(rt);
            GameActions.Install(rt);
        });
        var input = new Keys();
        host.Input = input;
        var fps = new GameObject("FPSDisplay").AddComponent<FPSDisplay>();
        // Before any frame the smoothed time is 0, so the rate reads infinite.
        Assert.Contains("0.0 ms", fps.Text);
        host.Step(3);
        var labels = Runtime.Current.GetSystem<UiSystem>().ImmediateLabels();
        // Assert.Single fails unless there is exactly one label, and returns it for the checks
        // below.
        var label = Assert.Single(labels);
        Assert.Equal(21, label.FontSize);
        Assert.Equal(new Rect(0, 0, 1920, 21), label.Rect);
        Assert.Equal(new Color(0f, 0f, 0.5f, 1f), label.Color);
        Assert.Equal(TextAnchor.UpperLeft, label.Alignment);
        // Three frames of 1/60 s smoothed from 0: far above the real rate at first.
        Assert.Matches(@"^\d+\.\d ms \(\d+ fps\)$", label.Text);
        // More than 200 frames a second means the smoothed time is still under 5 ms, though each
        // frame took about 16.7 ms.
        Assert.True(1f / fps.smoothedFrameTime > 200f);

        // The press and the release arrive in the same poll, and one step must still be enough to
        // hide the overlay.
        input.Tap(Key.F3);
        host.Step();
        Assert.Empty(Runtime.Current.GetSystem<UiSystem>().ImmediateLabels());
    }

    [Fact]
    public void OverlayTextFollowsTheFrameTimeWithoutAllocating()
    {
        var clock = new ManualClock(1.0 / 60.0);
        using var host = Host.Start(UiModule.Install, clock: clock);
        var fps = new GameObject("FPSDisplay").AddComponent<FPSDisplay>();
        // Smoothing settles on each frame time in turn; every text length has been shown once.
        foreach (var step in new[] { 1.0 / 60.0, 1.0 / 25.0, 1.0 / 200.0, 1.0 / 60.0 })
        {
            // The steps stand for 60, 25, 200 and again 60 frames a second, so the warm-up shows
            // milliseconds of one and two digits and rates of two and three digits before anything
            // is measured.
            clock.Step = step;
            host.Step(120);
            Assert.Matches(@"^\d+\.\d ms \(\d+ fps\)$", fps.Text);
        }
        Assert.Equal("16.7 ms (60 fps)", fps.Text);

        // From 16.7 ms towards 18.0 ms: the text changes on most frames and never allocates.
        clock.Step = 0.018;
        var seen = new HashSet<string>();
        long allocated = 0;
        for (var i = 0; i < 30; i++)
        {
            // The count covers this thread during the whole step and the read of Text, so an
            // allocation by the host's own frame would fail the test too.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var text = fps.Text;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // The copy is made after the count is taken, so its memory is not added to the total.
            // It also keeps the characters as they were shown, even if the overlay reuses its
            // text.
            seen.Add(new string(text));
        }
        Assert.True(seen.Count > 10, $"only {seen.Count} texts shown");
        Assert.Equal(0, allocated);
        // After 30 frames the smoothed time has come close to 18.0 ms but has not reached it.
        Assert.StartsWith("17.", fps.Text);
    }

    /// <summary>
    /// Each row holds the bar's value, then the pictures expected for drive and for reverse. At 0
    /// drive has its active picture and reverse its inactive one; at 1 it is the other way round.
    /// </summary>
    public static TheoryData<float, SpriteId, SpriteId> GearCases => new()
    {
        { 0f, SpriteId.Knob, SpriteId.Circle },
        { 1f, SpriteId.Ring, GameSprites.ArrowDown },
        // Between the two the indicators keep what they showed (reverse, from the step before).
        { 0.5f, SpriteId.Ring, GameSprites.ArrowDown },
    };

    [Theory]
    [MemberData(nameof(GearCases))]
    public void GearIndicatorFollowsTheScrollBar(float value, SpriteId drive, SpriteId reverse)
    {
        using var host = Host.Start(UiModule.Install);
        Debugger.IsRethrowing = true;
        var canvas = new GameObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        GameObject Child(string name)
        {
            var go = new GameObject(name, new RectTransform());
            go.transform.SetParent(canvas.transform, worldPositionStays: false);
            return go;
        }
        var bar = Child("gearSlider").AddComponent<Scrollbar>();
        var handler = Child("GearSpriteHandler").AddComponent<GearSpriteHandler>();
        handler._scrollValue = bar;
        handler.drive = Child("drive").AddComponent<Image>();
        handler.reverse = Child("reverse").AddComponent<Image>();
        // The four sprites all differ, so a picture on the wrong indicator or in the wrong state
        // cannot pass unnoticed.
        handler.driveActiveSprite = SpriteId.Knob;
        handler.driveDeactiveSprite = SpriteId.Ring;
        handler.reverseActiveSprite = GameSprites.ArrowDown;
        handler.reverseDeactiveSprite = SpriteId.Circle;
        // The listener is registered by method name, and nameof keeps that name right if the
        // method is renamed.
        bar.onValueChanged.AddPersistent(handler, nameof(GearSpriteHandler.OnSliderValueChnage));
        host.Step();
        // Drive is shown as active after one step, before the test has moved the bar.
        Assert.Equal(SpriteId.Knob, handler.drive.sprite);

        // For 0.5 the bar has to visit 1 first, so that there is a reverse state to keep. For 1
        // the second assignment only repeats the value, and for 0 the bar is never sent to
        // reverse.
        if (value != 0f)
        {
            bar.value = 1f;
        }
        bar.value = value;
        Assert.Equal(drive, handler.drive.sprite);
        Assert.Equal(reverse, handler.reverse.sprite);
    }

    private sealed class Keys : IInputSource
    {
        private readonly Queue<InputEvent> queue = new();

        public void Tap(Key key)
        {
            queue.Enqueue(new InputEvent(InputEventKind.KeyDown, key));
            queue.Enqueue(new InputEvent(InputEventKind.KeyUp, key));
        }

        /// <summary>
        /// Hands over all queued events in one poll, in the order they were added, so a tap gives
        /// its press before its release.
        /// </summary>
        public void Poll(InputState state)
        {
            while (queue.Count > 0)
            {
                state.Apply(queue.Dequeue());
            }
        }
    }
}
