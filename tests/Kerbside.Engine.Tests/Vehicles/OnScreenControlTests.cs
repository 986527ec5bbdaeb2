/*
 * Exercises the on-screen pedal, steering wheel, joystick, control switcher and gear bar on a 1920
 * by 1080 canvas. In the pointer tests an event is queued on QueuedInput, the next host.Step
 * delivers it to the widget, and the widget publishes a value that GetOnScreen reads back and the
 * car can act on. Pointer and screen coordinates have Y running down from the top, while anchored
 * positions have Y running up, so many expected numbers are flipped against 1080. StartUi has to
 * come first, because it starts the host and supplies the canvas that Widget attaches to.
 */
using System.Numerics;
using Kerbside.Engine.Characters;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Tests.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Tests.Physics;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;

namespace Kerbside.Engine.Tests.Vehicles;

/// <summary>
/// The tests change static settings such as TouchControls.Mode and DrivingSettings, and tests in
/// one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("run")]
public class OnScreenControlTests
{
    /// <summary>
    /// Starts a host with the UI module and test keys installed during startup, then swaps in a
    /// clock that moves one fixed step per frame, so frame counts stand for exact times, and an
    /// input queue the test fills by hand.
    /// </summary>
    private static (Host Host, QueuedInput Input, RectTransform Canvas) StartUi()
    {
        var host = Host.Start(rt =>
        {
            UiModule.Install(rt);
            TestKeys.Bind(rt);
        });
        host.Clock = new ManualClock(TimeState.FixedStep);
        Debugger.IsRethrowing = true;
        var input = new QueuedInput();
        host.Input = input;
        var canvas = new GameObject("Canvas", new RectTransform());
        canvas.AddComponent<Canvas>();
        // The cast holds because the object was created with a RectTransform as its transform.
        return (host, input, (RectTransform)canvas.transform);
    }

    /// <summary>A 200 by 200 widget centred on the 1920 by 1080 screen.</summary>
    private static T Widget<T>(RectTransform canvas, string name)
        where T : Component, new()
    {
        var go = new GameObject(name, new RectTransform());
        // Keeping the local placement leaves the widget at the canvas centre, covering x 860 to
        // 1060 and y 440 to 640.
        go.transform.SetParent(canvas, worldPositionStays: false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(200, 200);
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }

    [Fact]
    public void HeldPedalDrivesTheCarAndLettingGoReleasesIt()
    {
        var (host, input, canvas) = StartUi();
        using var _h = host;
        var pedal = Widget<DriveButton>(canvas, "Accelerate");
        pedal.control = DriveControl.Accelerate;
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody>().mass = 1200f;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.4f);
        var controller = car.AddComponent<CarController>();
        host.Step();

        input.Pointer(InputEventKind.PointerDown, 960, 540);
        // No further pointer events arrive during these 50 frames (1 s), so the pedal has to keep
        // its value from the press alone.
        host.Step(50);
        Assert.Equal(1f, Runtime.Current.Input.GetOnScreen(CarActions.PedalAccelerate));
        Assert.True(controller.forwardSpeed > 3f);

        input.Pointer(InputEventKind.PointerUp, 960, 540);
        // The release is only queued until a frame delivers it.
        host.Step();
        Assert.Equal(0f, Runtime.Current.Input.GetOnScreen(CarActions.PedalAccelerate));

        // A held pedal whose controls are hidden lets go too.
        input.Pointer(InputEventKind.PointerDown, 960, 540);
        host.Step();
        pedal.gameObject.SetActive(false);
        // Read without a step: hiding the pedal has to release it immediately, as no pointer-up
        // reaches this check.
        Assert.Equal(0f, Runtime.Current.Input.GetOnScreen(CarActions.PedalAccelerate));
    }

    [Fact]
    public void SteeringWheelTurnsWithADragAndSpringsBack()
    {
        var (host, input, canvas) = StartUi();
        using var _h = host;
        var wheel = Widget<SteeringWheelControl>(canvas, "SteeringWheel");
        host.Step();

        // From the top of the wheel round to its right side: a quarter turn clockwise.
        input.Pointer(InputEventKind.PointerDown, 960, 460);
        input.Pointer(InputEventKind.PointerMove, 1003, 469);
        input.Pointer(InputEventKind.PointerMove, 1040, 540);
        host.Step();
        Assert.InRange(wheel.wheelAngle, 89f, 91f);
        // A quarter turn gives half steering, so full lock is at 180 degrees with the default
        // sensitivity.
        Assert.InRange(Runtime.Current.Input.GetOnScreen(CarActions.ScreenSteer), 0.49f, 0.51f);
        // Clockwise is positive for wheelAngle but negative for rotation about Z.
        Assert.InRange(wheel.rectTransform.rotationZ, -91f, -89f);

        input.Pointer(InputEventKind.PointerUp, 1040, 540);
        // The spring-back takes several frames; 20 of them (0.4 s) must bring it to exactly zero,
        // not just close.
        host.Step(20);
        Assert.Equal(0f, wheel.wheelAngle);
        Assert.Equal(0f, Runtime.Current.Input.GetOnScreen(CarActions.ScreenSteer));
    }

    /// <summary>
    /// Steering is wheel angle times sensitivity over 180, up to 1: 90 degrees at 0.5 gives 0.25.
    /// At 4 full lock comes at 180 / 4 = 45 degrees, so the same quarter-turn drag leaves the wheel
    /// at 45.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f, 0.5f)]
    [InlineData(2f, 90f, 1f)]
    [InlineData(0.5f, 90f, 0.25f)]
    // Past full lock the wheel stops turning: no dead travel at a high sensitivity.
    [InlineData(4f, 45f, 1f)]
    public void WheelSensitivityChangesTheTurnForFullLock(float sensitivity, float wheelAngle, float steer)
    {
        var (host, input, canvas) = StartUi();
        using var _h = host;
        DrivingSettings.WheelSteerSensitivity = sensitivity;
        var wheel = Widget<SteeringWheelControl>(canvas, "SteeringWheel");
        host.Step();
        input.Pointer(InputEventKind.PointerDown, 960, 460);
        input.Pointer(InputEventKind.PointerMove, 1003, 469);
        input.Pointer(InputEventKind.PointerMove, 1040, 540);
        host.Step();
        Assert.InRange(wheel.wheelAngle, wheelAngle - 1f, wheelAngle + 1f);
        Assert.InRange(Runtime.Current.Input.GetOnScreen(CarActions.ScreenSteer), steer - 0.01f, steer + 0.01f);
    }

    /// <summary>
    /// The pivots cover a corner, the centre and an off-centre point on an edge; the drag and the
    /// results are the same for each.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.25f)]
    public void SteeringWheelTurnsAboutItsOwnCentreWhateverItsPivot(float pivotX, float pivotY)
    {
        var (host, input, canvas) = StartUi();
        using var _h = host;
        var wheel = Widget<SteeringWheelControl>(canvas, "SteeringWheel");
        // Placed as a HUD places it: a 340 square whose lower-left corner sits at (190, 40) from the screen's lower-left.
        var rt = wheel.rectTransform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(340, 340);
        rt.pivot = new Vector2(pivotX, pivotY);
        // Adding the pivot's share of the size keeps the square in one place: pivot (1, 0.25)
        // anchors at (530, 125), and taking off (340, 85) leads back to (190, 40).
        rt.anchoredPosition = new Vector2(190 + (340 * pivotX), 40 + (340 * pivotY));
        host.Step();
        // The centre is 40 + 170 = 210 up from the bottom, which is 1080 - 210 = 870 down from the
        // top.
        Assert.Equal(new Vector2(360, 870), rt.LocalToScreen(rt.rect.center));

        // The drag starts 150 above the centre, passes 45 degrees at (466, 764) and ends 150 to
        // its right.
        input.Pointer(InputEventKind.PointerDown, 360, 720);
        input.Pointer(InputEventKind.PointerMove, 466, 764);
        input.Pointer(InputEventKind.PointerMove, 510, 870);
        host.Step();

        Assert.InRange(wheel.wheelAngle, 89f, 91f);
        // Turning about an off-centre pivot would carry the centre away, so it is measured again
        // after the drag.
        var centre = rt.LocalToScreen(rt.rect.center);
        Assert.Equal(360f, centre.X, 2);
        Assert.Equal(870f, centre.Y, 2);
        // The top edge is 1080 - 40 - 340 = 700. A square turned by a quarter covers the same box,
        // so the rectangle must be unchanged.
        Assert.Equal(new Rect(190, 700, 340, 340), Round(rt.ScreenRect));
    }

    /// <summary>
    /// Rounds to whole pixels, so that small floating-point errors from the rotation do not break
    /// an exact comparison.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height));

    [Fact]
    public void JoystickKnobFollowsTheDragWithinItsRadius()
    {
        var (host, input, canvas) = StartUi();
        using var _h = host;
        var stick = Widget<WalkJoystick>(canvas, "Joystick");
        var knob = new GameObject("Knob", new RectTransform());
        knob.transform.SetParent(stick.transform, worldPositionStays: false);
        stick.knob = (RectTransform)knob.transform;
        stick.radius = 90f;
        host.Step();

        // 45 px up the screen is half way ahead.
        input.Pointer(InputEventKind.PointerDown, 960, 495);
        host.Step();
        Assert.Equal(0f, Runtime.Current.Input.GetOnScreen(CharacterController.StickX), 3);
        Assert.Equal(0.5f, Runtime.Current.Input.GetOnScreen(CharacterController.StickY), 3);
        Assert.Equal(new Vector2(0, 45), stick.knob.anchoredPosition);

        // Dragged far to the right it stops at the rim.
        input.Pointer(InputEventKind.PointerMove, 1200, 540);
        host.Step();
        Assert.Equal(1f, Runtime.Current.Input.GetOnScreen(CharacterController.StickX), 3);
        Assert.Equal(new Vector2(90, 0), stick.knob.anchoredPosition);

        input.Pointer(InputEventKind.PointerUp, 1200, 540);
        host.Step();
        // Letting go must clear both axes as well as the knob, or the character would walk on.
        Assert.Equal(Vector2.Zero, new Vector2(Runtime.Current.Input.GetOnScreen(CharacterController.StickX), Runtime.Current.Input.GetOnScreen(CharacterController.StickY)));
        Assert.Equal(Vector2.Zero, stick.knob.anchoredPosition);
    }

    [Fact]
    public void SwitchingTheModeShowsTheMatchingControls()
    {
        var (host, _, canvas) = StartUi();
        using var _h = host;
        var controls = new GameObject("vehicleControls", new RectTransform());
        controls.transform.SetParent(canvas, worldPositionStays: false);
        var buttons = new GameObject("Buttons", new RectTransform());
        var wheel = new GameObject("Wheel", new RectTransform());
        buttons.transform.SetParent(controls.transform, false);
        wheel.transform.SetParent(controls.transform, false);
        var switcher = controls.AddComponent<TouchControlSwitcher>();
        switcher.buttons = buttons;
        switcher.steeringWheel = wheel;
        // The two objects were assigned after the component was added; switching it off and on
        // makes it apply the mode to them.
        switcher.enabled = false;
        switcher.enabled = true;
        Assert.True(buttons.activeSelf);
        Assert.False(wheel.activeSelf);

        TouchControls.Mode = TouchControlMode.SteeringWheel;
        // No frame is run after the mode is set, so the switcher has to react to the change
        // itself.
        Assert.False(buttons.activeSelf);
        Assert.True(wheel.activeSelf);

        // Hidden driving controls still apply the mode when shown again.
        controls.SetActive(false);
        TouchControls.Mode = TouchControlMode.Buttons;
        controls.SetActive(true);
        Assert.True(buttons.activeSelf);
        Assert.False(wheel.activeSelf);
    }

    [Fact]
    public void GearBarAndGearboxShowTheSameGear()
    {
        var (host, _, canvas) = StartUi();
        using var _h = host;
        var bar = Widget<Scrollbar>(canvas, "gearSlider");
        // Two steps leave the bar the values 0 and 1, which match the forward and reverse gears.
        bar.numberOfSteps = 2;
        var seen = new List<float>();
        bar.onValueChanged.AddListener(seen.Add);
        var car = new GameObject("Car");
        car.AddComponent<Rigidbody>().mass = 1200f;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.4f);
        var controller = car.AddComponent<CarController>();
        // The bar is assigned while the controller is disabled, so that enabling it connects the
        // two.
        controller.enabled = false;
        controller.gearBar = bar;
        controller.enabled = true;
        host.Step();

        Runtime.Current.Input.Apply(new InputEvent(InputEventKind.KeyDown, Key.S));
        // 20 frames are 0.4 s, past the 0.3 s the S key must be held at a standstill.
        host.Step(20);
        Assert.Equal(1, controller.gear);
        Assert.Equal(1f, bar.value);
        Runtime.Current.Input.Apply(new InputEvent(InputEventKind.KeyUp, Key.S));

        // A parking place puts the bar back to drive.
        bar.value = 0f;
        Assert.Equal(0, controller.gear);
        // One entry per change: the gearbox moving the bar, and the bar moving the gearbox, must
        // not echo back as extra events.
        Assert.Equal([1f, 0f], seen);

        // A disabled car ignores the bar and picks it up when enabled again.
        controller.enabled = false;
        bar.value = 1f;
        Assert.Equal(0, controller.gear);
        controller.enabled = true;
        Assert.Equal(1, controller.gear);
    }
}
