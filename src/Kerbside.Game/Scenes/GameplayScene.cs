using System.Numerics;
using Kerbside.Engine.Characters;
using Kerbside.Engine.Core;
using Kerbside.Engine.Maps;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Engine.Vehicles;
using Kerbside.Game.Content;
using Kerbside.Game.Level;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The "Gameplay" scene, as an editor would hold it: the persistent managers, the HUD, the
/// on-foot character with its camera, the chase camera, one inactive section per level and
/// the <see cref="GameController"/> that switches the selected one on. Built one step per
/// section, so an asynchronous load reports honest progress.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    public static void Register(Runtime runtime, IReadOnlyList<LevelSection> sections) =>
        runtime.Scenes.Register(Name, b => Build(b, sections));

    public static void Build(SceneBuild build, IReadOnlyList<LevelSection> sections)
    {
        ArgumentNullException.ThrowIfNull(build);
        ArgumentNullException.ThrowIfNull(sections);
        GameplayHudParts? hud = null;
        GameObject? character = null;
        GameObject? chase = null;
        FollowCamera? view = null;
        var roots = new Transform[sections.Count];

        Autopilot.AutoplayStarter? starter = null;
        Replay.ReplayStarter? replays = null;
        build.Step(() =>
        {
            PersistentManagers.Place(Catalogues.Default);
            new GameObject(nameof(LevelOverride)).AddComponent<LevelOverride>();
            replays = new GameObject(nameof(Replay.ReplayStarter)).AddComponent<Replay.ReplayStarter>();
            replays.sections = sections;
            // Built in every level, replayed or not, so that a replay's scene is the recorded one.
            var look = new GameObject(nameof(Replay.ReplayCamera));
            var lens = look.AddComponent<Camera>();
            lens.depth = 10f;
            lens.enabled = false;
            look.AddComponent<Replay.ReplayCamera>().view = lens;
            ReplayControlsPanel.Build();
            replays.ghost = new GameObject("Ghost").AddComponent<Replay.GhostCar>();
            starter = new GameObject(nameof(Autopilot.AutoplayStarter)).AddComponent<Autopilot.AutoplayStarter>();
            starter.sections = sections;
        });
        build.Step(() =>
        {
            hud = GameplayHud.Build();
            (character, chase, view) = Character(hud);
        });
        void Fill(LevelSection section, GameObject root)
        {
            GameplaySection.Build(section, new SectionLinks(character!, chase!, hud!), root);
            root.GetComponentInChildren<LevelManager>(includeInactive: true)!.playerView = view;
        }
        // Only the section the load expects to play is built now; the others are empty roots
        // that the game controller fills if it switches one of them on. One step each still,
        // so a headless load takes as many frames as ever.
        var expected = ExpectedLevel();
        for (var i = 0; i < sections.Count; i++)
        {
            var index = i;
            build.Step(() =>
            {
                var root = new GameObject(GameplaySection.SectionName(sections[index].Index));
                root.SetActive(false);
                if (index == expected)
                {
                    Fill(sections[index], root);
                }
                else
                {
                    root.AddComponent<DeferredSection>().Build = go => Fill(sections[index], go);
                }
                roots[index] = root.transform;
            });
        }
        build.Step(() =>
        {
            // An endless level past the hand-made ones is generated (or read from its cache) now.
            if (Generation.EndlessLevels.ForSelection(sections.Count) is { } extra)
            {
                var root = GameplaySection.Build(extra, new SectionLinks(character!, chase!, hud!));
                root.GetComponentInChildren<LevelManager>(includeInactive: true)!.playerView = view;
                Array.Resize(ref roots, extra.Index + 1);
                roots[extra.Index] = root.transform;
                starter!.sections = [.. sections, extra];
                replays!.sections = starter.sections;
            }
        });
        build.Step(() =>
        {
            var go = new GameObject(nameof(GameController));
            go.SetActive(false);
            go.AddComponent<GameController>().Levels = roots;
            go.SetActive(true);
        });
    }

    /// <summary>
    /// The level the game controller will switch on, as far as it is known when the load
    /// begins: <c>--level</c> for the first gameplay scene of a run, else the mission manager's
    /// selection; null when neither is there yet.
    /// </summary>
    private static int? ExpectedLevel() => LevelOverride.PendingLevel ?? Core.MissionManager.Instance?.SelectedLevel;

    /// <summary>The on-foot character, its camera and the chase camera it hands over to.</summary>
    private static (GameObject Character, GameObject Chase, FollowCamera View) Character(GameplayHudParts hud)
    {
        var camObject = new GameObject("PlayerCamera");
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClip = 400f;
        var follow = camObject.AddComponent<FollowCamera>();
        follow.distance = 5.5f;
        follow.height = 3.2f;

        var chase = new GameObject("CamManager");
        var chaseCam = chase.AddComponent<Camera>();
        chaseCam.depth = 1f;
        chaseCam.fieldOfView = 62f;
        chaseCam.farClip = 400f;
        var chaser = chase.AddComponent<ChaseCamera>();
        chaser.view = Core.PlayerSettings.CameraView();
        Core.PlayerSettings.ApplyDriving();
        chase.SetActive(false);
        var rear = new GameObject("RearViewCamera");
        var rearCam = rear.AddComponent<Camera>();
        rearCam.targetView = "rearview";
        rearCam.fieldOfView = 70f;
        rearCam.farClip = 200f;
        var rearView = rear.AddComponent<RearViewCamera>();
        rearView.follow = chaser;
        rearView.display = hud.RearViewInset;
        rearView.showInReverse = Core.DrivingAids.RearViewOn();
        // Near chase, far chase and top-down, while driving.
        GameplayWidgets.Button(hud.VehicleControls.transform, "CycleView", new Vector2(1f, 1f), new Vector2(-28f, -150f), new Vector2(110f, 110f),
            GameSprites.IconCamera, GameplayWidgets.PanelColor, null, chaser, nameof(ChaseCamera.CycleView));

        var root = new GameObject("ThirdPersonComponent");
        root.SetActive(false);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 70f;
        rb.freezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        root.AddComponent<MeshRenderer>().parts = GameplayModels.Person(new Color(0.85f, 0.3f, 0.25f));
        var walker = root.AddComponent<CharacterController>();
        walker.view = camObject.transform;
        follow.target = root.transform;

        var getIn = root.AddComponent<GetInVehicle>();
        getIn.ThirdPersonComponent = root;
        getIn.CamManager = chase;
        getIn.vehicleControls = hud.VehicleControls;
        getIn.thirdPersonControls = hud.ThirdPersonControls;
        getIn.drive = hud.Drive;
        getIn.Fade = hud.Fade;
        getIn._mapTarget = hud.Map;
        getIn._compasTarget = hud.Compass;
        var icon = root.AddComponent<MinimapIcon>();
        icon.sprite = GameSprites.IconMapArrow;
        icon.color = Color.White;
        icon.rotateWithObject = true;
        hud.Drive.onClick.AddPersistent(getIn, nameof(GetInVehicle.OnDrive));
        root.SetActive(true);
        return (root, chase, follow);
    }
}
