using System.Diagnostics;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.FrontEnd;
using Kerbside.Game.Scenes;

namespace Kerbside.Bench;

/// <summary>
/// Cost of the widget toolkit on the real menu's level screen: laying out and listing every
/// widget for drawing, and hit-testing a pointer, once per frame, with the bytes allocated.
/// </summary>
internal static class UiBench
{
    public static void Run(int frames)
    {
        using var host = Host.Start(rt =>
        {
            Prefs.Install(rt, new MemoryPreferenceStore());
            UiModule.Install(rt);
            MainMenuScene.Register(rt, Catalogues.Default);
        }, MainMenuScene.Name);
        host.Step(5);
        EngineObject.FindObjectOfType<MainUIController>()!.OpenScreen(MainUIController.LevelSelection);
        host.Step(120);
        var ui = Runtime.Current.GetSystem<UiSystem>();
        var items = ui.DrawList().Count;

        // Warm up until the JIT has settled on its optimised code.
        for (var i = 0; i < 20_000; i++)
        {
            ui.DrawList();
            ui.Raycast(new Vector2(i % 1920, (i * 7) % 1080));
        }
        var clock = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            ui.DrawList();
            ui.Raycast(new Vector2(i % 1920, (i * 7) % 1080));
        }
        var elapsed = clock.Elapsed.TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"ui: {items} widgets, {elapsed * 1000 / frames:0.0} us per draw list + hit test, {bytes / (double)frames:0.0} bytes allocated per frame");
        clock.Restart();
        for (var i = 0; i < frames; i++)
        {
            ui.DrawList();
        }
        Console.WriteLine($"ui: {clock.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us per draw list alone");
    }
}
