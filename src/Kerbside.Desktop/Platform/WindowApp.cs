using System.Diagnostics;
using Kerbside.Desktop.Audio;
using Kerbside.Desktop.Canvas;
using Kerbside.Desktop.Input;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Services;
using Kerbside.Engine.UI;
using Raylib_cs;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// Runs one run of the game in a window: opens it, loads what drawing needs (shader, meshes,
/// textures, fonts, sprites), steps the host once per displayed frame and draws the world, the
/// widget canvas and the labels. Closing the window or the game quitting ends the run cleanly.
/// </summary>
internal sealed class WindowApp : IDisposable
{
    private readonly WindowOptions options;
    private readonly WindowInput windowInput = new();
    private readonly ScreenCapture capture = new();
    private readonly ReplayViewer replays = new();
    private Host? attached;
    private WorldRenderer? world;
    private FontLibrary? fonts;
    private CanvasPainter? canvas;
    private RaylibAudioOutput? audioDevice;
    private IAudioOutput? audio;
    private bool windowOpen;

    public WindowApp(WindowOptions options)
    {
        this.options = options;
        windowInput.WindowKey = OnWindowKey;
    }

    public WorldRenderer World => world ?? throw new InvalidOperationException("the window is not open");

    public FontLibrary Fonts => fonts ?? throw new InvalidOperationException("the window is not open");

    public ScreenCapture Capture => capture;

    /// <summary>Opens the window and loads the drawing resources.</summary>
    public void Open()
    {
        // Raylib's window layer crashes instead of failing when there is no display to open.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("no display to open a window on (DISPLAY is not set); run with --headless or under xvfb-run");
        }
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        // Painted, and the fonts looked up and rasterized, while the window opens; uploaded once it has.
        var art = PaintedArt.Start();
        var glyphs = Task.Run(() =>
        {
            var rasterized = FontLibrary.Rasterize();
            StartMarks.Mark("fonts rasterized");
            return rasterized;
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (is a display available?)");
        }
        windowOpen = true;
        StartMarks.Mark("window up");
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowEvents.Swallow = WindowInput.IsWindowKey;
        if (!WindowEvents.Hook())
        {
            Log.Warning("window: no event callbacks from the window layer; input is read once a frame, so a very quick click or key tap can be missed");
        }
        Raylib.SetWindowMinSize(480, 270);
        world = new WorldRenderer(art.Texture);
        StartMarks.Mark("world renderer");
        fonts = new FontLibrary(glyphs.Result);
        StartMarks.Mark("fonts");
        canvas = new CanvasPainter(fonts, world, art.Atlas);
        StartMarks.Mark("canvas");
    }

    public CanvasPainter Canvas => canvas ?? throw new InvalidOperationException("the window is not open");

    /// <summary>Registers the window's run services; call from the host's setup.</summary>
    public void Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A scene builds in as many steps a frame as fit in half of a 60 Hz frame, instead of one.
        runtime.Scenes.SetBuildBudget(0.008, static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        runtime.SetService<IScreenshotTaker>(capture);
        runtime.SetService<ITextMeasurer>(new FontTextMeasurer(Fonts));
        if (audio is null)
        {
            audioDevice = new RaylibAudioOutput();
            audio = AudioOutputs.OpenOrSilent(audioDevice);
        }
        runtime.SetService<IAudioOutput>(audio);
    }

    /// <summary>
    /// Steps the host once per displayed frame until the window closes, the game quits, the
    /// frame limit is reached or <paramref name="done"/> says so.
    /// </summary>
    public void Run(Host host, IInputSource? script = null, int? frameLimit = null, Func<bool>? done = null)
    {
        Attach(host, script);
        var times = FrameTimes.FromEnvironment();
        var frames = 0;
        while (host.Running && !Raylib.WindowShouldClose() && (frameLimit is null || frames < frameLimit) && done?.Invoke() != true)
        {
            if (ReplayViewer.Playing(host) is { } replay)
            {
                replays.Frame(host, replay, DrawFrame);
            }
            else
            {
                host.Step();
            }
            times?.Frame(host.Runtime.Scenes);
            frames++;
        }
        times?.Write();
    }

    /// <summary>Gives the host the window's clock, devices (plus an optional script) and drawing.</summary>
    public void Attach(Host host, IInputSource? script = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Clock = new Game.Replay.ReplayClock(new WindowClock());
        var live = script is null ? (IInputSource)windowInput : new CombinedInput(windowInput, script);
        host.Input = new Game.Replay.ReplayGate(live);
        // While a replay plays, the viewer reads the devices and the script instead of the run.
        replays.Live = live;
        host.Draw = DrawFrame;
        attached = host;
    }

    private void DrawFrame()
    {
        ApplyDisplay();
        var replay = attached is null ? null : ReplayViewer.Playing(attached);
        if (replay is not null)
        {
            ReplayViewer.PlaceCamera(attached!);
        }
        var render = RenderWorld.Current;
        // Each pass starts from a known state, whatever the last scene's passes left bound.
        DrawState.Reset();
        WarmWhileIdle();
        PrepareLoadedScene();
        World.DrawShadows(render);
        PassDone?.Invoke(DrawPass.Shadows);
        World.DrawViews(render);
        PassDone?.Invoke(DrawPass.Views);
        DrawState.Reset();
        Raylib.BeginDrawing();
        if (DrawWorld)
        {
            World.DrawMain(render);
        }
        WorldRenderer.HandOver();
        PassDone?.Invoke(DrawPass.Main);
        if (DrawCanvas)
        {
            Canvas.Draw();
        }
        PassDone?.Invoke(DrawPass.Canvas);
        DrawOverlay?.Invoke();
        capture.CaptureIfPending();
        // At or after its frame: a replay at speed draws only every few frames.
        if (options.ScreenshotFile is { } file && !ScreenshotTaken && ScreenshotError is null && Time.frameCount >= options.ScreenshotFrame)
        {
            ScreenshotError = capture.SaveNow(file);
            ScreenshotTaken = ScreenshotError is null;
            Runtime.Current.RequestQuit();
        }
        Raylib.EndDrawing();
        PassDone?.Invoke(DrawPass.Present);
    }

    private int idleFrames;
    private Scene? preparedScene;

    /// <summary>Readies the drawing of a scene on its first frame as the active one, hidden parts included.</summary>
    private void PrepareLoadedScene()
    {
        var active = Runtime.Current.Scenes.Active;
        if (!ReferenceEquals(active, preparedScene))
        {
            preparedScene = active;
            World.Prepare(Runtime.Current.AllObjects());
        }
    }

    /// <summary>
    /// Once a scene has shown for a few frames with no load under way (the menu, where a
    /// player is reading), prepares drawing that the first level would otherwise wait for.
    /// </summary>
    private void WarmWhileIdle()
    {
        if (idleFrames < 0)
        {
            return;
        }
        idleFrames = Runtime.Current.Scenes.IsLoading ? 0 : idleFrames + 1;
        if (idleFrames >= 10 && World.WarmViewDrawing())
        {
            idleFrames = -1;
            DrawState.Reset();
        }
    }

    /// <summary>Hears the end of each pass of a frame's drawing, for the benchmark's profile of where a frame goes.</summary>
    public Action<DrawPass>? PassDone { get; set; }

    /// <summary>Whether the screenshot of the options' frame was written.</summary>
    public bool ScreenshotTaken { get; private set; }

    /// <summary>Why the screenshot of the options' frame could not be written, once it was tried.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>The benchmark turns the layers off one at a time to see what each costs.</summary>
    public bool DrawWorld { get; set; } = true;

    public bool DrawCanvas { get; set; } = true;

    /// <summary>What is drawn over the world (the widget canvas and labels).</summary>
    public Action? DrawOverlay { get; set; }

    private void OnWindowKey(Key key)
    {
        switch (key)
        {
            case Key.F11:
                // Through the run's display settings, so that the game's setting follows.
                DisplaySettings.Of(Runtime.Current).FullScreen = !Raylib.IsWindowFullscreen();
                break;
            case Key.F12:
                try
                {
                    Directory.CreateDirectory(options.DataDir);
                    capture.Save(ScreenCapture.NextFreeFile(options.DataDir));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"screenshot: cannot write to {options.DataDir}: {e.Message}");
                }
                break;
        }
    }

    private int appliedDisplay = -1;

    /// <summary>Applies the run's display settings when they changed; --no-vsync holds over the setting.</summary>
    private void ApplyDisplay()
    {
        var display = DisplaySettings.Of(Runtime.Current);
        if (display.Version == appliedDisplay)
        {
            return;
        }
        appliedDisplay = display.Version;
        if (display.FullScreen != Raylib.IsWindowFullscreen())
        {
            ToggleFullScreen();
        }
        if (display.VSync && options.VSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private int windowedWidth;
    private int windowedHeight;

    private void ToggleFullScreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
            return;
        }
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
        var monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.ToggleFullscreen();
    }

    public void Dispose()
    {
        if (!windowOpen)
        {
            return;
        }
        audioDevice?.Dispose();
        canvas?.Dispose();
        fonts?.Dispose();
        world?.Dispose();
        WindowEvents.Unhook();
        Raylib.CloseWindow();
        windowOpen = false;
    }

    /// <summary>The passes of a frame, in the order they are drawn.</summary>
    public enum DrawPass
    {
        Shadows,
        Views,
        Main,
        Canvas,
        Present,
    }

    /// <summary>
    /// Each frame's real duration as the window measured it, on a grid of 1/600 s (the time left
    /// over is carried to the next frame): a recorded run keeps its frame lengths as small whole
    /// numbers, and a steady display gives runs of equal ones.
    /// </summary>
    private sealed class WindowClock : IFrameClock
    {
        private double carry;

        public double NextFrameDelta()
        {
            var real = Raylib.GetFrameTime() + carry;
            var ticks = Math.Max(0.0, Math.Round(real * Game.Replay.RunTape.TicksPerSecond));
            carry = Math.Clamp(real - (ticks / Game.Replay.RunTape.TicksPerSecond), -1.0, 1.0);
            return ticks / Game.Replay.RunTape.TicksPerSecond;
        }
    }
}
