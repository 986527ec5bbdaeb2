/*
 * Builds a small parking scene for the tests, with cars, places and HUD widgets that move on only
 * when a test steps the host. The constructor starts the host, whose scene step calls Build; Build
 * fills the properties and the two dictionaries that later calls look up by id. A test normally
 * calls GetIn first, since that switches on the car's controller and its destination place, then
 * sets the car down with Put or PutIn, or drives it with Hold, and runs frames so that the place
 * can react. Keys and clicks reach the game through FixtureInput.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Maps;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Content;
using Kerbside.Game.Core;
using Kerbside.Game.Level;
using Kerbside.Game.Parking;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.Level;

namespace Kerbside.Game.Tests.Parking;

/// <summary>A drivable car of a fixture: where it stands and the place it drives to.</summary>
internal sealed record FixtureCar(string Id, VehicleKind Kind, Pose Pose, string Destination, bool Hidden = false);

/// <summary>Key and pointer events for the fixture: keys at once, one pointer event a frame.</summary>
internal sealed class FixtureInput : IInputSource
{
    /// <summary>
    /// Kept apart from the pointer events because Poll empties this queue in one go but takes a
    /// single entry from the other.
    /// </summary>
    private readonly Queue<InputEvent> keys = new();
    private readonly Queue<InputEvent> pointer = new();

    public void Key(Key key, bool down) => keys.Enqueue(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, key));

    public void Pointer(InputEventKind kind, Vector2 at) => pointer.Enqueue(new InputEvent(kind, Position: at));

    /// <summary>
    /// A key press and release queued together are both applied in one poll. A pointer press and
    /// release queued together need two polls, so the press stands for a frame before the release
    /// arrives. With both queues empty the state is left as it was.
    /// </summary>
    public void Poll(InputState state)
    {
        while (keys.TryDequeue(out var k))
        {
            state.Apply(k);
        }
        if (pointer.TryDequeue(out var p))
        {
            state.Apply(p);
        }
    }
}

/// <summary>
/// A small gameplay stand-in on the manual clock: the HUD with its outcome panels, the shared
/// parking widgets, a character, a chase camera, a minimap, cars built as the level's cars are
/// (body, get-in zone, markers, driving controller, record) and places made by the builder.
/// Getting in is done here the way the get-in sequence leaves things.
/// </summary>
internal sealed class ParkingFixture : IDisposable
{
    /// <summary>
    /// Filled by Build under the spec's id, matched case for case. A repeated id replaces the
    /// earlier entry here, although both objects stay in the scene.
    /// </summary>
    private readonly Dictionary<string, GameObject> cars = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> places = new(StringComparer.Ordinal);

    public ParkingFixture(IReadOnlyList<FixtureCar> carSpecs, IReadOnlyList<PlaceEntry> placeSpecs)
    {
        // Build has to run within this call, because Missions is used straight after it. The Host
        // property is still unassigned at that time, so nothing reached from Build may read it.
        // Log and the dictionaries are ready, as initialisers run before the constructor body.
        Host = Host.Start(rt =>
        {
            Engine.Core.Log.AddSink(Log);
            Prefs.Install(rt, new MemoryPreferenceStore());
            UiModule.Install(rt);
            GameActions.Install(rt);
            rt.Scenes.Register("Fixture", b => b.Step(() => Build(carSpecs, placeSpecs)));
        }, "Fixture");
        Host.Input = Input;
        Missions.SelectedLevel = 0;
        Host.Step();
        Hud.LetsStart();
    }

    public Host Host { get; }

    public LogCapture Log { get; } = new();

    public FixtureInput Input { get; } = new();

    public UIHandler Hud { get; private set; } = null!;

    public MissionManager Missions { get; private set; } = null!;

    public ParkingSceneRefs Refs { get; private set; } = null!;

    public Minimap Map { get; private set; } = null!;

    public MinimapCompass Compass { get; private set; } = null!;

    public static double Now => Time.timeAsDouble;

    public GameObject Car(string id) => cars[id];

    public GameObject Place(string id) => places[id];

    /// <summary>
    /// The null-forgiving mark checks nothing: asked for a place without a ParkingManager, this
    /// hands back null and the caller fails on first use. An unknown id throws in the dictionary
    /// lookup.
    /// </summary>
    public ParkingManager Bay(string id) => places[id].GetComponent<ParkingManager>()!;

    /// <summary>
    /// Looks at the whole parent chain, so a widget that is active itself still counts as hidden
    /// under an inactive parent. Null also counts as hidden, so a negative check passes when the
    /// object is missing.
    /// </summary>
    public static bool Shown(GameObject? go) => go is not null && go.activeInHierarchy;

    public static bool Shown(Component? c) => c is not null && c.gameObject.activeInHierarchy;

    /// <summary>A precise bay of the standard size.</summary>
    public static PlaceEntry BayEntry(string id, Vector2 at, float heading, string vehicle, bool last = true, string? next = null, Vector2? exit = null) =>
        new(id, PlaceKind.Bay, new Pose(at, heading), new Vector2(2.8f, 5.6f), last, vehicle, next, null, exit);

    /// <summary>
    /// A pad of 4 by 6.5 m that faces heading 0 and is never the last place; the kind decides which
    /// sort of place the builder makes.
    /// </summary>
    public static PlaceEntry PadEntry(string id, Vector2 at, string vehicle, PlaceKind kind = PlaceKind.Gauge, string? next = null, string? nextPlace = null, Vector2? exit = null) =>
        new(id, kind, new Pose(at, 0f), new Vector2(4f, 6.5f), false, vehicle, next, nextPlace, exit);

    /// <summary>What the get-in sequence leaves behind: the car drivable, the camera on it, its destination on.</summary>
    public void GetIn(string id)
    {
        var car = cars[id];
        var record = car.GetComponent<ParticleManager>()!;
        record.getInParticle?.GetComponent<MinimapIcon>()?.Hide();
        record.getInParticle?.SetActive(false);
        // The BoxCollider on the root is the get-in zone. The solid box sits on the Body child and
        // stays enabled, so the place's volumes can still detect the car.
        car.GetComponent<BoxCollider>()!.enabled = false;
        car.GetComponent<CarController>()!.enabled = true;
        Map.SetTarget(car);
        Compass.SetReference(car.transform);
        Refs.VehicleControls.SetActive(true);
        Refs.CamManager.SetActive(true);
        Refs.CamManager.GetComponent<ChaseCamera>()!.SetTarget(car);
        // The destination place is inactive until now, so its volumes and colours do nothing
        // before the driver is in.
        record.parkingParticle?.SetActive(true);
        Refs.ThirdPersonControls.SetActive(false);
        Refs.ThirdPersonComponent.SetActive(false);
        Host.Step();
    }

    /// <summary>Sets the car down at a ground point and heading, at rest.</summary>
    public void Put(string id, Vector2 at, float heading)
    {
        // Clears both velocities so that the car doesn't roll on from its new spot. No frame is
        // run here: the place notices the car only once the caller steps the host.
        var rb = cars[id].GetComponent<Rigidbody>()!;
        rb.MovePosition(Ground.ToWorld(at));
        rb.MoveRotation(heading);
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = 0f;
    }

    /// <summary>Puts the car at an offset in a place's own frame (x across, z along its heading), facing its heading plus <paramref name="turn"/>.</summary>
    public void PutIn(string car, string place, Vector2 offset = default, float turn = 0f)
    {
        // The offset is turned and moved by the place's transform. For a bay at (0, 5) with
        // heading 0, an offset of (0, -0.3) puts the car at (0, 4.7), and a turn of 180 leaves it
        // facing out of the bay.
        var p = places[place].transform;
        var world = p.TransformPoint(new Vector3(offset.X, 0f, offset.Y));
        Put(car, Ground.FromWorld(world), Mathf.HeadingOf(p.forward) + turn);
    }

    public void Run(double seconds) => Host.StepSeconds(seconds);

    public void Hold(Key key, double seconds)
    {
        Input.Key(key, true);
        Run(seconds);
        // The release is only queued here; the extra step polls it, so the key is up when Hold
        // returns.
        Input.Key(key, false);
        Host.Step();
    }

    /// <summary>Clicks the widget at the path through the pointer routing: press this frame, release the next.</summary>
    public void Click(string path) => PointerClicks.Click(Host, Input.Pointer, path);

    public void Dispose() => Host.Dispose();

    private void Build(IReadOnlyList<FixtureCar> carSpecs, IReadOnlyList<PlaceEntry> placeSpecs)
    {
        Missions = HudStandIn.Missions();
        HudStandIn.Section(300f);

        var canvas = Ui.Canvas("HUD").transform;
        // Makes a HUD element that starts switched off, so a test that later finds it shown knows
        // that the game code turned it on.
        GameObject Hidden(string name, Vector2 size = default, Vector2 position = default)
        {
            var go = Ui.Element(name, canvas).Size(size.X, size.Y).At(position.X, position.Y).gameObject;
            go.SetActive(false);
            return go;
        }

        Hud = HudStandIn.Handler(canvas);

        var vehicleControls = Hidden("vehicleControls");
        // As a child of the driving controls, the gear bar is hidden and shown along with them.
        var gear = Ui.Element("gearSlider", vehicleControls.transform).Size(80f, 300f).gameObject.AddComponent<Scrollbar>();
        gear.direction = Direction.BottomToTop;
        var thirdPersonControls = Ui.Element("thirdPersonControls", canvas).Size(10f, 10f).gameObject;
        var stopHere = Hidden("StopHere", new Vector2(600f, 90f)).AddComponent<Text>();
        var fill = Hidden("parkingFill", new Vector2(170f, 170f)).AddComponent<Image>();
        fill.type = ImageType.Filled;
        fill.fillAmount = 0f;
        var getOutObject = Hidden("OnGetOut", new Vector2(300f, 120f), new Vector2(600f, -300f));
        getOutObject.AddComponent<Image>();
        var getOut = getOutObject.AddComponent<Button>();
        var fade = Ui.Panel(canvas, "Fade", new Engine.Rendering.Color(0f, 0f, 0f, 0.9f));
        var fadeObject = fade.gameObject;
        fadeObject.AddComponent<FadeHandler>();
        fadeObject.SetActive(false);

        var character = new GameObject("ThirdPersonComponent");
        var cam = new GameObject("camManager");
        cam.AddComponent<ChaseCamera>();
        cam.SetActive(false);
        var mapObject = new GameObject("Minimap");
        Map = mapObject.AddComponent<Minimap>();
        // Map and compass start on the character. GetIn moves them to the car, and the hand-over
        // after getting out is expected to bring them back.
        Map.target = character;
        Compass = Ui.Element("Compass", canvas).Size(60f, 60f).gameObject.AddComponent<MinimapCompass>();
        Compass.reference = character.transform;

        Refs = new ParkingSceneRefs
        {
            GetOut = getOut,
            Fade = fade,
            StopHere = stopHere,
            ParkingFill = fill,
            GearSlider = gear,
            VehicleControls = vehicleControls,
            ThirdPersonControls = thirdPersonControls,
            ThirdPersonComponent = character,
            ThirdPersonPlayer = character.transform,
            CamManager = cam,
            MapTarget = Map,
            CompasTarget = Compass,
        };

        var placesRoot = new GameObject("Places").transform;
        // Places come before cars, because BuildCar looks up each car's destination in this
        // dictionary.
        foreach (var entry in placeSpecs)
        {
            places[entry.Id] = ParkingPlaceBuilder.Build(entry, Refs, placesRoot);
        }
        foreach (var entry in carSpecs)
        {
            cars[entry.Id] = BuildCar(entry, gear);
        }
        // Links between places and cars need a second pass: a place may name a next car or place
        // that did not exist yet when it was built.
        foreach (var entry in placeSpecs)
        {
            ParkingPlaceBuilder.Connect(places[entry.Id], entry, cars, places);
        }
        Hud.gameObject.SetActive(true);
    }

    private GameObject BuildCar(FixtureCar entry, Scrollbar gear)
    {
        var shape = VehicleShapes.Size(entry.Kind);
        // Root and Body both carry the player tag, since the corner triggers are handed the
        // collider that entered them and that one is on the child.
        var root = new GameObject(entry.Id) { tag = ParkingTags.Player };
        root.transform.SetPositionAndRotation(entry.Pose.World(), entry.Pose.Rotation);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1300f;
        rb.linearDamping = 0.1f;
        rb.angularDamping = 2f;
        var zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // Adds 1.4 m on each side in width and length, so a body 2 m wide gets a zone 4.8 m wide.
        // The character can then stand beside the car and still be inside.
        zone.size = new Vector3(shape.X + 2.8f, 2f, shape.Z + 2.8f);
        var body = new GameObject("Body") { tag = ParkingTags.Player };
        body.transform.SetParent(root.transform, false);
        var box = body.AddComponent<BoxCollider>();
        box.size = shape;
        VehicleMarkers.AddTo(root, shape);
        var car = root.AddComponent<CarController>();
        car.gearBar = gear;
        car.enabled = false;
        var marker = new GameObject("GetInMarker");
        marker.transform.SetParent(root.transform, false);
        marker.AddComponent<MinimapIcon>();
        var record = root.AddComponent<ParticleManager>();
        record.getInParticle = marker;
        // Throws if the spec names a destination that was not among the place specs.
        record.parkingParticle = places[entry.Destination];
        // Switched off last, once the car is complete. Such a car waits for the hand-over from an
        // earlier bay to reveal it.
        if (entry.Hidden)
        {
            root.SetActive(false);
        }
        return root;
    }
}
