/*
 * Builds the gameplay scene's HUD in code and hands back the widgets that other code has to wire
 * up. Build creates one inactive object for the referee, the key handling and the replay, lays the
 * widgets out from back to front on one canvas, fills in the components' references as the widgets
 * come into being, and activates that object last. Each helper makes one subtree under the parent
 * it is given, adds the component that drives it and sets that component's fields. A widget made
 * later draws over the earlier ones, so the order of the calls is also the stacking order. Most
 * buttons are bound by a target and a method name; Drive, GetOut and Gate are returned unbound.
 */
using System.Numerics;
using Kerbside.Engine.Characters;
using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Level;
using static Kerbside.Game.Scenes.GameplayWidgets;

namespace Kerbside.Game.Scenes;

/// <summary>The widgets of the gameplay HUD that other parts of the scene are wired to.</summary>
internal sealed class GameplayHudParts
{
    public required Canvas Canvas { get; init; }
    public required UIHandler Handler { get; init; }
    public required HudKeys Keys { get; init; }
    /// <summary>
    /// Build gives this button no target or method, so a press does nothing until the receiver of
    /// these parts attaches a handler. The same holds for GetOut and Gate, and all three start
    /// hidden.
    /// </summary>
    public required Button Drive { get; init; }
    public required Button GetOut { get; init; }
    public required Button Gate { get; init; }
    /// <summary>
    /// The image sits on the inactive "Fade" object that also carries the FadeHandler, so that
    /// object has to be activated before the image can show.
    /// </summary>
    public required Image Fade { get; init; }
    /// <summary>
    /// Both this text and StopHere start empty on inactive objects: showing a message takes setting
    /// the text and activating its game object.
    /// </summary>
    public required Text Damage { get; init; }
    public required Text StopHere { get; init; }
    public required Image ParkingFill { get; init; }
    public required GameObject VehicleControls { get; init; }
    public required GameObject ThirdPersonControls { get; init; }
    public required Scrollbar GearSlider { get; init; }
    /// <summary>
    /// This component lives on a scene object of its own and not under Canvas, so hiding or
    /// destroying the canvas does not by itself reach it.
    /// </summary>
    public required Minimap Map { get; init; }
    public required MinimapCompass Compass { get; init; }
    /// <summary>
    /// The whole framed inset, label included, so one SetActive call shows or hides it; it starts
    /// inactive.
    /// </summary>
    public required GameObject RearViewInset { get; init; }
}

/// <summary>Builds the HUD canvas of the gameplay scene and its referee, <see cref="UIHandler"/>.</summary>
internal static class GameplayHud
{
    /// <summary>
    /// Call it once for each scene: every call makes a new canvas, a new UIHandler object and a new
    /// map camera object, and looks for no existing ones.
    /// </summary>
    public static GameplayHudParts Build()
    {
        var handlerObject = new GameObject("UIHandler");
        // The object stays inactive while the widgets its three components refer to are still
        // being made; Build turns it on just before it returns.
        handlerObject.SetActive(false);
        var hud = handlerObject.AddComponent<UIHandler>();
        var keys = handlerObject.AddComponent<HudKeys>();
        // Its buttons list is filled further down, with one REPLAY button from the complete panel
        // and one from the fail panel.
        var replay = handlerObject.AddComponent<Replay.InstantReplay>();

        var canvas = Ui.Canvas("HUD", sortingOrder: 10);
        var c = canvas.transform;

        // Driving and walking controls sit lowest, so that panels and buttons cover them.
        var vehicleControls = Fill(c, "vehicleControls");
        var gear = BuildGear(vehicleControls.transform);
        BuildDriving(vehicleControls.transform);
        BuildDrivingAids(vehicleControls.transform);
        // Hidden only after its children are built. The walking controls below are not hidden, so
        // Build ends with those showing and the driving ones off; both roots are returned so that
        // a caller can swap them.
        vehicleControls.SetActive(false);
        var thirdPersonControls = Fill(c, "thirdPersonControls");
        BuildJoystick(thirdPersonControls.transform);
        var (map, compass) = BuildMinimap(c);

        // The timer, top centre.
        var timerPanel = At(c, "Timer", Anchors.Top, new Vector2(0f, -24f), new Vector2(300f, 96f));
        // The panel keeps the default for catching the pointer while its icon opts out, so a press
        // on the icon counts as one on the panel behind it.
        Picture(timerPanel, SpriteId.RoundedPanel, PanelColor);
        Picture(At(timerPanel.transform, "Icon", new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(56f, 56f)), GameSprites.IconTimer, Accent, catchesPointer: false);
        var timerText = At(timerPanel.transform, "timerVal", new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(200f, 80f));
        hud.timerVal = Label(timerText, "0", 56, Ink, TextAnchor.MiddleCenter, bold: true);

        var pause = Button(c, "OnPause", Anchors.TopRight, new Vector2(-28f, -24f), new Vector2(110f, 110f), GameSprites.IconPause, Calm, null, hud, nameof(UIHandler.OnPause));
        // This button and the next share one place, left of pause: pause takes 110 units from an
        // inset of 28, and 20 more of gap gives 158. They would overlap if both were active, so
        // the second starts hidden, and whatever swaps them must turn one off as it turns the
        // other on.
        hud.steering = Button(c, "OnSteerButton", Anchors.TopRight, new Vector2(-158f, -24f), new Vector2(110f, 110f), GameSprites.SteeringWheel, PanelColor, null, hud, nameof(UIHandler.OnSteerButton));
        hud.accelometer = Button(c, "OnTouchScreenButton", Anchors.TopRight, new Vector2(-158f, -24f), new Vector2(110f, 110f), GameSprites.ArrowLeft, PanelColor, null, hud, nameof(UIHandler.OnTouchScreenButton));
        hud.accelometer.gameObject.SetActive(false);

        var rearView = BuildRearView(c);

        var damage = At(c, "damage", Anchors.Top, new Vector2(0f, -150f), new Vector2(1100f, 80f));
        var damageText = Label(damage, "", 54, new Color(1f, 0.42f, 0.22f), TextAnchor.MiddleCenter, bold: true);
        damage.SetActive(false);
        var stopHere = At(c, "StopHere", Anchors.Center, new Vector2(0f, 230f), new Vector2(700f, 90f));
        var stopText = Label(stopHere, "", 64, new Color(0.3f, 1f, 0.4f), TextAnchor.MiddleCenter, bold: true);
        stopHere.SetActive(false);

        BuildBayStatus(c);

        // Gauge makes it with a fill of zero, so it shows an empty dial when first activated,
        // until its fill is set.
        var parkingFill = Gauge(c, "parkingFill", GameSprites.GaugeFill, Go, new Vector2(0f, 120f), new Vector2(170f, 170f), FillMethod.Radial360);
        parkingFill.gameObject.SetActive(false);

        // DRIVE and GET OUT occupy the same rectangle, so at most one should be active at a time.
        // The gate button has its own slot above them, 360 + 120 + a gap of 30 = 510, and can show
        // together with either.
        var drive = Button(c, "OnDrive", Anchors.BottomRight, new Vector2(-60f, 360f), new Vector2(300f, 120f), GameSprites.IconDrive, Go, "DRIVE", null, null);
        drive.gameObject.SetActive(false);
        var getOut = Button(c, "OnGetOut", Anchors.BottomRight, new Vector2(-60f, 360f), new Vector2(300f, 120f), GameSprites.IconGetOut, Calm, "GET OUT", null, null);
        getOut.gameObject.SetActive(false);
        var gate = Button(c, "OnEnterExit", Anchors.BottomRight, new Vector2(-60f, 510f), new Vector2(300f, 120f), GameSprites.IconParking, Accent, "OPEN GATE", null, null);
        gate.gameObject.SetActive(false);

        // The fade covers the world and the controls, but not the panels.
        var fade = Fill(c, "Fade");
        // Unlike the decorative pictures, this one does not opt out of catching the pointer, so
        // while it is active it also keeps presses from the controls under it.
        var fadeImage = Picture(fade, SpriteId.None, new Color(0f, 0f, 0f, 0.92f));
        fade.AddComponent<FadeHandler>();
        fade.SetActive(false);

        // Panels, drawn over everything above.
        var (guide, guidePanel) = Dialog(c, "GuideLinePanel", "MISSION", new Vector2(1000f, 560f), Accent);
        var guideText = At(guidePanel, "GuideLine", Anchors.Center, new Vector2(0f, 20f), new Vector2(860f, 260f));
        hud._guideLine = Label(guideText, "", 40, Ink, TextAnchor.MiddleCenter);
        var start = Button(guidePanel, "LetsStart", Anchors.Bottom, new Vector2(0f, 40f), new Vector2(360f, 120f), GameSprites.IconPlay, Go, "START", hud, nameof(UIHandler.LetsStart));
        hud.GuideLinePanel = guide;
        // The title label is made inside Dialog and is found here by its object name. If no child
        // called "Title" exists, LevelTitle is left null without an error, so a rename there has
        // to be matched here.
        hud.LevelTitle = guidePanel.Find("Title")?.GetComponent<Text>();

        var (pausePanel, pauseBox) = Dialog(c, "Pause", "PAUSED", new Vector2(900f, 520f), Ink);
        var resume = Button(pauseBox, "OnResume", Anchors.Center, new Vector2(0f, 20f), new Vector2(420f, 120f), GameSprites.IconPlay, Go, "RESUME", hud, nameof(UIHandler.OnResume));
        // Home and Restart appear under the same names in several panels. TapeRecorder.PathOf
        // identifies a button by all the names from the scene root down, so the panel's name tells
        // them apart, and renaming or moving a widget changes the path that a tape records.
        Button(pauseBox, "Home", Anchors.Bottom, new Vector2(-220f, 40f), new Vector2(380f, 110f), GameSprites.IconHome, Calm, "HOME", hud, nameof(UIHandler.Home));
        Button(pauseBox, "Restart", Anchors.Bottom, new Vector2(220f, 40f), new Vector2(380f, 110f), GameSprites.IconRestart, Stop, "RESTART", hud, nameof(UIHandler.Restart));
        hud.Pause = pausePanel;

        var (complete, completeBox) = Dialog(c, "Complete", "LEVEL COMPLETE", new Vector2(1100f, 640f), Accent);
        hud.ResultStars = BuildResultStars(completeBox);
        hud.ResultMessage = Label(At(completeBox, "Message", Anchors.Center, new Vector2(0f, 40f), new Vector2(1000f, 80f)), "Parked to perfection!", 42, Ink);
        // The three results form columns of 320 units at -330, 0 and 330, which leaves 10 between
        // them. A wider label needs the spacing changed as well.
        hud.LevelTimeText = Label(At(completeBox, nameof(UIHandler.LevelTimeText), Anchors.Center, new Vector2(-330f, -50f), new Vector2(320f, 70f)), "", 44, Ink, bold: true);
        hud.HitsText = Label(At(completeBox, nameof(UIHandler.HitsText), Anchors.Center, new Vector2(0f, -50f), new Vector2(320f, 70f)), "", 44, Ink, bold: true);
        hud.RewardText = Label(At(completeBox, nameof(UIHandler.RewardText), Anchors.Center, new Vector2(330f, -50f), new Vector2(320f, 70f)), "", 48, Accent, bold: true);
        Button(completeBox, "Home", Anchors.Bottom, new Vector2(-350f, 40f), new Vector2(320f, 110f), GameSprites.IconHome, Calm, "HOME", hud, nameof(UIHandler.Home));
        Button(completeBox, "Restart", Anchors.Bottom, new Vector2(0f, 40f), new Vector2(320f, 110f), GameSprites.IconRestart, PanelColor, "RETRY", hud, nameof(UIHandler.Restart));
        Button(completeBox, "LoadNextLevel", Anchors.Bottom, new Vector2(350f, 40f), new Vector2(320f, 110f), GameSprites.IconNext, Go, "NEXT", hud, nameof(UIHandler.LoadNextLevel));
        // The complete and fail panels each get their own button because only the panel on show
        // can display it; both are bound to the same method and kept in the same list.
        replay.buttons.Add(ReplayButton(completeBox, replay));
        hud.Complete = complete;

        var (fail, failBox) = Dialog(c, "Fail", "LEVEL FAILED", new Vector2(1000f, 520f), Stop);
        hud.FailMessage = Label(At(failBox, "Message", Anchors.Center, new Vector2(0f, 40f), new Vector2(860f, 120f)), "Better luck next time.", 46, Ink);
        Button(failBox, "Home", Anchors.Bottom, new Vector2(-220f, 40f), new Vector2(380f, 110f), GameSprites.IconHome, Calm, "HOME", hud, nameof(UIHandler.Home));
        Button(failBox, "Restart", Anchors.Bottom, new Vector2(220f, 40f), new Vector2(380f, 110f), GameSprites.IconRestart, Go, "RETRY", hud, nameof(UIHandler.Restart));
        replay.buttons.Add(ReplayButton(failBox, replay));
        hud.Fail = fail;

        var (revive, reviveBox) = Dialog(c, "beforeFail", "CAR WRECKED", new Vector2(1000f, 520f), Stop);
        Label(At(reviveBox, "Message", Anchors.Center, new Vector2(0f, 40f), new Vector2(860f, 140f)), "Watch a video to repair the car and carry on.", 42, Ink);
        Button(reviveBox, "Reward", Anchors.Bottom, new Vector2(190f, 40f), new Vector2(460f, 120f), GameSprites.IconVideo, Go, "WATCH VIDEO", hud, nameof(UIHandler.Reward));
        Button(reviveBox, "DeclineRevive", Anchors.Bottom, new Vector2(-270f, 40f), new Vector2(360f, 120f), GameSprites.IconClose, Calm, "No thanks", hud, nameof(UIHandler.DeclineRevive));
        // beforeFail is an Image, not a GameObject like the other panels, so it is taken from the
        // dialog's root. It depends on Dialog putting an Image there; without one the field would
        // be null.
        hud.beforeFail = revive.GetComponent<Image>();
        var clock = At(reviveBox, "OfferCountdown", Anchors.TopRight, new Vector2(-40f, -40f), new Vector2(110f, 110f));
        var countdown = clock.AddComponent<OfferCountdown>();
        countdown.ring = Picture(clock, GameSprites.GaugeRing, Accent, catchesPointer: false);
        // Picture takes no fill settings, so they are set by hand: only a filled image can be
        // drawn as part of a circle. Gauge is not used here, as it would centre the ring on its
        // parent with an empty fill.
        countdown.ring.type = ImageType.Filled;
        countdown.ring.fillMethod = FillMethod.Radial360;
        countdown.seconds = Label(At(clock.transform, "Seconds", Anchors.Center, Vector2.Zero, new Vector2(110f, 110f)), "6", 48, Ink, TextAnchor.MiddleCenter, bold: true);

        // Made after the dialogs, so that it covers them too, whichever of them is open when
        // loading starts.
        var loading = Fill(c, "LoadingPanel");
        Picture(loading, SpriteId.Gradient, new Color(0.06f, 0.08f, 0.12f));
        Label(At(loading.transform, "LoadingText", Anchors.Center, new Vector2(0f, 80f), new Vector2(800f, 100f)), "LOADING...", 64, Ink, TextAnchor.MiddleCenter, bold: true);
        Picture(At(loading.transform, "Track", Anchors.Center, new Vector2(0f, -40f), new Vector2(900f, 40f)), SpriteId.SliderTrack, new Color(1f, 1f, 1f, 0.2f), catchesPointer: false);
        // Same centre and size as the track made just before it, so the bar grows over the track
        // exactly. It starts empty.
        var bar = Gauge(loading.transform, "LoadingBar", SpriteId.SliderFill, Accent, new Vector2(0f, -40f), new Vector2(900f, 40f), FillMethod.Horizontal);
        hud.LoadingBar = bar;
        hud.LoadingPanel = loading;
        loading.SetActive(false);

        // The key handler is given the very buttons shown on screen, so these lines have to come
        // after the buttons are made. The gate button is not among them.
        keys.pause = pause;
        keys.resume = resume;
        keys.drive = drive;
        keys.getOut = getOut;
        keys.start = start;
        // By now every reference set on the referee, the keys and the replay is in place. An
        // assignment moved below this line would reach components that are already active and may
        // have found the field null.
        handlerObject.SetActive(true);

        return new GameplayHudParts
        {
            Canvas = canvas,
            Handler = hud,
            Keys = keys,
            Drive = drive,
            GetOut = getOut,
            Gate = gate,
            Fade = fadeImage,
            Damage = damageText,
            StopHere = stopText,
            ParkingFill = parkingFill,
            VehicleControls = vehicleControls,
            ThirdPersonControls = thirdPersonControls,
            GearSlider = gear,
            Map = map,
            Compass = compass,
            RearViewInset = rearView,
        };
    }

    /// <summary>The speedometer bottom centre and, right of it (clear of the car and the pedals), the parking sensors' bars.</summary>
    private static void BuildDrivingAids(Transform parent)
    {
        var speed = At(parent, "Speedometer", Anchors.Bottom, new Vector2(0f, 30f), new Vector2(260f, 84f));
        Picture(speed, SpriteId.RoundedPanel, PanelColor, catchesPointer: false);
        var meter = speed.AddComponent<Speedometer>();
        // The first text comes from the meter's own formatter, so the readout looks the same
        // before the first update as it does at a standstill.
        meter.readout = Label(At(speed.transform, "Speed", Anchors.Center, Vector2.Zero, new Vector2(240f, 70f)), Speedometer.Label(0), 46, Ink, TextAnchor.MiddleCenter, bold: true);

        // Anchored at a share of the width, not a distance from the centre: between the
        // speedometer and the brake pedal from 16:9 to 5:4 alike.
        var holder = At(parent, "Sensors", new Vector2(0.655f, 0f), new Vector2(31f, 30f), new Vector2(200f, 270f));
        // The display sits on the holder and only the child box is hidden. The component's own
        // object therefore stays active when the box is off, and it can turn the box on again.
        var display = holder.AddComponent<SensorDisplay>();
        var box = Fill(holder.transform, "Box");
        Picture(box, SpriteId.RoundedPanel, new Color(0.07f, 0.09f, 0.13f, 0.6f), catchesPointer: false);
        Picture(At(box.transform, "Car", Anchors.Center, Vector2.Zero, new Vector2(54f, 90f)), SpriteId.RoundedPanel, Ink, catchesPointer: false);
        // Makes the bars for one side of the car; direction is 1 to stack them above its centre
        // and -1 below. Object names count from 1 while the array counts from 0, so "Front1" is
        // frontBars[0].
        Image[] Bars(string side, float direction)
        {
            var bars = new Image[Engine.Vehicles.SensorSteps.MaxStep];
            for (var i = 0; i < bars.Length; i++)
            {
                // The farthest step sits outermost and widest.
                var width = 176f - (i * 26f);
                // Each step moves 16 units towards the car and narrows by 26: i = 0 gives 115 and
                // a width of 176, i = 1 gives 99 and 150, i = 2 gives 83 and 124. The car picture
                // reaches 45 from the centre, and at i = 4 a bar's inner edge is at 51 - 6 = 45,
                // so more than five steps would run into the car.
                var y = direction * (115f - (i * 16f));
                bars[i] = Picture(At(box.transform, $"{side}{i + 1}", Anchors.Center, new Vector2(0f, y), new Vector2(width, 12f)), SpriteId.RoundedPanel, Ink, catchesPointer: false);
            }
            return bars;
        }
        display.frontBars = Bars("Front", 1f);
        display.rearBars = Bars("Rear", -1f);
        display.box = box;
        box.SetActive(false);
    }

    /// <summary>
    /// The rear view while reversing, right of the map and left of the timer, clear of "Stop
    /// Here"; hidden until then. Placed from the map's side, so a narrower window never slides
    /// it over the map.
    /// </summary>
    private static GameObject BuildRearView(Transform canvas)
    {
        // The map frame starts at 20 and is 330 wide, so it ends at 350, and 365 leaves a gap of
        // 15. Moving or widening the map means changing this number too.
        var frame = At(canvas, "RearView", Anchors.TopLeft, new Vector2(365f, -30f), new Vector2(280f, 300f));
        Picture(frame, SpriteId.RoundedPanel, PanelColor, catchesPointer: false);
        // Lowered by 14 to make room for the label: the view's top edge comes 39 units below the
        // frame's top, and the label ends at 36.
        var view = At(frame.transform, "RearViewImage", Anchors.Center, new Vector2(0f, -14f), new Vector2(250f, 250f));
        Picture(view, SpriteId.White, Color.White, catchesPointer: false);
        // The map's display takes its name from the Minimap component, but this one is a literal,
        // so the compiler will not notice if the name used for the rear view's picture changes.
        view.AddComponent<ViewDisplay>().viewName = "rearview";
        Label(At(frame.transform, "RearViewLabel", Anchors.Top, new Vector2(0f, -2f), new Vector2(280f, 34f)), "REAR VIEW", 24, Accent, bold: true);
        frame.SetActive(false);
        return frame;
    }

    /// <summary>
    /// The current bay's status, right of centre between the camera button and the drive and
    /// get-out buttons: a car seen from above with a mark at each corner and at its nose and
    /// tail, and the stage's icon and text under it.
    /// </summary>
    private static void BuildBayStatus(Transform canvas)
    {
        var holder = At(canvas, "BayStatus", Anchors.Right, new Vector2(-30f, 110f), new Vector2(270f, 330f));
        // As with the sensors, the component goes on the holder and the part that is hidden is its
        // child box, so hiding the box leaves the component active.
        var status = holder.AddComponent<Parking.BayStatusPanel>();
        var box = Fill(holder.transform, "Box");
        Picture(box, SpriteId.RoundedPanel, PanelColor, catchesPointer: false);
        var car = At(box.transform, "Car", Anchors.Top, new Vector2(0f, -30f), new Vector2(90f, 146f));
        Picture(car, SpriteId.RoundedPanel, new Color(1f, 1f, 1f, 0.18f), catchesPointer: false);
        // Marks are children of the car picture and anchored to its edges, so they follow it if it
        // is moved or resized.
        Image Mark(string name, Vector2 anchor, Vector2 at, Vector2 size) =>
            Picture(At(car.transform, name, anchor, at, size), SpriteId.Ring, Ink, catchesPointer: false);
        // The order runs clockwise from the left of the nose: front left, front right, rear right,
        // rear left. Code that sets a mark by index depends on it, so keep the order when changing
        // the layout.
        status.corners =
        [
            Mark("Corner1", Anchors.TopLeft, new Vector2(-18f, 0f), new Vector2(40f, 40f)),
            Mark("Corner2", Anchors.TopRight, new Vector2(18f, 0f), new Vector2(40f, 40f)),
            Mark("Corner3", Anchors.BottomRight, new Vector2(18f, 0f), new Vector2(40f, 40f)),
            Mark("Corner4", Anchors.BottomLeft, new Vector2(-18f, 0f), new Vector2(40f, 40f)),
        ];
        status.front = Mark("Front", Anchors.Top, new Vector2(0f, 26f), new Vector2(36f, 36f));
        status.back = Mark("Back", Anchors.Bottom, new Vector2(0f, -26f), new Vector2(36f, 36f));
        Label(At(car.transform, "FrontLabel", Anchors.Center, new Vector2(0f, 32f), new Vector2(90f, 36f)), "FRONT", 20, Ink, bold: true);
        Label(At(car.transform, "BackLabel", Anchors.Center, new Vector2(0f, -32f), new Vector2(90f, 36f)), "BACK", 20, Ink, bold: true);
        status.stageIcon = Picture(At(box.transform, "StageIcon", Anchors.Bottom, new Vector2(0f, 78f), new Vector2(46f, 46f)), GameSprites.IconParking, Ink, catchesPointer: false);
        status.stageText = Label(At(box.transform, "StageText", Anchors.Bottom, new Vector2(0f, 10f), new Vector2(256f, 70f)), "", 22, Ink, TextAnchor.MiddleCenter, bold: true);
        status.box = box;
        box.SetActive(false);
    }

    /// <summary>Three stars at the top of the complete panel, each growing in with the menu's entrance animation.</summary>
    /// <summary>REPLAY, on the right of the panel under its title.</summary>
    private static Button ReplayButton(Transform box, Replay.InstantReplay replay) =>
        Button(box, nameof(Replay.InstantReplay.WatchReplay), Anchors.TopRight, new Vector2(-40f, -130f), new Vector2(250f, 90f),
            GameSprites.IconVideo, PanelColor, "REPLAY", replay, nameof(Replay.InstantReplay.WatchReplay));

    /// <summary>
    /// Makes one empty star for each possible star, with stars[k] running from left to right, and
    /// returns the component that holds them. Filling and animating them is left to the code that
    /// shows the result.
    /// </summary>
    private static ResultStars BuildResultStars(Transform panel)
    {
        var row = At(panel, "Stars", Anchors.Top, new Vector2(0f, -120f), new Vector2(420f, 130f));
        var stars = row.AddComponent<ResultStars>();
        stars.stars = new Image[StarRule.MaxStars];
        for (var k = 0; k < StarRule.MaxStars; k++)
        {
            // Stars are 140 apart around the middle one: k = 0 sits at -140, k = 1 at 0 and raised
            // by 10, k = 2 at 140. The offset of 1 centres the row for three stars only, so
            // another maximum needs a new formula and a wider row.
            var star = At(row.transform, $"Star{k + 1}", new Vector2(0.5f, 0.5f), new Vector2((k - 1) * 140f, k == 1 ? 10f : 0f), new Vector2(120f, 120f));
            stars.stars[k] = Picture(star, GameSprites.StarEmpty, Accent, catchesPointer: false);
            star.AddComponent<Engine.Audio.AudioSource>();
            var grow = star.AddComponent<FrontEnd.AnimationHandler>();
            grow._animStat = FrontEnd.AnimStates.Scale;
            grow.end = Vector3.One;
            grow.timeAnim = 0.4f;
            // Left disabled once configured, so a star does not grow until its own handler is
            // enabled; that lets the stars be started one at a time.
            grow.enabled = false;
        }
        return stars;
    }

    /// <summary>An empty gauge centred on the parent's centre plus <paramref name="at"/>; it passes presses through.</summary>
    private static Image Gauge(Transform parent, string name, SpriteId sprite, Color color, Vector2 at, Vector2 size, FillMethod method)
    {
        var gauge = Ui.FilledImage(parent, name, sprite, color, size, method, fill: 0f);
        // The image is placed by its centre whatever anchoring it was created with, so the
        // position passed in is an offset from the middle of the parent.
        gauge.RectOf().Anchor(Anchors.Center).At(at.X, at.Y);
        gauge.raycastTarget = false;
        return gauge;
    }

    /// <summary>The gear bar: 0 (top) is drive, 1 (bottom) reverse, with its drive and reverse indicators.</summary>
    private static Scrollbar BuildGear(Transform parent)
    {
        var track = At(parent, "gearSlider", Anchors.BottomLeft, new Vector2(40f, 110f), new Vector2(110f, 300f));
        Picture(track, SpriteId.RoundedPanel, PanelColor);
        var area = Fill(track.transform, "Sliding Area");
        var handle = Fill(area.transform, "Handle");
        Picture(handle, SpriteId.Knob, Accent);
        var bar = track.AddComponent<Scrollbar>();
        // The cast relies on Fill creating objects with a RectTransform; a plain Transform would
        // make it throw while the HUD is being built.
        bar.handleRect = (RectTransform)handle.transform;
        bar.direction = Direction.TopToBottom;
        bar.size = 0.5f;
        // With two steps the value can only rest at 0 or 1, so there is no state between drive and
        // reverse. The handle takes half of the track, which puts it over the top half for 0 and
        // the bottom half for 1.
        bar.numberOfSteps = 2;
        // The indicators stand just outside the ends of the track, 62 - 56 = 6 units clear of it.
        // Their first sprites, the arrow for drive and the ring for reverse, match a bar at 0, so
        // the picture is right before any change has been reported.
        var d = Picture(At(track.transform, "drive", new Vector2(0.5f, 1f), new Vector2(0f, 62f), new Vector2(56f, 56f)), GameSprites.ArrowUp, Go, catchesPointer: false);
        var r = Picture(At(track.transform, "reverse", new Vector2(0.5f, 0f), new Vector2(0f, -62f), new Vector2(56f, 56f)), SpriteId.Ring, Stop, catchesPointer: false);
        var indicator = track.AddComponent<GearSpriteHandler>();
        indicator._scrollValue = bar;
        indicator.drive = d;
        indicator.reverse = r;
        indicator.driveActiveSprite = GameSprites.ArrowUp;
        indicator.driveDeactiveSprite = SpriteId.Ring;
        indicator.reverseActiveSprite = GameSprites.ArrowDown;
        indicator.reverseDeactiveSprite = SpriteId.Ring;
        // The listener is bound by method name and hears of changes only, which is why the
        // starting sprites are set by hand above.
        bar.onValueChanged.AddPersistent(indicator, nameof(GearSpriteHandler.OnSliderValueChnage));
        return bar;
    }

    /// <summary>Pedals on the right; left and right buttons or the steering wheel on the left, as the touch-control mode says.</summary>
    private static void BuildDriving(Transform parent)
    {
        // The two pedals hang directly on the parent, outside the groups for the arrows and the
        // wheel, so they stay on show whichever way of steering is chosen.
        Pedal(parent, "Accelerate", Anchors.BottomRight, new Vector2(-50f, 50f), new Vector2(190f, 260f), GameSprites.PedalGas, DriveControl.Accelerate);
        Pedal(parent, "Brake", Anchors.BottomRight, new Vector2(-270f, 50f), new Vector2(170f, 200f), GameSprites.PedalBrake, DriveControl.Brake);
        var buttons = Fill(parent, "Buttons");
        Pedal(buttons.transform, "Left", Anchors.BottomLeft, new Vector2(190f, 60f), new Vector2(180f, 180f), GameSprites.ArrowLeft, DriveControl.Left);
        Pedal(buttons.transform, "Right", Anchors.BottomLeft, new Vector2(400f, 60f), new Vector2(180f, 180f), GameSprites.ArrowRight, DriveControl.Right);
        var wheel = Fill(parent, "Wheel");
        var w = At(wheel.transform, "SteeringWheel", Anchors.BottomLeft, new Vector2(190f, 40f), new Vector2(340f, 340f));
        var wheelImage = Picture(w, GameSprites.SteeringWheel, Ink);
        w.AddComponent<SteeringWheelControl>().targetGraphic = wheelImage;
        // The switcher sits on the parent of both steering groups, so turning either group off
        // does not turn the switcher off with it. Both groups are built up front and start at the
        // same left inset, 190, which clears the gear bar's right edge at 150.
        var switcher = parent.gameObject.AddComponent<TouchControlSwitcher>();
        switcher.buttons = buttons;
        switcher.steeringWheel = wheel;
    }

    /// <summary>
    /// Also used for the left and right arrows: the control value alone decides what a press means.
    /// The image has to catch the pointer, since it is the area that the button is pressed on.
    /// </summary>
    private static void Pedal(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, SpriteId sprite, DriveControl control)
    {
        var go = At(parent, name, anchor, position, size);
        var image = Picture(go, sprite, new Color(1f, 1f, 1f, 0.9f));
        var pedal = go.AddComponent<DriveButton>();
        pedal.control = control;
        pedal.targetGraphic = image;
    }

    private static void BuildJoystick(Transform parent)
    {
        var stick = At(parent, "WalkJoystick", Anchors.BottomLeft, new Vector2(70f, 70f), new Vector2(280f, 280f));
        var baseImage = Picture(stick, SpriteId.Ring, new Color(1f, 1f, 1f, 0.7f));
        var knob = At(stick.transform, "Knob", Anchors.Center, Vector2.Zero, new Vector2(120f, 120f));
        var rt = (RectTransform)knob.transform;
        // The knob lets presses through, so one that lands on it reaches the ring below, where the
        // joystick component is. If the knob caught them, the middle of the stick would be
        // affected.
        Picture(knob, SpriteId.Knob, new Color(1f, 1f, 1f, 0.9f), catchesPointer: false);
        var joystick = stick.AddComponent<WalkJoystick>();
        joystick.knob = rt;
        joystick.targetGraphic = baseImage;
    }

    /// <summary>The corner map, top left, with its compass; the map camera is a scene object of its own.</summary>
    private static (Minimap Map, MinimapCompass Compass) BuildMinimap(Transform canvas)
    {
        var mapCamera = new GameObject("Minimap");
        var map = mapCamera.AddComponent<Minimap>();
        map.viewRadius = 40f;

        var frame = At(canvas, "MinimapFrame", Anchors.TopLeft, new Vector2(20f, -44f), new Vector2(330f, 330f));
        Picture(frame, SpriteId.RoundedPanel, PanelColor, catchesPointer: false);
        var view = At(frame.transform, "MinimapView", Anchors.Center, Vector2.Zero, new Vector2(300f, 300f));
        Picture(view, SpriteId.White, Color.White, catchesPointer: false);
        // The name is read from the map itself, so the display and the map agree on it; the
        // Minimap therefore has to exist before its frame is built.
        view.AddComponent<ViewDisplay>().viewName = map.viewName;
        view.AddComponent<MinimapDisplay>().map = map;
        var needle = At(frame.transform, "Compass", new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(64f, 64f));
        Picture(needle, GameSprites.IconMapArrow, Accent, catchesPointer: false);
        var compass = needle.AddComponent<MinimapCompass>();

        // The radar below the map points the way to the destination even when it lies off the map.
        var radarFrame = At(canvas, "RadarFrame", Anchors.TopLeft, new Vector2(95f, -390f), new Vector2(180f, 180f));
        // The radar is centred under the map: 95 + 90 = 185 is also the map frame's middle, 20 +
        // 165. Its top at 390 leaves 16 below the map's bottom edge at 44 + 330 = 374, so the two
        // frames have to be moved together.
        Picture(radarFrame, SpriteId.Circle, PanelColor, catchesPointer: false);
        var ring = At(radarFrame.transform, "RadarRing", Anchors.Center, Vector2.Zero, new Vector2(170f, 170f));
        Picture(ring, SpriteId.Ring, new Color(1f, 1f, 1f, 0.35f), catchesPointer: false);
        var you = At(radarFrame.transform, "RadarYou", Anchors.Center, Vector2.Zero, new Vector2(26f, 26f));
        Picture(you, GameSprites.IconMapArrow, Accent, catchesPointer: false);
        var radar = radarFrame.AddComponent<RadarMap>();
        var radarDisplay = radarFrame.AddComponent<RadarDisplay>();
        radarDisplay.radar = radar;
        // The radar display is tied to the same Minimap that drives the map view, so both work
        // from one followed subject.
        radarDisplay.follow = map;
        return (map, compass);
    }
}
