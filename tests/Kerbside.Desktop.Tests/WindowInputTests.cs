/*
 * Feeds recorded window events through WindowInput into a running host and checks what the scene
 * sees. Each test registers a tiny scene, swaps the host's input for a OneFrame source and steps
 * two frames: the first receives the events, the second none.
 */
using System.Numerics;
using Kerbside.Desktop.Input;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Event = Kerbside.Desktop.Input.WindowEvents.Event;
using Kind = Kerbside.Desktop.Input.WindowEvents.Kind;

namespace Kerbside.Desktop.Tests;

/// <summary>What the window's recorded events make of a frame: presses and releases inside one frame still click and tap.</summary>
[Collection("run")]
public class WindowInputTests
{
    private sealed class OneFrame(WindowInput input, Event[] events) : IInputSource
    {
        public bool Fed { get; private set; }

        public void Poll(InputState state)
        {
            // Applying the events again on a later poll would press and release a second time.
            if (!Fed)
            {
                input.Apply(state, events);
                Fed = true;
            }
        }
    }

    private sealed class KeyWatch : Behaviour
    {
        /// <summary>
        /// Static so the test can read them without finding the component; they must therefore be
        /// reset before each use.
        /// </summary>
        public static bool Down;
        public static bool Held;

        protected override void Update()
        {
            // Results accumulate, so a state seen in either frame is kept. The qualified name is
            // needed because plain Input would mean the Kerbside.Desktop.Input namespace here.
            Down |= Engine.Core.Input.GetKeyDown(Key.E);
            Held |= Engine.Core.Input.GetKey(Key.E);
        }
    }

    [Theory]
    [InlineData(960f, 1)]
    [InlineData(20f, 0)]
    public void APressAndItsReleaseInOneFrameClickWhereTheyLand(float releaseX, int clicks)
    {
        var fired = 0;
        var centre = new Vector2(960f, 540f);
        using var host = Host.Start(rt =>
        {
            UiModule.Install(rt);
            rt.Scenes.Register("S", b => b.Step(() =>
            {
                var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Kerbside.Engine.UI.Canvas>();
                var button = Ui.Widget<Image>("Button", canvas.transform);
                Ui.Centred(button.rectTransform, Vector2.Zero, new Vector2(400f, 200f));
                button.gameObject.AddComponent<Button>().onClick.AddListener(() => fired++);
            }));
        }, "S");
        // Both presses land on the button's centre. Releasing there clicks once, while releasing
        // at x 20, far outside its width of 400, must not click.
        host.Input = new OneFrame(new WindowInput(), [new(Kind.PointerDown, 0, centre), new(Kind.PointerUp, 0, new Vector2(releaseX, 540f))]);
        host.Step(2);
        Assert.Equal(clicks, fired);
    }

    [Fact]
    public void AKeyPressedAndLetGoInOneFrameIsATap()
    {
        KeyWatch.Down = KeyWatch.Held = false;
        using var host = Host.Start(rt => rt.Scenes.Register("S", b => b.Step(() => new GameObject("Watch").AddComponent<KeyWatch>())), "S");
        host.Input = new OneFrame(new WindowInput(), [new(Kind.KeyDown, (int)KeyboardKey.E, default), new(Kind.KeyUp, (int)KeyboardKey.E, default)]);
        host.Step(2);
        Assert.True(KeyWatch.Down);
        // The key is already up when Update runs, so it is reported as pressed but not as held.
        Assert.False(KeyWatch.Held);
    }
}
