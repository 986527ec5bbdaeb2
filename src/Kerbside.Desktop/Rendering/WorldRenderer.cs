using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Raylib_cs;
using EngineColor = Kerbside.Engine.Rendering.Color;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Draws the run's render world: every enabled mesh renderer with the lit shader, from the
/// main camera to the screen and from each view camera into its named render texture.
/// <para>
/// Our world is left-handed as seen on screen and raylib's is right-handed, so the one place
/// that converts is the view: the camera is placed at its mirrored position and the model-view
/// matrix mirrors z before anything is drawn. Models and lighting stay in world coordinates;
/// the mirror flips triangle winding, so the front faces are culled while the world is drawn.
/// </para>
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int ViewSize = 512;
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly LitShader shader;
    private readonly Mesh[] primitives;
    private readonly Texture2D[] textures;
    private readonly Raylib_cs.Material material;
    private readonly Dictionary<IReadOnlyList<ModelPart>, ModelMesh> models = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, RenderTexture2D> views = new(StringComparer.Ordinal);
    private readonly List<(float Distance, MeshRenderer Renderer)> transparent = new();
    private readonly DistanceOrder farthestFirst = new();

    public WorldRenderer()
    {
        shader = new LitShader();
        if (!shader.IsOwn)
        {
            Log.Warning("renderer: the lit shader did not compile; drawing with raylib's default shader");
        }
        var kinds = Enum.GetValues<PrimitiveKind>();
        primitives = new Mesh[kinds.Length];
        foreach (var k in kinds)
        {
            primitives[(int)k] = MeshUpload.Upload(PrimitiveMeshes.Build(k));
        }
        var ids = Enum.GetValues<TextureId>();
        textures = new Texture2D[ids.Length];
        foreach (var id in ids)
        {
            textures[(int)id] = id == TextureId.None ? WhiteTexture() : Upload(TexturePainter.Paint(id));
        }
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Draws calls issued in the last frame (renderers and model groups), for the benchmark.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Renders every view camera into its render texture; call before the screen frame begins.</summary>
    public void DrawViews(RenderWorld world)
    {
        var cameras = world.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.targetView is not { } name)
            {
                continue;
            }
            if (!views.TryGetValue(name, out var target))
            {
                target = Raylib.LoadRenderTexture(ViewSize, ViewSize);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                views[name] = target;
            }
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(cam.background.ToRaylib());
            DrawScene(world, cam);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>The texture of a named view, drawn upside down as render textures are.</summary>
    public bool TryGetView(string name, out Texture2D texture)
    {
        if (views.TryGetValue(name, out var target))
        {
            texture = target.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    /// <summary>Clears to the main camera's background and draws the world from it.</summary>
    public void DrawMain(RenderWorld world)
    {
        var cam = world.MainCamera;
        if (cam is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 32, 255));
            return;
        }
        Raylib.ClearBackground(cam.background.ToRaylib());
        DrawScene(world, cam);
    }

    private void DrawScene(RenderWorld world, Kerbside.Engine.Rendering.Camera cam)
    {
        var t = cam.transform;
        var eye = t.position;
        var view = new Camera3D
        {
            Position = Mirror(eye),
            Target = Mirror(eye + t.forward),
            Up = Mirror(t.up),
            FovY = cam.orthographic ? cam.orthographicSize * 2f : cam.fieldOfView,
            Projection = cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        SetSceneUniforms(world.Light, cam, eye);

        Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
        Raylib.BeginMode3D(view);
        Rlgl.MultMatrixf(MirrorZ);
        Rlgl.SetCullFace(0);
        var draws = 0;
        var renderers = world.Renderers;
        transparent.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.material.color.A < 0.999f || r.material.texture == TextureId.Arrows)
            {
                transparent.Add((Vector3.DistanceSquared(eye, r.transform.position), r));
                continue;
            }
            draws += DrawRenderer(r);
        }
        if (transparent.Count > 0)
        {
            transparent.Sort(farthestFirst);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparent.Count; i++)
            {
                draws += DrawRenderer(transparent[i].Renderer);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        LastDrawCount = draws;
    }

    private void SetSceneUniforms(DirectionalLight? light, Kerbside.Engine.Rendering.Camera cam, Vector3 eye)
    {
        Vector3 dir, colour, ambient;
        if (light is null)
        {
            dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            colour = new Vector3(0.6f);
            ambient = new Vector3(0.55f);
        }
        else
        {
            dir = light.transform.forward;
            colour = Rgb(light.color) * light.intensity;
            ambient = Rgb(light.ambient);
        }
        var fog = cam.orthographic ? new Vector2(1e6f, 2e6f) : new Vector2(cam.farClip * 0.45f, cam.farClip);
        shader.SetScene(dir, colour, ambient, Rgb(cam.background), fog, eye);
    }

    private int DrawRenderer(MeshRenderer r)
    {
        var m = r.material;
        var world = Matrix4x4.Transpose(r.transform.localToWorldMatrix);
        var scale = m.textureScale;
        var offset = m.mainTextureOffset;
        shader.SetSurface(new Vector4(scale.X, scale.Y, offset.X, offset.Y), Rgb(m.emission));
        var maps = material.Maps;
        maps[0].Color = m.color.ToRaylib();
        if (r.parts is { } parts)
        {
            var model = ModelFor(parts);
            for (var g = 0; g < model.Groups.Length; g++)
            {
                maps[0].Texture = textures[(int)(m.texture != TextureId.None ? m.texture : model.Groups[g].Texture)];
                Raylib.DrawMesh(model.Groups[g].Mesh, material, world);
            }
            return model.Groups.Length;
        }
        maps[0].Texture = textures[(int)m.texture];
        Raylib.DrawMesh(primitives[(int)r.kind], material, world);
        return 1;
    }

    /// <summary>A model's parts merged into one mesh per texture, built the first time the part list is drawn.</summary>
    private ModelMesh ModelFor(IReadOnlyList<ModelPart> parts)
    {
        if (models.TryGetValue(parts, out var model))
        {
            return model;
        }
        model = new ModelMesh(ModelBaker.Bake(parts, PrimitiveMeshes.Build));
        models[parts] = model;
        return model;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static Texture2D WhiteTexture()
    {
        var px = new byte[4 * 4 * 4];
        Array.Fill(px, (byte)255);
        return UploadPixels(px, 4, mipmaps: false);
    }

    private static Texture2D Upload(byte[] rgba) => UploadPixels(rgba, TexturePainter.Size, mipmaps: true);

    private static Texture2D UploadPixels(byte[] rgba, int size, bool mipmaps)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            if (mipmaps)
            {
                Raylib.GenTextureMipmaps(&tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var mesh in primitives)
        {
            Raylib.UnloadMesh(mesh);
        }
        foreach (var model in models.Values)
        {
            foreach (var g in model.Groups)
            {
                Raylib.UnloadMesh(g.Mesh);
            }
        }
        foreach (var tex in textures)
        {
            Raylib.UnloadTexture(tex);
        }
        foreach (var target in views.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }
        shader.Dispose();
    }

    private sealed class ModelMesh
    {
        public ModelMesh(IReadOnlyList<(TextureId Texture, MeshData Data)> groups)
        {
            Groups = new (TextureId, Mesh)[groups.Count];
            for (var i = 0; i < groups.Count; i++)
            {
                Groups[i] = (groups[i].Texture, MeshUpload.Upload(groups[i].Data));
            }
        }

        public (TextureId Texture, Mesh Mesh)[] Groups { get; }
    }

    private sealed class DistanceOrder : IComparer<(float Distance, MeshRenderer Renderer)>
    {
        public int Compare((float Distance, MeshRenderer Renderer) x, (float Distance, MeshRenderer Renderer) y) =>
            y.Distance.CompareTo(x.Distance);
    }
}
