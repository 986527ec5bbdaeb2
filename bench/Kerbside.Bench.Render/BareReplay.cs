using System.Numerics;
using Kerbside.Desktop.Platform;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Raylib_cs;

namespace Kerbside.Bench.Render;

/// <summary>
/// The bare raylib baseline of a level: records one frame of our drawing (every pass with its
/// camera, every mesh with its transforms, every widget's rectangle and text) and draws it
/// again with nothing but raylib: each mesh with the default material through DrawMesh, the
/// views into render textures of the same size, widgets as plain rectangles and raylib's own
/// text, no lighting, fog or shadows.
/// </summary>
internal sealed unsafe class BareReplay : WorldRenderer.IDrawRecorder, IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly List<Pass> passes = new();
    private readonly List<Widget> widgets = new();
    private readonly Dictionary<string, RenderTexture2D> targets = new(StringComparer.Ordinal);
    private Raylib_cs.Material material = Raylib.LoadMaterialDefault();
    private int used;

    /// <summary>Forgets the frame recorded before; the next frame's drawing is recorded.</summary>
    public void Clear()
    {
        used = 0;
        widgets.Clear();
    }

    public void BeginPass(string? view, Camera3D camera, Raylib_cs.Color background, int width)
    {
        if (used == passes.Count)
        {
            passes.Add(new Pass());
        }
        var pass = passes[used++];
        pass.View = view;
        pass.Camera = camera;
        pass.Background = background;
        pass.Width = width;
        pass.Runs.Clear();
    }

    public void Run(Mesh mesh, ReadOnlySpan<Matrix4x4> packed)
    {
        var transforms = new Matrix4x4[packed.Length];
        for (var i = 0; i < packed.Length; i++)
        {
            // Our transforms carry the colour in their spare row; raylib's want it plain.
            var m = packed[i];
            m.M41 = 0f;
            m.M42 = 0f;
            m.M43 = 0f;
            m.M44 = 1f;
            transforms[i] = m;
        }
        passes[used - 1].Runs.Add((mesh, transforms));
    }

    /// <summary>Takes the widgets of the frame just drawn.</summary>
    public void RecordWidgets()
    {
        var items = Runtime.Current.GetSystem<UiSystem>().DrawList();
        foreach (var item in items)
        {
            var b = item.Bounds;
            var display = item.GameObject.GetComponent<ViewDisplay>();
            widgets.Add(new Widget(
                new Rectangle(b.x, b.y, b.width, b.height),
                item.Color.ToRaylib(),
                item.Kind == WidgetKind.Text ? item.Lines?.ToArray() : null,
                (int)item.FontSize,
                display is { isActiveAndEnabled: true } ? display.viewName : null));
        }
    }

    /// <summary>Hears the end of each pass, as the window's own frame tells it.</summary>
    public Action<WindowApp.DrawPass>? PassDone { get; set; }

    /// <summary>Draws the recorded frame.</summary>
    public void Draw()
    {
        PassDone?.Invoke(WindowApp.DrawPass.Shadows);
        for (var i = 0; i < used; i++)
        {
            var pass = passes[i];
            if (pass.View is not { } name)
            {
                continue;
            }
            if (!targets.TryGetValue(name, out var target) || target.Texture.Width != pass.Width)
            {
                if (targets.ContainsKey(name))
                {
                    Raylib.UnloadRenderTexture(target);
                }
                target = Raylib.LoadRenderTexture(pass.Width, pass.Width);
                targets[name] = target;
            }
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(pass.Background);
            DrawPass(pass);
            Raylib.EndTextureMode();
        }
        PassDone?.Invoke(WindowApp.DrawPass.Views);
        Raylib.BeginDrawing();
        var screen = passes.Take(used).FirstOrDefault(p => p.View is null);
        Raylib.ClearBackground(screen?.Background ?? Raylib_cs.Color.Black);
        if (screen is not null)
        {
            DrawPass(screen);
        }
        PassDone?.Invoke(WindowApp.DrawPass.Main);
        DrawWidgets();
        PassDone?.Invoke(WindowApp.DrawPass.Canvas);
        Raylib.EndDrawing();
        PassDone?.Invoke(WindowApp.DrawPass.Present);
    }

    /// <summary>Draws the recorded frame's widgets.</summary>
    public void DrawWidgets()
    {
        foreach (var w in widgets)
        {
            if (w.View is { } view && targets.TryGetValue(view, out var t))
            {
                Raylib.DrawTexturePro(t.Texture, new Rectangle(0, 0, t.Texture.Width, -t.Texture.Height), w.Rect, Vector2.Zero, 0f, w.Color);
            }
            else if (w.Lines is { } lines)
            {
                for (var l = 0; l < lines.Length; l++)
                {
                    Raylib.DrawText(lines[l], (int)w.Rect.X, (int)w.Rect.Y + (l * w.FontSize), Math.Max(1, w.FontSize), w.Color);
                }
            }
            else
            {
                Raylib.DrawRectangleRec(w.Rect, w.Color);
            }
        }
    }

    private void DrawPass(Pass pass)
    {
        Raylib.BeginMode3D(pass.Camera);
        // The same view as ours: z mirrored, so the front faces are culled.
        Rlgl.MultMatrixf(MirrorZ);
        Rlgl.SetCullFace(0);
        foreach (var (mesh, transforms) in pass.Runs)
        {
            foreach (var m in transforms)
            {
                Raylib.DrawMesh(mesh, material, m);
            }
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    /// <summary>Triangles the recorded frame draws, views included.</summary>
    public long Triangles => passes.Take(used).Sum(p => p.Runs.Sum(r => (long)r.Mesh.TriangleCount * r.Transforms.Length));

    public void Dispose()
    {
        foreach (var t in targets.Values)
        {
            Raylib.UnloadRenderTexture(t);
        }
    }

    private sealed class Pass
    {
        public string? View { get; set; }

        public Camera3D Camera { get; set; }

        public Raylib_cs.Color Background { get; set; }

        public int Width { get; set; }

        public List<(Mesh Mesh, Matrix4x4[] Transforms)> Runs { get; } = new();
    }

    private readonly record struct Widget(Rectangle Rect, Raylib_cs.Color Color, string[]? Lines, int FontSize, string? View);
}
