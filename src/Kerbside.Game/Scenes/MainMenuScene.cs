/*
 * Assembles the whole menu scene in code: it creates the objects, binds buttons to controller
 * methods by name and hands the finished parts to the components that run them. Register leaves a
 * build function with the runtime, and Build runs it as three steps whose order matters, since the
 * canvas step needs the camera made by the showroom step. Under the controller's element the
 * screens come first and the covering panels after them; AddScreen relies on that order when it
 * slips further screens in between. The screens share one MainUIController and one list of coin
 * labels. Screens, panels and pop-ups are left inactive, to be shown by the controllers at run
 * time.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Tween;
using Kerbside.Engine.UI;
using Kerbside.Game.Audio;
using Kerbside.Game.Content;
using Kerbside.Game.Core;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Level;
using Kerbside.Game.Shop;
using Kerbside.Engine.Audio;
using static Kerbside.Game.Scenes.MenuWidgets;
using UiText = Kerbside.Engine.UI.Text;

namespace Kerbside.Game.Scenes;

/// <summary>
/// Builds the menu scene "MainMenuUI": the persistent managers, a lit showroom backdrop, and
/// the canvas with the main menu, the level selection (grid, pager, mission panel), the
/// settings screen, the quit and loading panels and the two pop-up templates. Objects are
/// named as scripts address them: screens by their screen names, buttons after the operation
/// they are bound to.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenuUI";
    /// <summary>
    /// Six is three columns by two rows of the page grid: 3 x 260 + 2 x 40 = 860 of the 920 units
    /// of width, and 2 x 240 + 40 = 520 of the 620 units of height. A third row would need 800, so
    /// a larger number here needs smaller cells or a taller page.
    /// </summary>
    public const int ButtonsPerPage = 6;

    // The level screen's grid frame and mission panel sit side by side about the centre,
    // 1560 units in all, so that they stay clear of each other down to a 5:4 window, where
    // the canvas is about 1610 units wide (at 16:9 it is 1920).
    private const float GridFrameWidth = 1000f;
    private const float PanelWidth = 520f;
    /// <summary>
    /// Centres the grid frame so that it spans -780 to 220, half its 1000 units to either side of
    /// -280.
    /// </summary>
    private const float GridFrameX = -280f;
    /// <summary>
    /// Centres the mission panel so that it spans 260 to 780, which leaves a gap of 40 units after
    /// the grid frame. A change to either width has to move both centres to keep the pair balanced
    /// about zero.
    /// </summary>
    private const float PanelX = 520f;
    private const float PageWidth = 920f;
    private const float PageHeight = 620f;

    /// <summary>Registers the menu; the mission panel shows the titles and objectives of <paramref name="sections"/> (the shipped levels when null).</summary>
    public static void Register(Runtime runtime, Catalogues catalogues, IReadOnlyList<LevelSection>? sections = null)
    {
        // A missing argument fails here, at registration, rather than later when the scene is
        // built.
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(catalogues);
        // The fallback sits inside the lambda, so the shipped levels are looked up when the scene
        // is built, not when it is registered.
        runtime.Scenes.Register(Name, b => Build(b, catalogues, sections ?? LevelLibrary.Sections));
    }

    /// <summary>
    /// Takes the sections as they are: the fallback to the shipped levels belongs to Register, so a
    /// direct caller has to pass a real list and real catalogues.
    /// </summary>
    public static void Build(SceneBuild b, Catalogues catalogues, IReadOnlyList<LevelSection> sections)
    {
        ArgumentNullException.ThrowIfNull(b);
        b.Step(() => PersistentManagers.Place(catalogues));
        // Carries the camera from the second step to the third. Each step is a delegate without a
        // result, so the value has to travel through this captured variable.
        Camera? showroom = null;
        b.Step(() => showroom = Showroom());
        // The null-forgiving mark holds because the step before has filled the variable by the
        // time this one runs; moving this step ahead of it would pass null on to the loading
        // panel.
        b.Step(() => Canvas(catalogues, sections, showroom!));
    }

    /// <summary>The turning car behind the menu; its camera.</summary>
    private static Camera Showroom()
    {
        // The camera, light and models are made as separate root objects, and the camera is
        // returned because the loading panel later needs it.
        var camera = new GameObject("Main Camera");
        var lens = camera.AddComponent<Camera>();
        lens.background = new Color(0.32f, 0.45f, 0.62f);
        // Looking past the platform's left, so the car turns beside the menu's buttons, not behind them.
        camera.transform.position = new Vector3(-2.8f, 2.4f, -7.5f);
        // The target has the same x as the camera, so the view runs straight ahead and dips about
        // 12 degrees (1.6 down over 7.5 forward). The car at x = 0 therefore stands 2.8 units to
        // the right of the middle.
        camera.transform.LookAt(new Vector3(-2.8f, 0.8f, 0f));
        var sun = new GameObject("Sun");
        sun.AddComponent<DirectionalLight>().intensity = 1.1f;
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);
        var floor = new GameObject("Floor");
        MeshRenderer.Add(floor, PrimitiveKind.Plane, new Color(0.22f, 0.24f, 0.28f));
        floor.transform.localScale = new Vector3(40f, 1f, 40f);
        var platform = new GameObject("Platform");
        MeshRenderer.Add(platform, PrimitiveKind.Cylinder, new Color(0.75f, 0.77f, 0.8f));
        platform.transform.localScale = new Vector3(6f, 0.2f, 6f);
        // Platform and car each get a Turntable with its default settings, so they turn alike
        // without one being the parent of the other.
        platform.AddComponent<Turntable>();
        var car = new GameObject("ShowroomCar");
        // The car is kept out of the platform's hierarchy because it would inherit the flattening
        // scale of 6 by 0.2 by 6. It is raised by 0.2 to stand on top instead.
        car.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        car.AddComponent<Turntable>();
        var body = new GameObject("Body");
        // The body hangs under the car object, which does the turning, so the part positions below
        // are measured from the car's own origin.
        body.transform.SetParent(car.transform, false);
        var r = MeshRenderer.Add(body, PrimitiveKind.Box, MenuStyle.Danger);
        // Six parts make up the car: hull, cabin and four wheels. The hull reaches from 0.25 to
        // 0.85 in height and the cabin from 0.825 to 1.375, so they overlap slightly and show no
        // gap. The wheels sit at x = 0.95 either way, which is half the hull's width of 1.9.
        r.parts =
        [
            new ModelPart(PrimitiveKind.Box, new Vector3(0f, 0.55f, 0f), new Vector3(1.9f, 0.6f, 4.2f), MenuStyle.Danger),
            new ModelPart(PrimitiveKind.Box, new Vector3(0f, 1.1f, -0.2f), new Vector3(1.7f, 0.55f, 2.2f), new Color(0.2f, 0.25f, 0.3f)),
            new ModelPart(PrimitiveKind.Cylinder, new Vector3(-0.95f, 0.35f, 1.35f), new Vector3(0.7f, 0.25f, 0.7f), Color.Black),
            new ModelPart(PrimitiveKind.Cylinder, new Vector3(0.95f, 0.35f, 1.35f), new Vector3(0.7f, 0.25f, 0.7f), Color.Black),
            new ModelPart(PrimitiveKind.Cylinder, new Vector3(-0.95f, 0.35f, -1.35f), new Vector3(0.7f, 0.25f, 0.7f), Color.Black),
            new ModelPart(PrimitiveKind.Cylinder, new Vector3(0.95f, 0.35f, -1.35f), new Vector3(0.7f, 0.25f, 0.7f), Color.Black),
        ];
        return lens;
    }

    /// <summary>
    /// Builds the canvas in drawing order, since later siblings lie over earlier ones: menu
    /// screens, quit panel, loading panel, then the two pop-ups. The controller component is added
    /// before any of them because their buttons are bound to it.
    /// </summary>
    private static void Canvas(Catalogues catalogues, IReadOnlyList<LevelSection> sections, Camera showroom)
    {
        var canvas = Ui.Canvas("Canvas");
        var root = Ui.Element(nameof(MainUIController), canvas.transform);
        root.Stretch();
        var controller = root.gameObject.AddComponent<MainUIController>();
        // Gathers the coin labels of the screens built below, so that the controller can be given
        // all of them in one array.
        var coins = new List<UiText>();

        var mainMenu = MainMenuScreen(root, controller, coins);
        // The grid comes back through the out parameter because the controller needs a reference
        // to it as well as to the screen that holds it.
        var levels = LevelSelectionScreen(root, controller, catalogues, sections, coins, out var grid);
        var settings = SettingsScreenPanel(root, controller);
        var keys = KeyBindingsPanel.Build(root, controller);
        // Must be set before AddScreen is called, which takes its insertion index from the length
        // of this array. The four screens listed here are the ones built ahead of the panels.
        controller.MenuScreens = [mainMenu, levels, settings, keys];
        controller.ref_MissionSelectionUI = grid;
        // ToArray takes a snapshot, so a label added to the list after this line would not reach
        // the controller. The shop's labels are appended separately further down for that reason.
        controller.TotalCoins = coins.ToArray();
        controller.ExitPanel = ExitPanel(root, controller);
        controller.LoadingPanle = LoadingPanel(root, showroom, out var bar);
        controller.LoadingBar = bar;
        controller.PopUp = PopUpTemplate(root, "PopUp");
        controller.PopUp2 = PopUpTemplate(root, "PopUp2");
        // Built after the panels, so its screens would lie over them if the loop below did not
        // move each one down among the other screens.
        var shop = WeaponShopScreens.Build(root, controller, catalogues);
        foreach (var screen in shop.Screens)
        {
            // Below the quit panel and the pop-ups, like the menu's own screens.
            AddScreen(controller, screen);
        }
        // Joins the shop's own coin labels to those already gathered, keeping the earlier ones in
        // front.
        controller.TotalCoins = [.. controller.TotalCoins, .. shop.CoinLabels];
        // Hides the four screens made here; those that came through AddScreen are already hidden,
        // and hiding them again changes nothing. No screen is opened by the build itself.
        foreach (var screen in controller.MenuScreens)
        {
            screen.SetActive(false);
        }
    }

    /// <summary>
    /// Adds a screen built elsewhere (the weapon store) to the menu: it goes under the
    /// controller's element before the panels that cover the screens, joins
    /// <see cref="MainUIController.MenuScreens"/> and starts hidden. Call it while the scene is built.
    /// </summary>
    public static void AddScreen(MainUIController controller, GameObject screen)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(screen);
        // Keeping the local values rather than the world position lets the screen retain its own
        // anchors and offsets under the new parent.
        screen.transform.SetParent(controller.transform, worldPositionStays: false);
        // With four screens in the array the new one goes to index 4, just after them and before
        // the quit panel; the next goes to index 5. This holds as long as the registered screens
        // are the first children of the controller's element, in one unbroken run.
        screen.transform.SetSiblingIndex(controller.MenuScreens.Length);
        // Extended after the index has been read: done the other way round, the length would be
        // one too high and the screen would land above the quit panel.
        controller.MenuScreens = [.. controller.MenuScreens, screen];
        screen.SetActive(false);
    }

    /// <summary>Grows the widget to its full size each time it is shown.</summary>
    private static AnimationHandler GrowIn(Component c, float seconds, float delay = 0f)
    {
        // Sets the end scale, the duration and the delay, and leaves the start scale and the
        // easing at the handler's defaults. The handler is returned so that a caller can adjust
        // it, as the level buttons do.
        var a = c.gameObject.AddComponent<AnimationHandler>();
        a._animStat = AnimStates.Scale;
        a.end = Vector3.One;
        a.timeAnim = seconds;
        a.delay = delay;
        return a;
    }

    /// <summary>
    /// Slides a widget from one anchored position to another in 0.6 seconds, overshooting a little
    /// before it settles. The end point has to equal the place the widget was laid out at, or it
    /// comes to rest somewhere else.
    /// </summary>
    private static void Entrance(Component c, Vector3 from, Vector3 to, float delay)
    {
        var a = c.gameObject.AddComponent<AnimationHandler>();
        a._animStat = AnimStates.Move;
        a.start = from;
        a.end = to;
        a.timeAnim = 0.6f;
        a.delay = delay;
        a._animType = EaseType.EaseOutBack;
    }

    private static void CoinBar(RectTransform parent, List<UiText> coins, MainUIController controller)
    {
        // The class name is needed here: this method has the same name and would hide the one
        // brought in by the static using.
        var bar = MenuWidgets.CoinBar(parent, 360, 200, 90, coins);
        // The button is named after the method it calls, and sits at the bar's right end, 12 units
        // in from the edge.
        IconButton(bar.transform, nameof(MainUIController.ShowRewardVideos), GameSprites.IconVideo, 72, MenuStyle.Good, controller, nameof(MainUIController.ShowRewardVideos))
            .RectOf().Anchor(Anchors.Right).At(-12, 0);
    }

    private static GameObject MainMenuScreen(RectTransform root, MainUIController controller, List<UiText> coins)
    {
        var screen = Screen(root, MainUIController.MainMenu);
        var rt = (RectTransform)screen.transform;
        // The shade is there to be looked at: with its raycast target off it does not take the
        // pointer.
        Ui.Panel(rt, "Shade", MenuStyle.Backdrop).raycastTarget = false;
        var title = Ui.Text(rt, "Title", "KERBSIDE", 120, new Vector2(1000, 160), TextAnchor.MiddleCenter, MenuStyle.Accent);
        title.bold = true;
        title.RectOf().Anchor(Anchors.Top).At(-440, -90);
        var subtitle = Ui.Text(rt, "Subtitle", "PARK IT LIKE YOU MEAN IT", 40, new Vector2(1000, 60), TextAnchor.MiddleCenter, MenuStyle.Muted);
        subtitle.RectOf().Anchor(Anchors.Top).At(-440, -250);
        // Adds this screen's coin label to the shared list; the level screen does the same with
        // its own bar.
        CoinBar(rt, coins, controller);

        // Three buttons of 120 with two gaps of 30 fill the height of 420 exactly, so a fourth
        // mode needs a taller element.
        var modes = Ui.Element("Modes", rt).Anchor(Anchors.Center).At(-440, -80).Size(520, 420);
        var column = modes.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 30;
        column.childAlignment = TextAnchor.MiddleCenter;
        var size = new Vector2(520, 120);
        var story = Action(modes, nameof(MainUIController.SelectAndLoadStoryMode), "STORY", size, MenuStyle.Accent, controller, nameof(MainUIController.SelectAndLoadStoryMode), icon: GameSprites.IconCar);
        var survival = Action(modes, nameof(MainUIController.SelectAndLoadSurvivalMode), "SURVIVAL", size, MenuStyle.Primary, controller, nameof(MainUIController.SelectAndLoadSurvivalMode), icon: GameSprites.IconTimer);
        var endless = Action(modes, nameof(MainUIController.SelectAndLoadEndlessMode), "BONUS", size, MenuStyle.Good, controller, nameof(MainUIController.SelectAndLoadEndlessMode), icon: GameSprites.IconParking);
        var best = Ui.Text(endless.transform, "EndlessBest", "", 24, new Vector2(220, 40), TextAnchor.MiddleRight, MenuStyle.InkOnBright);
        best.RectOf().Anchor(Anchors.Right).At(-24, -34);
        // The text starts empty and is handed to its own component, which is responsible for what
        // it says.
        best.gameObject.AddComponent<FrontEnd.EndlessBestLabel>().label = best;
        // The modes grow in one after another, with delays of 0, 0.1 and 0.2 seconds, so the last
        // is at full size after 0.65 seconds.
        foreach (var (b, i) in new[] { story, survival, endless }.Select((b, i) => (b, i)))
        {
            GrowIn(b, 0.45f, 0.1f * i);
        }
        // The keyboard and gamepad reach the modes and the settings; the frame waits for a key.
        var focus = screen.AddComponent<FocusGroup>();
        focus.firstSelected = story;
        focus.frameAfterKeysOnly = true;

        // Four buttons of 120 and three gaps of 20 take 540 of the 560 units, so the row is full.
        var left = Ui.Element("SideButtons", rt).Anchor(Anchors.BottomLeft).At(30, 30).Size(560, 130);
        var row = left.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20;
        row.childAlignment = TextAnchor.MiddleLeft;
        // Where one method serves several buttons, the object name is the method and its argument
        // joined by an underscore. The argument is the name of the screen to open, so renaming a
        // screen means changing it here too.
        IconButton(left, "OpenScreen_WeaponsScreen", GameSprites.IconShop, 120, MenuStyle.PanelLight, controller, nameof(MainUIController.OpenScreen), "WeaponsScreen");
        IconButton(left, "OpenScreen_Settings", GameSprites.IconSettings, 120, MenuStyle.PanelLight, controller, nameof(MainUIController.OpenScreen), "Settings");
        IconButton(left, "OpenMenu_RateUs", GameSprites.IconRate, 120, MenuStyle.PanelLight, controller, nameof(MainUIController.OpenMenu), "RateUs");
        IconButton(left, "OpenMenu_MoreGames", GameSprites.IconMoreGames, 120, MenuStyle.PanelLight, controller, nameof(MainUIController.OpenMenu), "MoreGames");

        var right = Ui.Element("SystemButtons", rt).Anchor(Anchors.BottomRight).At(-30, 30).Size(280, 130);
        var row2 = right.gameObject.AddComponent<HorizontalLayoutGroup>();
        row2.spacing = 20;
        row2.childAlignment = TextAnchor.MiddleRight;
        IconButton(right, nameof(MainUIController.PrivacyPolicyURL), GameSprites.IconPrivacy, 120, MenuStyle.PanelLight, controller, nameof(MainUIController.PrivacyPolicyURL));
        IconButton(right, "OpenMenu_QuitGamePanel", GameSprites.IconClose, 120, MenuStyle.Danger, controller, nameof(MainUIController.OpenMenu), "QuitGamePanel");
        // The title starts 200 units above the top edge, out of sight, and drops to the spot it
        // was given when it was created. Moving the title means changing both places.
        Entrance(title, new Vector3(-440, 200, 0), new Vector3(-440, -90, 0), 0f);
        return screen;
    }

    /// <summary>
    /// Builds the parts in the order they depend on one another: the grid first, then the pager and
    /// the mission panel that refer to it, then the level buttons, which are bound to both grid and
    /// panel.
    /// </summary>
    private static GameObject LevelSelectionScreen(RectTransform root, MainUIController controller, Catalogues catalogues, IReadOnlyList<LevelSection> sections, List<UiText> coins, out MissionSelectionUI grid)
    {
        var screen = Screen(root, MainUIController.LevelSelection);
        var rt = (RectTransform)screen.transform;
        Ui.Panel(rt, "Shade", MenuStyle.Backdrop).raycastTarget = false;
        CoinBar(rt, coins, controller);
        BackButton(rt, controller);
        var heading = Ui.Text(rt, "Heading", "SELECT LEVEL", 64, new Vector2(900, 100), TextAnchor.MiddleCenter, MenuStyle.Text);
        heading.bold = true;
        heading.RectOf().Anchor(Anchors.Top).At(GridFrameX, -40);

        var gridHolder = Ui.Element(nameof(MissionSelectionUI), rt);
        gridHolder.Stretch();
        grid = gridHolder.gameObject.AddComponent<MissionSelectionUI>();
        grid.ref_MainUIController = controller;

        // The frame is added before the scroll view so that it lies behind the pages.
        var frame = Ui.SlicedImage(rt, "GridFrame", SpriteId.RoundedPanel, MenuStyle.Panel, new Vector2(GridFrameWidth, 760));
        frame.RectOf().At(GridFrameX, -40);
        // Directly under the screen, over its frame, so scripts reach it as LevelSelection/ScrollSnapRect.
        var view = Ui.ScrollView(rt, nameof(ScrollSnapRect), new Vector2(PageWidth, PageHeight), horizontal: true, vertical: false);
        // The view is centred 50 units higher than the frame, which leaves 20 units free above it
        // and 120 below. The page dots and the arrow buttons, 100 high and 12 off the bottom, use
        // that lower strip.
        view.RectOf().At(GridFrameX, 10);
        // Free movement without inertia keeps the scroll view from springing back or coasting on
        // by itself, which would work against the pager that moves the same content.
        view.movementType = MovementType.Unrestricted;
        view.inertia = false;
        var content = view.content!;
        content.Anchor(Anchors.Center);
        var pager = view.gameObject.AddComponent<ScrollSnapRect>();
        // Grid and pager hold references to each other, so both links are set as soon as both
        // exist.
        pager._missionSelectionUI = grid;
        grid._ref_ScrollSnapRect = pager;

        // Made before the level buttons, because each of them is bound to the panel's refresh.
        var panel = MissionPanel(rt, controller, grid, catalogues, sections);
        // One set of buttons serves all missions, so there have to be enough for the mission with
        // the most levels. At least one level is required, as the focus below starts on the first
        // button.
        var levelButtons = catalogues.Missions.MostLevels;
        var buttons = new Button[levelButtons];
        // Rounds up so that a part-filled page still counts: 20 levels give 25 / 6 = 4 pages, 18
        // give 23 / 6 = 3.
        var pages = (levelButtons + ButtonsPerPage - 1) / ButtonsPerPage;
        for (var p = 0; p < pages; p++)
        {
            // The pages all get the same centre and size here; this loop does not spread them out.
            var page = Ui.Element($"Page{p + 1}", content).Anchor(Anchors.Center).Size(PageWidth, PageHeight);
            var layout = page.gameObject.AddComponent<GridLayoutGroup>();
            layout.cellSize = new Vector2(260, 240);
            layout.spacing = new Vector2(40, 40);
            layout.columns = 3;
            layout.childAlignment = TextAnchor.MiddleCenter;
            // The upper bound stops the last page at the final level: with 20 levels the fourth
            // page runs from index 18 to 19 and holds two buttons.
            for (var i = p * ButtonsPerPage; i < Math.Min(levelButtons, (p + 1) * ButtonsPerPage); i++)
            {
                buttons[i] = LevelButton(page, i, grid, panel);
            }
        }
        // The missions share the very same button array, not copies of it, so a change made to a
        // button for one mission is seen under the others as well.
        grid.missionSelectionItems = catalogues.Missions.Names
            .Select(n => new MissionSelectionUI.MissionSelectionItems { MissionName = n, SelectionButtons = buttons })
            .ToArray();

        var dots = Ui.Element("pageSelectionIcons", frame.transform).Anchor(Anchors.Bottom).At(0, 42).Size(400, 40);
        var dotRow = dots.gameObject.AddComponent<HorizontalLayoutGroup>();
        dotRow.spacing = 24;
        dotRow.childAlignment = TextAnchor.MiddleCenter;
        // One dot for each page, in page order, so a dot's position among its siblings matches the
        // index of its page.
        for (var p = 0; p < pages; p++)
        {
            Ui.Image(dots, $"Dot{p + 1}", GameSprites.PageDot, MenuStyle.Text, SpriteCatalog.NaturalSize(GameSprites.PageDot)).raycastTarget = false;
        }
        pager.pageSelectionIcons = dots;
        // The unselected sprite is the one the dots are built with, so dots that are not selected
        // need no change at first.
        pager.unselectedPage = GameSprites.PageDot;
        pager.selectedPage = GameSprites.PageDotSelected;
        // The pager binds these itself when it starts.
        var prev = PagerButton(frame.transform, nameof(ScrollSnapRect.PreviousScreen), GameSprites.ArrowLeft);
        prev.RectOf().Anchor(Anchors.BottomLeft).At(30, 12);
        var next = PagerButton(frame.transform, nameof(ScrollSnapRect.NextScreen), GameSprites.ArrowRight);
        next.RectOf().Anchor(Anchors.BottomRight).At(-30, 12);
        pager.prevButton = prev.gameObject;
        pager.nextButton = next.gameObject;
        // The keyboard and gamepad reach the levels of the page in view, the pager and the panel's Play.
        var focus = screen.AddComponent<FocusGroup>();
        focus.firstSelected = buttons[0];
        focus.frameAfterKeysOnly = true;
        return screen;
    }

    /// <summary>
    /// Makes a round button with an icon and no click handler. The icon ignores the pointer, so it
    /// does not get in the way of the button under it.
    /// </summary>
    private static Button PagerButton(Transform parent, string name, SpriteId icon)
    {
        var b = Ui.Button(parent, name, new Vector2(100, 100), null, SpriteId.ButtonRound, MenuStyle.PanelLight);
        Ui.Image(b.transform, "Icon", icon, Color.White, new Vector2(60, 60)).raycastTarget = false;
        return b;
    }

    private static Button LevelButton(RectTransform page, int index, MissionSelectionUI grid, MissionManagerUI panel)
    {
        // The name counts from one with two digits, so index 0 becomes Level01 and index 11
        // becomes Level12, while the click handler below gets the index counted from zero.
        var b = Ui.Button(page, $"Level{index + 1:00}", new Vector2(260, 240), null, SpriteId.ButtonRound, MenuStyle.Primary);
        // Two handlers are bound, the grid's with the level and then the panel's refresh. The
        // refresh takes no argument: it has to read the selection from elsewhere, so it belongs
        // after the grid's call.
        b.onClick.AddPersistent(grid, nameof(MissionSelectionUI.LevelSelectionPressed), index);
        b.onClick.AddPersistent(panel, nameof(MissionManagerUI.RefreshSelected));
        var number = Ui.Text(b.transform, "Number", (index + 1).ToString(), 96, new Vector2(260, 150), TextAnchor.MiddleCenter, MenuStyle.Text);
        number.bold = true;
        number.RectOf().At(0, 20);
        var lockMark = Ui.Image(b.transform, "Lock", GameSprites.Lock, Color.White, SpriteCatalog.NaturalSize(GameSprites.Lock));
        // The badge overhangs the button's corner by 14 units; with its raycast target off, the
        // overhang does not catch the pointer.
        lockMark.raycastTarget = false;
        // A badge on the button's corner, clear of a two-digit number.
        lockMark.RectOf().Anchor(Anchors.TopRight).At(14, 14);
        var stars = Ui.Element("Stars", b.transform).Anchor(Anchors.Bottom).At(0, 20).Size(240, 64);
        var row = stars.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 8;
        row.childAlignment = TextAnchor.MiddleCenter;
        // The stars start out empty. Three of 60 with two gaps of 8 take 196 of the row's 240
        // units.
        for (var s = 0; s < 3; s++)
        {
            Ui.Image(stars, $"Star{s + 1}", GameSprites.StarEmpty, MenuStyle.Gold, new Vector2(60, 60)).raycastTarget = false;
        }
        // The delay restarts on each page: index 7 is second on its page and waits 0.05 seconds,
        // like index 1. The handler is added switched off, so the growing does not start until
        // something enables it.
        GrowIn(b, 0.4f, 0.05f * (index % ButtonsPerPage)).enabled = false;
        return b;
    }

    private static MissionManagerUI MissionPanel(RectTransform screen, MainUIController controller, MissionSelectionUI grid, Catalogues catalogues, IReadOnlyList<LevelSection> sections)
    {
        var frame = Ui.SlicedImage(screen, nameof(MissionManagerUI), SpriteId.RoundedPanel, MenuStyle.Panel, new Vector2(PanelWidth, 840));
        frame.RectOf().At(PanelX, -40);
        var panel = frame.gameObject.AddComponent<MissionManagerUI>();
        panel.ref_MainUIController = controller;
        panel.ObjectiveString = "Walk to the car, drive it into the marked bay and stay inside the lines before the time runs out.";
        // Objectives and titles are drawn from the same list in the same order, so one index fits
        // both arrays. A level without an objective of its own shows its guide lines instead.
        panel.LevelObjectives = sections.Select(l => l.Objective ?? l.GuideLines).ToArray();
        panel.LevelTitles = sections.Select(l => l.Title).ToArray();
        panel.Typesound = StockClips.TypingTick;
        panel.TabColor = MenuStyle.PanelLight;
        panel.SelectedTabColor = MenuStyle.Accent;

        // Three tabs of 150 with two gaps of 10 take 470 of the 480 units; a fourth mission would
        // need narrower tabs.
        var groups = Ui.Element("Groups", frame.transform).Anchor(Anchors.Top).At(0, -30).Size(480, 80);
        var row = groups.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10;
        row.childAlignment = TextAnchor.MiddleCenter;
        var tabs = new List<MissionManagerUI.MissionTab>();
        foreach (var name in catalogues.Missions.Names)
        {
            // The tab shows the first word in capitals to fit its width, and a name without a
            // space is shown whole. Names that share their first word would look the same here,
            // though object name and handlers keep the full name.
            var label = name.Split(' ')[0].ToUpperInvariant();
            var g = Ui.Button(groups, $"SelectedMission_{name}", new Vector2(150, 72), label, SpriteId.Button, MenuStyle.PanelLight, fontSize: 27);
            // The click goes to the panel and to the grid, both with the full mission name, so
            // that the two sides switch to the same mission.
            g.onClick.AddPersistent(panel, nameof(MissionManagerUI.SelectedMission), name);
            g.onClick.AddPersistent(grid, nameof(MissionSelectionUI.UpdateCurrentMissionUI), name);
            var marker = Ui.Image(g.transform, "Selected", SpriteId.None, MenuStyle.Text, new Vector2(110, 6));
            marker.raycastTarget = false;
            marker.RectOf().Anchor(Anchors.Bottom).At(0, 8);
            // Keeps the tab's name together with the two things that can mark it as selected: its
            // background, for the tab colours set above, and the thin bar along its bottom.
            tabs.Add(new MissionManagerUI.MissionTab { MissionName = name, Background = g.GetComponent<Image>(), Marker = marker.gameObject });
        }
        panel.MissionTabs = tabs.ToArray();
        // Like the other texts filled by the panel, it starts empty; the component is given a
        // reference and writes the content.
        panel.MissionNameText = Ui.Text(frame.transform, "MissionNameText", "", 44, new Vector2(480, 70), TextAnchor.MiddleCenter, MenuStyle.Accent);
        panel.MissionNameText.RectOf().Anchor(Anchors.Top).At(0, -140);
        var prev = Ui.Button(frame.transform, nameof(MissionManagerUI.SelectPreLevel), new Vector2(90, 90), null, SpriteId.ButtonRound, MenuStyle.PanelLight);
        // Unlike the grid's arrows, which the pager binds, the panel's arrows get their handlers
        // here.
        prev.onClick.AddPersistent(panel, nameof(MissionManagerUI.SelectPreLevel));
        Ui.Image(prev.transform, "Icon", GameSprites.ArrowLeft, Color.White, new Vector2(50, 60)).raycastTarget = false;
        prev.RectOf().Anchor(Anchors.Top).At(-180, -250);
        var next = Ui.Button(frame.transform, nameof(MissionManagerUI.SelectNextLevel), new Vector2(90, 90), null, SpriteId.ButtonRound, MenuStyle.PanelLight);
        next.onClick.AddPersistent(panel, nameof(MissionManagerUI.SelectNextLevel));
        Ui.Image(next.transform, "Icon", GameSprites.ArrowRight, Color.White, new Vector2(50, 60)).raycastTarget = false;
        next.RectOf().Anchor(Anchors.Top).At(180, -250);
        Ui.Text(frame.transform, "LevelCaption", "LEVEL", 30, new Vector2(300, 40), TextAnchor.MiddleCenter, MenuStyle.Muted).RectOf().Anchor(Anchors.Top).At(0, -215);
        panel.LevelNoText = Ui.Text(frame.transform, "LevelNoText", "", 64, new Vector2(300, 80), TextAnchor.MiddleCenter, MenuStyle.Text);
        panel.LevelNoText.bold = true;
        panel.LevelNoText.RectOf().Anchor(Anchors.Top).At(0, -270);
        var reward = Ui.Element("Reward", frame.transform).Anchor(Anchors.Top).At(0, -360).Size(400, 70);
        Ui.Image(reward, "Coin", GameSprites.Coin, Color.White, new Vector2(56, 56)).RectOf().Anchor(Anchors.Left).At(60, 0);
        panel.CashText = Ui.Text(reward, "CashText", "", 48, new Vector2(260, 70), TextAnchor.MiddleLeft, MenuStyle.Gold);
        panel.CashText.RectOf().Anchor(Anchors.Left).At(130, 0);
        panel.LevelTitleText = Ui.Text(frame.transform, "LevelTitleText", "", 36, new Vector2(480, 46), TextAnchor.MiddleCenter, MenuStyle.Text);
        panel.LevelTitleText.bold = true;
        panel.LevelTitleText.RectOf().Anchor(Anchors.Top).At(0, -432);
        var objective = Ui.SlicedImage(frame.transform, "Objective", SpriteId.RoundedPanel, MenuStyle.PanelLight, new Vector2(470, 185));
        // The box runs from 482 to 667 below the panel's top, and the play button starts at 680,
        // so there are 13 units to spare. A taller box would run into the button.
        objective.RectOf().Anchor(Anchors.Top).At(0, -482);
        panel.MSG = Ui.Text(objective.transform, "MSG", "", 30, Vector2.Zero, TextAnchor.UpperLeft, MenuStyle.Text);
        // The text is created with no size of its own and takes it from the box, less these
        // margins.
        panel.MSG.RectOf().Fill(18, 16, 18, 12);
        var play = Action(frame.transform, "OpenMenu_StartGame", "PLAY", new Vector2(420, 120), MenuStyle.Good, controller, nameof(MainUIController.OpenMenu), "StartGame", GameSprites.IconPlay);
        play.RectOf().Anchor(Anchors.Bottom).At(0, 40);
        return panel;
    }

    // The settings panel: sections of rows in two columns, wide and low enough for a 4:3 window
    // (a canvas about 1660 by 1250 units) and clear of the back button in its corner. The keys
    // section only opens the keys screen: fourteen actions need a screen of their own.
    private const float SettingsWidth = 1360f;
    /// <summary>
    /// The columns start 130 below the frame's top and are 160 shorter than the frame, so 800 units
    /// are left for sections and 30 remain free at the bottom.
    /// </summary>
    private const float SettingsHeight = 960f;
    private const float SettingsColumn = 600f;
    private static readonly Vector2 SettingsRow = new(SettingsColumn, 70);

    private static GameObject SettingsScreenPanel(RectTransform root, MainUIController controller)
    {
        // The main menu's settings button passes this same name to OpenScreen, so the two have to
        // stay equal.
        var screen = Screen(root, "Settings");
        var rt = (RectTransform)screen.transform;
        Ui.Panel(rt, "Shade", MenuStyle.Backdrop).raycastTarget = false;
        var frame = Ui.SlicedImage(rt, "Frame", SpriteId.RoundedPanel, MenuStyle.Panel, new Vector2(SettingsWidth, SettingsHeight));
        var settings = frame.gameObject.AddComponent<SettingsScreen>();
        BackButton(rt, controller);
        Ui.Text(frame.transform, "Heading", "SETTINGS", 64, new Vector2(800, 100), TextAnchor.MiddleCenter, MenuStyle.Accent).RectOf().Anchor(Anchors.Top).At(0, -20);
        // Each column is centred half its width plus 40 from the middle, at -340 and 340. That
        // gives an 80 unit gap between them and a 40 unit margin to the frame's edges.
        var left = SettingsColumnAt(frame.transform, "Left", -(SettingsColumn / 2f) - 40f);
        var right = SettingsColumnAt(frame.transform, "Right", (SettingsColumn / 2f) + 40f);

        var sound = Section(left, "Sound", "SOUND");
        // The out argument writes the button's text straight into the settings component, which
        // works because the target is a field; a property could not be passed this way.
        var music = Toggle(sound, nameof(SettingsScreen.ToggleMusic), "MUSIC", settings, GameSprites.IconMusic, out settings.MusicState);
        settings.musicVolume = SettingsSlider(sound, "musicVolume", settings, nameof(SettingsScreen.UpdateMusicVol), 0f, 1f, false, out settings.MusicVolumeText);
        Toggle(sound, nameof(SettingsScreen.ToggleSound), "SOUND", settings, GameSprites.IconSound, out settings.SoundState);
        settings.soundVolume = SettingsSlider(sound, "soundVolume", settings, nameof(SettingsScreen.UpdateSoundVol), 0f, 1f, false, out settings.SoundVolumeText);
        // With this section the left column is nearly full: 396 for sound, 368 for display and a
        // gap of 28 make 792 of 800 units. One more toggle would take 82.
        var display = Section(left, "Display", "DISPLAY");
        Toggle(display, nameof(SettingsScreen.ToggleFullScreen), "FULL SCREEN", settings, SpriteId.Panel, out settings.FullScreenState);
        Toggle(display, nameof(SettingsScreen.ToggleVSync), "VSYNC", settings, GameSprites.IconTimer, out settings.VSyncState);
        Toggle(display, nameof(SettingsScreen.ToggleFrameTimeOverlay), "FRAME TIME", settings, GameSprites.IconTimer, out settings.OverlayState);
        Toggle(display, nameof(SettingsScreen.ToggleGhost), "GHOST CAR", settings, GameSprites.IconCar, out settings.GhostState);

        var driving = Section(right, "Driving", "DRIVING");
        Toggle(driving, nameof(SettingsScreen.ToggleControls), "CONTROLS", settings, GameSprites.SteeringWheel, out settings.ControlsState);
        Toggle(driving, nameof(SettingsScreen.ToggleAutoReverse), "AUTO REVERSE", settings, GameSprites.IconCar, out settings.AutoReverseState);
        // The slider works in tenths of the percentage and in whole numbers, so one step is ten
        // percent: a value of 12 stands for 120 percent.
        var lo = PlayerSettings.MinSensitivityPercent / 10f;
        var hi = PlayerSettings.MaxSensitivityPercent / 10f;
        settings.keySteering = SettingsSlider(driving, "keySteering", settings, nameof(SettingsScreen.UpdateKeySteering), lo, hi, true, out settings.KeySteeringText);
        settings.wheelSteering = SettingsSlider(driving, "wheelSteering", settings, nameof(SettingsScreen.UpdateWheelSteering), lo, hi, true, out settings.WheelSteeringText);
        Toggle(driving, nameof(SettingsScreen.CycleCameraView), "CAMERA", settings, GameSprites.IconCamera, out settings.CameraState);
        Toggle(driving, nameof(SettingsScreen.ToggleRearView), "REAR VIEW", settings, GameSprites.IconCamera, out settings.RearViewState);
        Toggle(driving, nameof(SettingsScreen.ToggleSensorSounds), "SENSOR BEEPS", settings, GameSprites.IconSound, out settings.SensorState);
        // The right column ends up as full as the left: 642 for driving, 122 for keys and a gap of
        // 28 also make 792.
        var keys = Section(right, "Keys", "KEYS");
        Action(keys, "OpenScreen_" + KeyBindingsPanel.Name, "CHANGE KEYS", SettingsRow, MenuStyle.Primary, controller, nameof(MainUIController.OpenScreen), KeyBindingsPanel.Name, GameSprites.IconSettings, 34);

        // The sections are measured here, once their rows are all in. A row added after this point
        // would not be counted and would overlap what follows.
        FitSection(sound);
        FitSection(display);
        FitSection(driving);
        FitSection(keys);

        // Keyboard and gamepad reach every control, the back button too; the focus starts on the first setting.
        screen.AddComponent<FocusGroup>().firstSelected = music;
        return screen;
    }

    private static RectTransform SettingsColumnAt(Transform frame, string name, float x)
    {
        var column = Ui.Element(name, frame).Anchor(Anchors.Top).At(x, -130).Size(SettingsColumn, SettingsHeight - 160);
        var layout = column.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 28;
        layout.childAlignment = TextAnchor.UpperCenter;
        return column;
    }

    /// <summary>A titled block of rows; <see cref="FitSection"/> sizes it once its rows are in.</summary>
    private static RectTransform Section(RectTransform column, string name, string title)
    {
        // Starts with no height; until FitSection has run, the column would place the next section
        // as if this one took up no room.
        var section = Ui.Element(name, column).Size(SettingsColumn, 0);
        var rows = section.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = SectionSpacing;
        rows.childAlignment = TextAnchor.UpperCenter;
        Ui.Text(section, "Title", title, 34, new Vector2(SettingsColumn, 40), TextAnchor.MiddleLeft, MenuStyle.Accent).bold = true;
        return section;
    }

    /// <summary>
    /// Used both by the section's layout group and by FitSection, so that the computed height
    /// agrees with how the rows are really placed.
    /// </summary>
    private const float SectionSpacing = 12f;

    // Sized as it is built, not by the layout: a column placing sections that size themselves
    // would need a second layout pass to stand still.
    private static void FitSection(RectTransform section)
    {
        var height = 0f;
        for (var i = 0; i < section.childCount; i++)
        {
            // Adds up the children's heights, title included, with a gap before each one but the
            // first. The keys section has a title of 40 and a button of 70, so it comes to 40 + 12
            // + 70 = 122.
            height += ((RectTransform)section.Children[i]).sizeDelta.Y + (i > 0 ? SectionSpacing : 0f);
        }
        section.sizeDelta = new Vector2(SettingsColumn, height);
    }

    private static Button Toggle(RectTransform section, string method, string label, SettingsScreen settings, SpriteId icon, out UiText? state)
    {
        // The method name serves as the object's name as well as the handler, so scripts can find
        // the toggle by the operation it performs.
        var b = Action(section, method, label, SettingsRow, MenuStyle.Primary, settings, method, icon: icon, fontSize: 34);
        // Hands out the button's own label, so the settings screen can replace the first caption
        // with one that shows the current state.
        state = b.GetComponentInChildren<UiText>();
        return b;
    }

    /// <summary>A labelled slider: the caption (which the screen fills with the value) over the track.</summary>
    private static Slider SettingsSlider(RectTransform section, string name, SettingsScreen target, string method, float min, float max, bool whole, out UiText? caption)
    {
        // The row's 84 units hold the caption of 38 at the top and the track of 34 standing 4 off
        // the bottom, with 8 between them. FitSection counts the row, not the slider inside it.
        var row = Ui.Element(name + "Row", section).Size(SettingsColumn, 84);
        caption = Ui.Text(row, "Caption", "", 30, new Vector2(SettingsColumn, 38), TextAnchor.MiddleLeft, MenuStyle.Text);
        caption.RectOf().Anchor(Anchors.Top).At(0, 0);
        var s = Ui.Slider(row, name, new Vector2(SettingsColumn - 40, 34), fillColor: MenuStyle.Accent);
        s.RectOf().Anchor(Anchors.Bottom).At(0, 4);
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        // Bound after the range is set, so a change of value caused by setting the limits does not
        // reach the handler. The dynamic form passes the slider's current value instead of a fixed
        // argument.
        s.onValueChanged.AddPersistentDynamic(target, method);
        return s;
    }

    private static GameObject ExitPanel(RectTransform root, MainUIController controller)
    {
        var panel = Ui.Panel(root, nameof(MainUIController.ExitPanel), new Color(0, 0, 0, 0.6f));
        var box = Ui.SlicedImage(panel.transform, "Box", SpriteId.RoundedPanel, MenuStyle.Panel, new Vector2(800, 420));
        Ui.Text(box.transform, "Question", "DO YOU WANT TO QUIT?", 52, new Vector2(740, 140), TextAnchor.MiddleCenter, MenuStyle.Text).RectOf().At(0, 90);
        Action(box.transform, nameof(MainUIController.YesBtnPressed), "YES", new Vector2(300, 110), MenuStyle.Danger, controller, nameof(MainUIController.YesBtnPressed)).RectOf().At(-170, -100);
        var no = Action(box.transform, nameof(MainUIController.NoBtnPressed), "NO", new Vector2(300, 110), MenuStyle.Good, controller, nameof(MainUIController.NoBtnPressed));
        no.RectOf().At(170, -100);
        // Reached from the main menu by keys, so answered by keys too; staying is the first choice.
        panel.gameObject.AddComponent<FocusGroup>().firstSelected = no;
        // The box alone grows; the dark shade behind it covers the screen at once.
        GrowIn(box, 0.35f);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Returns the panel and gives the fill image out separately, since the controller holds one to
    /// show the panel and the other to show progress.
    /// </summary>
    private static GameObject LoadingPanel(RectTransform root, Camera showroom, out Image bar)
    {
        var panel = Ui.Panel(root, "LoadingPanle", new Color(0.04f, 0.05f, 0.09f, 1f));
        // Opaque over the whole screen: the showroom behind it need not be drawn while a level loads.
        panel.gameObject.AddComponent<WorldCover>().hidden = [showroom];
        Ui.Text(panel.transform, "LoadingText", "LOADING...", 64, new Vector2(800, 100), TextAnchor.MiddleCenter, MenuStyle.Text).RectOf().At(0, 80);
        var track = Ui.SlicedImage(panel.transform, "Track", SpriteId.SliderTrack, MenuStyle.PanelLight, new Vector2(1000, 48));
        track.RectOf().At(0, -40);
        // The fill starts at zero and grows horizontally. Its size comes from the next line, which
        // stretches it over the track with a 6 unit rim.
        bar = Ui.FilledImage(track.transform, nameof(MainUIController.LoadingBar), SpriteId.SliderFill, MenuStyle.Accent, Vector2.Zero, FillMethod.Horizontal, 0f);
        bar.RectOf().Fill(6, 6, 6, 6);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Builds one pop-up with blank title, message and action caption; GenericPopUp holds the
    /// references through which they are filled. Canvas calls it twice, so the two pop-ups are
    /// separate objects with the same layout, told apart by name.
    /// </summary>
    private static GameObject PopUpTemplate(RectTransform root, string name)
    {
        var shade = Ui.Panel(root, name, new Color(0, 0, 0, 0.55f));
        var popUp = shade.gameObject.AddComponent<GenericPopUp>();
        var box = Ui.SlicedImage(shade.transform, "Box", SpriteId.RoundedPanel, MenuStyle.Panel, new Vector2(900, 520));
        popUp.popUpTitleText = Ui.Text(box.transform, "popUpTitleText", "", 56, new Vector2(820, 90), TextAnchor.MiddleCenter, MenuStyle.Accent);
        popUp.popUpTitleText.RectOf().Anchor(Anchors.Top).At(0, -30);
        popUp.MsgText = Ui.Text(box.transform, "MsgText", "", 38, new Vector2(800, 200), TextAnchor.MiddleCenter, MenuStyle.Text);
        popUp.MsgText.RectOf().At(0, 30);
        // Both buttons are bound to the pop-up's own component, not to the main controller, so a
        // pop-up handles its answers itself.
        var action = Action(box.transform, nameof(GenericPopUp.PopUpAction), "", new Vector2(320, 110), MenuStyle.Good, popUp, nameof(GenericPopUp.PopUpAction));
        action.RectOf().Anchor(Anchors.Bottom).At(-180, 40);
        // The caption is looked up among the button's children, because Action returns the button
        // and not its text.
        popUp.ButtonText = action.GetComponentInChildren<UiText>();
        var exit = Action(box.transform, nameof(GenericPopUp.ClosePopUp), "EXIT", new Vector2(320, 110), MenuStyle.Danger, popUp, nameof(GenericPopUp.ClosePopUp));
        exit.RectOf().Anchor(Anchors.Bottom).At(180, 40);
        popUp.ExitButtonText = exit.GetComponentInChildren<UiText>();
        popUp.ExitButton = exit.gameObject;
        GrowIn(box, 0.35f);
        // Hidden once it is fully wired, so the pop-up stays out of sight until it is asked for.
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }
}
