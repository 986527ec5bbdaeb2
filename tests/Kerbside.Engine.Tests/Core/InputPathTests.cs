/*
 * Follows input values from their sources to the code that reads them through Input.GetAction.
 * Keys, gamepad axes, on-screen controls and scripted values are combined into one value per
 * action when the input settles, once for the frame and again for each physics step. A value set
 * during a step therefore shows up only after the next settle, and a tap can replace values at
 * that point. The bindings that link keys and buttons to actions are also tested by themselves,
 * without a host.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

[Collection("run")]
public class InputPathTests
{
    private static readonly InputAction Gas = InputAction.Declare("test gas");
    private static readonly InputAction Wheel = InputAction.Declare("test wheel");

    private sealed class Held(Key key) : IInputSource
    {
        /// <summary>
        /// Sends a key-down only while the state has the key up, so a held key makes one event and
        /// not one per frame.
        /// </summary>
        public void Poll(InputState state)
        {
            if (!state.GetKey(key))
            {
                state.Apply(new InputEvent(InputEventKind.KeyDown, key));
            }
        }
    }

    /// <summary>Sets the gas a little higher in each fixed update and notes what it read there before.</summary>
    private sealed class Writer : Behaviour
    {
        public List<float> Read { get; } = new();

        protected internal override void FixedUpdate()
        {
            // The read comes before the write, and Read.Count already includes it: the first step
            // reads 0 and sets 0.2, the second sets 0.3.
            Read.Add(Input.GetAction(Gas));
            Runtime.Current.Input.SetVirtual(Gas, (Read.Count + 1) / 10f);
        }
    }

    private sealed class Reader : Behaviour
    {
        public List<float> Read { get; } = new();

        protected internal override void FixedUpdate() => Read.Add(Input.GetAction(Gas));
    }

    private sealed class Recording : IInputTap
    {
        public List<string> Seen { get; } = new();

        public void Settled(InputState input, bool step)
        {
            Seen.Add($"{(step ? "step" : "frame")} {input.GetAction(Gas)}");
            // Substituting only at step settles lets the test tell them from the frame settle that
            // comes before.
            if (step)
            {
                input.Substitute(Wheel, -0.25f, down: false);
            }
        }
    }

    [Fact]
    public void SourcesCombineInOneOrderTheStrongestWinningAndAnOverlayLeavesTheOnScreenControls()
    {
        using var host = Host.Start();
        var input = host.Runtime.Input;
        input.Bindings.Bind(Gas, Key.W);
        input.Bindings.Bind(Wheel, GamepadAxis.LeftX, AxisHalf.Negative);
        input.SetOnScreen(Gas, 0.4f);
        input.SetVirtual(Wheel, -0.6f);
        // The stick stands at 0.5, weaker in size than the scripted -0.6, so the scripted value
        // wins the wheel.
        input.SetGamepadAxis(GamepadAxis.LeftX, 0.5f);
        host.Step();
        Assert.Equal(0.4f, Input.GetAction(Gas));
        Assert.Equal(-0.6f, Input.GetAction(Wheel));

        // A pressed key counts as 1 and beats the on-screen 0.4 that is still set for the same
        // action.
        host.Input = new Held(Key.W);
        input.SetOnScreen(Wheel, 0.6f);
        host.Step();
        Assert.Equal(1f, Input.GetAction(Gas));
        Assert.True(Input.GetActionDown(Gas));
        // A tie goes to the earlier source: the on-screen wheel before the scripted one.
        Assert.Equal(0.6f, Input.GetAction(Wheel));

        // The source has to go before ReleaseAll, or its next poll would find the key up and press
        // it again. The on-screen values 0.4 and 0.6 survive the release.
        host.Input = null;
        input.ReleaseAll();
        host.Step();
        Assert.Equal(0.4f, Input.GetAction(Gas));
        Assert.Equal(0.6f, Input.GetAction(Wheel));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AValueSetDuringAStepReachesEveryReaderAtTheNextStepWhicheverRunsFirst(bool writerFirst)
    {
        // Two fixed steps per frame, so the two frames below give four reads.
        using var host = Host.Start(clock: new ManualClock(TimeState.FixedStep * 2));
        var go = new GameObject("input");
        Writer writer;
        Reader reader;
        if (writerFirst)
        {
            writer = go.AddComponent<Writer>();
            reader = go.AddComponent<Reader>();
        }
        else
        {
            reader = go.AddComponent<Reader>();
            writer = go.AddComponent<Writer>();
        }
        host.Step(2);
        Assert.Equal(4, reader.Read.Count);
        Assert.Equal(writer.Read, reader.Read);
        // Step by step the writer sets 0.2, 0.3, 0.4 and 0.5, and each is read one step later, so
        // the first read is 0 and the 0.5 is not read by anyone. Equal lists show that the writer
        // gains nothing by running first.
        Assert.Equal([0f, 0.2f, 0.3f, 0.4f], reader.Read);
    }

    [Fact]
    public void TheTapSeesEachSettleAndWhatItSubstitutesIsWhatTheStepReads()
    {
        using var host = Host.Start(clock: new ManualClock(TimeState.FixedStep * 2));
        var tap = new Recording();
        host.Runtime.Input.Tap = tap;
        host.Runtime.Input.SetVirtual(Gas, 0.5f);
        var reader = new GameObject("r").AddComponent<Reader>();
        host.Step();
        // One settle for the frame and one for each of its two physics steps, in that order.
        Assert.Equal(["frame 0.5", "step 0.5", "step 0.5"], tap.Seen);
        Assert.Equal(-0.25f, Input.GetAction(Wheel));
        Assert.Equal([0.5f, 0.5f], reader.Read);
    }

    [Fact]
    public void BindingsAnswerForKeysButtonsAndAxisHalvesAndACopyIsIndependent()
    {
        var b = new InputBindings();
        b.Bind(Gas, Key.W);
        b.Bind(Gas, Key.Up);
        // Binding the same key twice adds nothing: the expected list holds W once, in its first
        // place before Up.
        b.Bind(Gas, Key.W);
        b.Bind(Gas, GamepadButton.South);
        b.Bind(Wheel, Key.A);
        Assert.Equal([Key.W, Key.Up], b.KeysOf(Gas));
        Assert.Equal([Gas], b.ActionsOn(Key.W, [Gas, Wheel]));
        Assert.Equal([Wheel], b.ActionsOn(Key.A, [Gas, Wheel]));
        Assert.Equal([Gas], b.ActionsOn(GamepadButton.South, [Gas, Wheel]));

        var copy = b.Clone();
        // Clears only the keys of the action; its gamepad button stays bound, and the copy taken
        // before keeps both keys.
        b.ClearKeys(Gas);
        Assert.True(b.Unbind(Wheel, Key.A));
        // Unbind reports whether it removed something, so the second try answers false.
        Assert.False(b.Unbind(Wheel, Key.A));
        Assert.Empty(b.KeysOf(Gas));
        Assert.Equal([GamepadButton.South], b.ButtonsOf(Gas));
        Assert.Equal([Key.W, Key.Up], copy.KeysOf(Gas));
        Assert.Equal([Key.A], copy.KeysOf(Wheel));
    }
}
