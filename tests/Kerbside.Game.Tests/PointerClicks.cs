using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Tests;

/// <summary>Clicks as a player's press lands: through the widget driver's press point and the real pointer routing.</summary>
internal static class PointerClicks
{
    /// <summary>
    /// Presses the widget at the path this frame and releases it the next, then runs
    /// <paramref name="afterFrames"/> frames; <paramref name="send"/> queues a pointer event for the host's input.
    /// </summary>
    public static void Click(Host host, Action<InputEventKind, Vector2> send, string path, int afterFrames = 1)
    {
        var at = host.Runtime.GetService<IWidgetDriver>()!.PointerTarget(path);
        send(InputEventKind.PointerDown, at);
        host.Step();
        send(InputEventKind.PointerUp, at);
        host.Step(afterFrames);
    }
}
