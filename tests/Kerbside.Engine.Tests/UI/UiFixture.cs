using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Tests.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

/// <summary>Pointer events queued for the next frame, as a window or a script would deliver them.</summary>
internal sealed class QueuedInput : IInputSource
{
    private readonly Queue<InputEvent> pending = new();

    public void Add(InputEventKind kind, Vector2 at, int pointer = 0) => pending.Enqueue(new InputEvent(kind, Position: at, PointerId: pointer));

    public void Poll(InputState state)
    {
        while (pending.Count > 0)
        {
            state.Apply(pending.Dequeue());
        }
    }
}

/// <summary>A headless run with the toolkit installed, a canvas, and helpers that press like a player.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = Host.Start(rt =>
        {
            rt.Screen.Resize(width, height);
            UiModule.Install(rt);
            TestKeys.Bind(rt);
        });
        Host.Input = Input;
        Canvas = Ui.Canvas("Canvas");
    }

    public Host Host { get; }

    public QueuedInput Input { get; } = new();

    public Canvas Canvas { get; }

    public Transform Root => Canvas.transform;

    public UiSystem System => Runtime.Current.GetSystem<UiSystem>();

    public IWidgetDriver Driver => Runtime.Current.GetService<IWidgetDriver>()!;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Press and release at a screen point, one frame each.</summary>
    public void Click(Vector2 at) => Press(at).Release(at);

    public UiFixture Press(Vector2 at)
    {
        Input.Add(InputEventKind.PointerDown, at);
        Step();
        return this;
    }

    public UiFixture Release(Vector2 at)
    {
        Input.Add(InputEventKind.PointerUp, at);
        Step();
        return this;
    }

    /// <summary>Drags from a point by a delta in screen pixels, in equal steps one frame apart.</summary>
    public void Drag(Vector2 from, Vector2 by, int steps = 5, bool release = true)
    {
        Press(from);
        for (var i = 1; i <= steps; i++)
        {
            Input.Add(InputEventKind.PointerMove, from + (by * i / steps));
            Step();
        }
        if (release)
        {
            Release(from + by);
        }
    }

    /// <summary>The screen centre of a widget.</summary>
    public static Vector2 CentreOf(Component c) => ((RectTransform)c.transform).ScreenRect.center;

    public void Dispose() => Host.Dispose();
}
