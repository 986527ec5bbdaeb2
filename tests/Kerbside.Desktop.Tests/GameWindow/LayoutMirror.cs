using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game;
using Color = Kerbside.Engine.Rendering.Color;

namespace Kerbside.Desktop.Tests.GameWindow;

/// <summary>One widget as the layout places it: its screen rectangle (pixels, y down) and the colour its image is drawn in.</summary>
internal readonly record struct PlacedWidget(string Path, float X, float Y, float Width, float Height, Color Color);

/// <summary>
/// The same game, driven by the same script headless at the window's size, so that a window
/// test knows where the layout puts each widget and in what colour it draws it, without
/// coordinates written into the test.
/// </summary>
internal static class LayoutMirror
{
    /// <summary>Runs <paramref name="script"/> headless and returns the widgets at <paramref name="paths"/> as its end leaves them.</summary>
    public static IReadOnlyList<PlacedWidget> Place(string folder, string script, RunOptions options, params string[] paths)
    {
        var file = Path.Combine(folder, "mirror-script.txt");
        File.WriteAllText(file, script);
        // Each mirror starts from a fresh data folder, as the window run did.
        var data = Path.Combine(folder, "mirror-data");
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
        Directory.CreateDirectory(data);
        options = options with { Headless = true, Script = file, DataDir = data };
        using var errors = new StringWriter();
        using var setUp = RunSetUp.Open(options, errors) ?? throw new InvalidOperationException(errors.ToString());
        var size = options.Size ?? ScreenSize.Default;
        using var host = Host.Start(rt =>
        {
            setUp.Install(rt, logToConsole: false);
            rt.Screen.Resize(size.Width, size.Height);
            GameEntry.Register(rt);
        }, GameEntry.FirstSceneFor(options), new ManualClock(1.0 / RunOptions.HeadlessFrameRate));
        var runner = setUp.StartScript(host.Runtime)!;
        host.Input = runner;
        for (var frame = 0; frame < 60 * 180 && host.Running && !runner.Finished; frame++)
        {
            host.Step();
        }
        if (runner.Failure is { } failure || !runner.Finished)
        {
            throw new InvalidOperationException($"the headless mirror of the flow did not finish: {runner.Failure ?? "out of frames"}");
        }
        var placed = new List<PlacedWidget>();
        foreach (var path in paths)
        {
            var found = ScenePaths.FindAll(path, activeOnly: true);
            if (found.Count != 1 || found[0].transform is not RectTransform rt)
            {
                throw new InvalidOperationException($"the mirror finds {found.Count} widgets at \"{path}\"");
            }
            var r = rt.rect;
            var a = rt.LocalToScreen(new Vector2(r.xMin, r.yMin));
            var b = rt.LocalToScreen(new Vector2(r.xMax, r.yMax));
            placed.Add(new PlacedWidget(path, MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y), Drawn(found[0])));
        }
        return placed;
    }

    /// <summary>
    /// The colour an object's image comes out in: its colour under its control's state tint
    /// (a locked level is greyed and half see-through), over the nearest opaque image behind it.
    /// </summary>
    private static Color Drawn(GameObject go)
    {
        var own = Tinted(go) ?? Color.White;
        if (own.A >= 0.95f)
        {
            return own;
        }
        var backdrop = new Color(0f, 0f, 0f);
        for (var t = go.transform.parent; t is not null; t = t.parent)
        {
            if (Tinted(t.gameObject) is { A: >= 0.95f } behind)
            {
                backdrop = behind;
                break;
            }
        }
        return new Color(
            (own.R * own.A) + (backdrop.R * (1f - own.A)),
            (own.G * own.A) + (backdrop.G * (1f - own.A)),
            (own.B * own.A) + (backdrop.B * (1f - own.A)));
    }

    private static Color? Tinted(GameObject go)
    {
        if (go.GetComponent<Image>() is not { } image)
        {
            return null;
        }
        var c = image.color;
        if (go.GetComponent<Selectable>() is { } control && (control.targetGraphic is null || ReferenceEquals(control.targetGraphic, image)))
        {
            var tint = control.CurrentTint;
            c = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        }
        return c;
    }
}
