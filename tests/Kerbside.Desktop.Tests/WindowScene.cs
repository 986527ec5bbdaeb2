/*
 * Builds and runs a fixed scene whose picture and log lines can be checked from outside the
 * process. Main hands WindowRun a setup callback, which installs the UI and registers Build under
 * SceneName; the scene then comes from BuildWorld, which calls BuildCanvas. Two probe components
 * live in the scene and report through the log, one on audio and one on memory allocation. Their
 * lines begin with the constants declared first, so changing such a text changes what a reader of
 * the output must look for.
 */
using System.Numerics;
using Kerbside.Desktop.Platform;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Audio;
using Kerbside.Game;
using Color = Kerbside.Engine.Rendering.Color;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// A small scene for the window test: a red box on a lit floor under a camera, a minimap
/// view, and a button that logs "button fired" when clicked. Run as
/// "dotnet Kerbside.Desktop.Tests.dll window-scene SCRIPT [--no-vsync]"; it plays the script
/// in a window and exits as the game would (0 when the script passes).
/// </summary>
internal static class WindowScene
{
    public const string SceneName = "WindowTest";

    public const string FiredLine = "button fired";

    /// <summary>Logged once the probe has watched a stretch of idle frames: "steady frames allocated N bytes".</summary>
    public const string SteadyLine = "steady frames allocated";

    public const string OutputLine = "audio output:";

    public const string ClipDoneLine = "clip finished after";

    /// <summary>Plays a short clip and reports which output plays it and when it has finished.</summary>
    private sealed class AudioProbe : Behaviour
    {
        private AudioSource? source;
        private double started;
        /// <summary>
        /// Keeps the finish line to a single one, since isPlaying stays false on later frames.
        /// </summary>
        private bool reported;

        protected override void Start()
        {
            source = gameObject.AddComponent<AudioSource>();
            source.clip = StockClips.Collect;
            source.Play();
            started = Time.realtimeAsDouble;
            Log.Line($"{OutputLine} {Runtime.Current.GetSystem<AudioMixer>().Output.Name}");
        }

        protected override void Update()
        {
            if (!reported && source is not null && !source.isPlaying)
            {
                reported = true;
                // Measured in real time from Play to the first frame that finds the source
                // stopped, so it can exceed the clip's length by about a frame.
                Log.Line($"{ClipDoneLine} {Time.realtimeAsDouble - started:0.00} s");
            }
        }
    }

    /// <summary>
    /// Counts the bytes the main thread allocates over whole frames (world, canvas, input) while
    /// nothing happens but a hidden model being shown, as a bay's marker is in a level.
    /// </summary>
    private sealed class AllocationProbe : Behaviour
    {
        /// <summary>
        /// Frames before 40 are left out, so start-up allocations do not count. The stretch runs
        /// from the Update of frame 40 to that of frame 100, with the reveal at 70 in between.
        /// </summary>
        private const int From = 40;
        private const int Reveal = 70;
        private const int To = 100;
        /// <summary>
        /// The thread's allocation counter at the start of the stretch, later moved forward by what
        /// is to be left out.
        /// </summary>
        private long start;

        public GameObject? hidden;

        protected override void Update()
        {
            if (Time.frameCount == From)
            {
                start = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (Time.frameCount == Reveal && hidden is not null)
            {
                // Showing it is an event of its own; what is counted is the drawing that follows.
                var before = GC.GetAllocatedBytesForCurrentThread();
                hidden.SetActive(true);
                // Raising the baseline cancels the cost of SetActive. If the counter stood at 1000
                // and showing the model took 500 bytes, the baseline rises by 500 and the final
                // difference is unaffected.
                start += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            else if (Time.frameCount == To)
            {
                Log.Line($"{SteadyLine} {GC.GetAllocatedBytesForCurrentThread() - start} bytes");
            }
        }
    }

    public static int Main(string[] args)
    {
        // Exactly two arguments are accepted; anything else prints the usage and exits with 2
        // before a window is opened.
        if (args.Length != 2 || args[0] != "window-scene")
        {
            Console.Error.WriteLine("usage: Kerbside.Desktop.Tests window-scene SCRIPT");
            return 2;
        }
        // Vsync is switched off here for each run, and the size is fixed so that positions on the
        // screen stay predictable.
        var options = new RunOptions { Script = args[1], Size = new ScreenSize(1280, 720) }.With(new WindowFlags { NoVsync = true });
        return new WindowRun(options).Execute(rt =>
        {
            UiModule.Install(rt);
            rt.Scenes.Register(SceneName, Build);
        }, SceneName);
    }

    public static void Build(SceneBuild build) => build.Step(BuildWorld);

    private static void BuildWorld()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 3f, -6f);
        cam.transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var light = new GameObject("Sun").AddComponent<DirectionalLight>();
        light.transform.rotation = Mathf.Euler(50f, 30f, 0f);

        var floor = new GameObject("Floor");
        // Primitives fit a unit cube, so scale reads as size in world units: the floor is 20 by
        // 20.
        floor.transform.localScale = new Vector3(20f, 1f, 20f);
        MeshRenderer.Add(floor, PrimitiveKind.Plane, new Color(0.7f, 0.7f, 0.7f), GameTextures.Concrete).material.textureScale = new Vector2(4f, 4f);

        var box = new GameObject("Box");
        box.transform.position = new Vector3(0f, 0.5f, 0f);
        box.transform.rotation = Mathf.Yaw(30f);
        MeshRenderer.Add(box, PrimitiveKind.Box, new Color(0.9f, 0.1f, 0.08f));

        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(2f, 0.5f, 1f);
        MeshRenderer.Add(ball, PrimitiveKind.Sphere, new Color(0.2f, 0.4f, 0.9f)).material.smoothness = 0.6f;

        var pole = new GameObject("Pole");
        // Half the height of 2 puts the centre at y 1, so the pole stands on the floor at y 0.
        pole.transform.position = new Vector3(-2f, 1f, 1f);
        pole.transform.localScale = new Vector3(0.5f, 2f, 0.5f);
        MeshRenderer.Add(pole, PrimitiveKind.Cylinder, new Color(0.2f, 0.8f, 0.3f));

        var pill = new GameObject("Pill");
        pill.transform.position = new Vector3(-1f, 0.5f, -2f);
        MeshRenderer.Add(pill, PrimitiveKind.Capsule, new Color(0.9f, 0.8f, 0.2f));

        var mapCam = new GameObject("MinimapCamera").AddComponent<Camera>();
        mapCam.orthographic = true;
        mapCam.orthographicSize = 6f;
        // The name links this camera to the ViewDisplay in BuildCanvas; both must use the same
        // text for the picture to appear there.
        mapCam.targetView = "minimap";
        mapCam.background = new Color(0.1f, 0.12f, 0.16f);
        mapCam.transform.position = new Vector3(0f, 20f, 0f);
        // A pitch of 90 degrees turns the camera straight down from its height of 20.
        mapCam.transform.rotation = Mathf.Euler(90f, 0f, 0f);

        // A model first drawn in the middle of the probe's stretch.
        var marker = new GameObject("HiddenMarker");
        marker.transform.position = new Vector3(1.5f, 0f, -2.5f);
        // Two parts stacked without a gap: the slab fills y 0 to 0.1, and the cylinder, 0.6 high
        // around 0.4, fills 0.1 to 0.7.
        MeshRenderer.Add(marker, PrimitiveKind.Box, Color.White).parts =
        [
            new ModelPart(PrimitiveKind.Box, new Vector3(0f, 0.05f, 0f), new Vector3(1f, 0.1f, 1f), new Color(0.1f, 0.8f, 0.3f)),
            new ModelPart(PrimitiveKind.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.2f, 0.6f, 0.2f), new Color(0.1f, 0.8f, 0.3f)),
        ];
        // Must be inactive before the run reaches the probe's stretch, or its first drawing would
        // not fall after the reveal.
        marker.SetActive(false);

        BuildCanvas();
        // The probe gets its reference right after creation; with none it would skip the reveal
        // and still report.
        new GameObject("AllocationProbe").AddComponent<AllocationProbe>().hidden = marker;
        new GameObject("AudioProbe").AddComponent<AudioProbe>();

        var right = new GameObject("RightMarker");
        right.transform.position = new Vector3(3f, 0.25f, -2f);
        right.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        MeshRenderer.Add(right, PrimitiveKind.Box, Color.White);
    }

    private static RectTransform Widget(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, new RectTransform());
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, worldPositionStays: false);
        // Using one point for both anchors and the pivot makes position the offset between
        // matching points of parent and widget, and sizeDelta the plain size. The minimap's anchor
        // (1, 1) with (-40, -40) puts its top-right corner 40 units inside the parent's.
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    private static void BuildCanvas()
    {
        var root = new GameObject("Canvas", new RectTransform());
        // Written in full because Canvas alone would name the Kerbside.Desktop.Canvas namespace.
        root.AddComponent<Kerbside.Engine.UI.Canvas>();

        // Spans x 60 to 480 and y 60 to 190 from the canvas's bottom-left corner; a scripted click
        // must land inside that area.
        var button = Widget("TestButton", root.transform, Vector2.Zero, new Vector2(60f, 60f), new Vector2(420f, 130f));
        var image = button.gameObject.AddComponent<Image>();
        image.sprite = SpriteId.Button;
        image.type = ImageType.Sliced;
        image.color = new Color(0.2f, 0.55f, 0.95f);
        button.gameObject.AddComponent<Button>().onClick.AddListener(() => Log.Line(FiredLine));
        var label = Widget("Label", button, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 130f));
        var text = label.gameObject.AddComponent<Text>();
        text.text = "Press me";
        text.fontSize = 56;
        text.bold = true;
        text.alignment = TextAnchor.MiddleCenter;
        // The label covers the whole button, so it is kept out of hit testing and leaves the press
        // to the button's own image.
        text.raycastTarget = false;

        var map = Widget("Minimap", root.transform, Vector2.One, new Vector2(-40f, -40f), new Vector2(300f, 300f));
        var frame = map.gameObject.AddComponent<Image>();
        frame.sprite = SpriteId.RoundedPanel;
        frame.type = ImageType.Sliced;
        frame.color = new Color(1f, 1f, 1f, 0.9f);
        // 270 inside 300 leaves 15 units of the frame visible on each side.
        var view = Widget("View", map, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(270f, 270f));
        view.gameObject.AddComponent<Image>().raycastTarget = false;
        view.gameObject.AddComponent<ViewDisplay>().viewName = "minimap";

        var stars = Widget("Stars", root.transform, new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(300f, 100f));
        for (var i = 0; i < 3; i++)
        {
            // Steps of 100 with a width of 90 leave gaps of 10, and the third star ends at 290,
            // within the row's 300.
            var star = Widget("Star" + i, stars, new Vector2(0f, 0.5f), new Vector2(i * 100f, 0f), new Vector2(90f, 90f));
            var si = star.gameObject.AddComponent<Image>();
            // Two full stars and one empty put both sprites in the picture.
            si.sprite = i < 2 ? GameSprites.StarFull : GameSprites.StarEmpty;
            si.raycastTarget = false;
        }
        var gauge = Widget("Gauge", root.transform, new Vector2(1f, 0f), new Vector2(-60f, 60f), new Vector2(200f, 200f));
        var ring = gauge.gameObject.AddComponent<Image>();
        ring.sprite = GameSprites.GaugeRing;
        ring.raycastTarget = false;
        var fill = Widget("Fill", gauge, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f)).gameObject.AddComponent<Image>();
        fill.sprite = GameSprites.GaugeFill;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        // With a radial fill over 360 degrees, 0.65 covers 234 of them, leaving part of the ring
        // beneath uncovered.
        fill.fillAmount = 0.65f;
        fill.color = new Color(0.3f, 0.95f, 0.4f);
        fill.raycastTarget = false;
    }
}
