using System.Numerics;
using System.Runtime.InteropServices;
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
    private readonly List<(float Distance, MeshRenderer Renderer)> opaque = new();
    // Sorting a list with a comparer object makes a new delegate each time; spans sorted with
    // these cached delegates allocate nothing.
    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> NearestFirst = static (x, y) => x.Distance.CompareTo(y.Distance);
    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> FarthestFirst = static (x, y) => y.Distance.CompareTo(x.Distance);
    private readonly ShadowMap? shadows;
    private readonly Mesh[] shadowPrimitives;
    private readonly Matrix4x4[][] casters;
    private readonly int[] casterCounts;
    private bool shadowsDrawn;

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
        // Instanced drawing leaves its per-instance attributes switched on in the mesh's vertex
        // array, so the shadow pass draws copies of the primitives that the lit pass never uses.
        shadowPrimitives = new Mesh[kinds.Length];
        foreach (var k in kinds)
        {
            shadowPrimitives[(int)k] = MeshUpload.Upload(PrimitiveMeshes.Build(k));
        }
        casters = new Matrix4x4[kinds.Length][];
        for (var i = 0; i < casters.Length; i++)
        {
            casters[i] = new Matrix4x4[64];
        }
        casterCounts = new int[kinds.Length];
        var ids = Enum.GetValues<TextureId>();
        textures = new Texture2D[ids.Length];
        foreach (var id in ids)
        {
            textures[(int)id] = id == TextureId.None ? WhiteTexture() : Upload(TexturePainter.Paint(id));
        }
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        var map = new ShadowMap();
        if (map.Ready)
        {
            shadows = map;
            material.Maps[1].Texture = map.Texture;
        }
        else
        {
            map.Dispose();
            Log.Warning("renderer: no depth framebuffer for shadows; drawing without them");
        }
    }

    /// <summary>Shadow strength where the light is blocked: 1 would be black.</summary>
    public float ShadowStrength { get; set; } = 0.6f;

    /// <summary>Draws the depth of the shadow casters from the light; call once a frame before any view.</summary>
    public void DrawShadows(RenderWorld world)
    {
        shadowsDrawn = false;
        var cam = world.MainCamera;
        var light = world.Light;
        if (shadows is null || cam is null || light is null || cam.orthographic || ShadowStrength <= 0f)
        {
            return;
        }
        var t = cam.transform;
        shadows.Begin(light.transform.forward, t.position, t.forward);
        var renderers = world.Renderers;
        var vp = shadows.LightViewProjection;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadows || r.material.color.A < 0.5f)
            {
                continue;
            }
            var m = r.transform.localToWorldMatrix;
            var (centre, radius) = Bounds(r, m);
            var clip = Vector4.Transform(new Vector4(centre, 1f), vp);
            if (MathF.Abs(clip.X) > 1.2f + (radius / 20f) || MathF.Abs(clip.Y) > 1.2f + (radius / 20f))
            {
                continue;
            }
            var world4 = Matrix4x4.Transpose(m);
            if (r.parts is { } parts)
            {
                foreach (var g in ModelFor(parts).Groups)
                {
                    shadows.Draw(g.Mesh, world4);
                }
            }
            else
            {
                // Primitives are gathered per kind and drawn instanced below: one call per kind.
                var k = (int)r.kind;
                if (casterCounts[k] == casters[k].Length)
                {
                    Array.Resize(ref casters[k], casters[k].Length * 2);
                }
                casters[k][casterCounts[k]++] = world4;
            }
        }
        for (var k = 0; k < casters.Length; k++)
        {
            shadows.DrawInstanced(shadowPrimitives[k], casters[k], casterCounts[k]);
            casterCounts[k] = 0;
        }
        shadows.End();
        shadowsDrawn = true;
    }

    /// <summary>Draws calls issued in the last frame (renderers and model groups), for the benchmark.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Renderers left out of the last frame because they lay outside the view.</summary>
    public int LastCulledCount { get; private set; }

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
        if (!cam.orthographic)
        {
            // A sky that deepens upwards and hazes towards the horizon, where the fog meets it.
            var w = Raylib.GetRenderWidth();
            var h = Raylib.GetRenderHeight();
            // Opaque, so blending (costly on a software renderer) is off while it fills the screen.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangleGradientV(0, 0, w, h, SkyTop(cam.background).ToRaylib(), Horizon(cam.background).ToRaylib());
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        DrawScene(world, cam);
    }

    private static EngineColor SkyTop(EngineColor c) => new(c.R * 0.78f, c.G * 0.86f, c.B * 0.95f);

    private static EngineColor Horizon(EngineColor c) => EngineColor.Lerp(c, EngineColor.White, 0.35f);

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
        var aspect = (float)Rlgl.GetFramebufferWidth() / Math.Max(1, Rlgl.GetFramebufferHeight());
        var frustum = new Frustum(cam, aspect);

        Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
        Raylib.BeginMode3D(view);
        Rlgl.MultMatrixf(MirrorZ);
        Rlgl.SetCullFace(0);
        var draws = 0;
        var renderers = world.Renderers;
        transparent.Clear();
        opaque.Clear();
        var culled = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.transform.localToWorldMatrix;
            var (centre, radius) = Bounds(r, m);
            if (!frustum.Sees(centre, radius))
            {
                culled++;
                continue;
            }
            if (r.material.color.A < 0.999f || r.material.texture == TextureId.Arrows)
            {
                transparent.Add((Vector3.DistanceSquared(eye, centre), r));
                continue;
            }
            // Near and small first, so that the depth test spares the pixels behind them the
            // lighting work; the large ground goes last.
            opaque.Add((Vector3.Distance(eye, centre) + radius, r));
        }
        CollectionsMarshal.AsSpan(opaque).Sort(NearestFirst);
        for (var i = 0; i < opaque.Count; i++)
        {
            var r = opaque[i].Renderer;
            draws += DrawRenderer(r, r.transform.localToWorldMatrix);
        }
        if (transparent.Count > 0)
        {
            CollectionsMarshal.AsSpan(transparent).Sort(FarthestFirst);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparent.Count; i++)
            {
                var r = transparent[i].Renderer;
                draws += DrawRenderer(r, r.transform.localToWorldMatrix);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        LastDrawCount = draws;
        LastCulledCount = culled;
    }

    /// <summary>A sphere around what a renderer draws, in world space.</summary>
    private (Vector3 Centre, float Radius) Bounds(MeshRenderer r, Matrix4x4 m)
    {
        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        if (r.parts is { } parts)
        {
            var model = ModelFor(parts);
            return (Vector3.Transform(model.Centre, m), model.Radius * scale);
        }
        return (m.Translation, 0.8661f * scale);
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
        shader.SetScene(dir, colour, ambient, Rgb(cam.orthographic ? cam.background : Horizon(cam.background)), fog, eye);
        shader.SetShadows(shadows?.LightViewProjection ?? Matrix4x4.Identity, shadowsDrawn && !cam.orthographic ? ShadowStrength : 0f);
    }

    private int DrawRenderer(MeshRenderer r, Matrix4x4 localToWorld)
    {
        var m = r.material;
        var world = Matrix4x4.Transpose(localToWorld);
        var scale = m.textureScale;
        var offset = m.mainTextureOffset;
        shader.SetSurface(new Vector4(scale.X, scale.Y, offset.X, offset.Y), Rgb(m.emission), m.smoothness);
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
        foreach (var mesh in shadowPrimitives)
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
        shadows?.Dispose();
        shader.Dispose();
    }

    private sealed class ModelMesh
    {
        public ModelMesh(IReadOnlyList<(TextureId Texture, MeshData Data)> groups)
        {
            Groups = new (TextureId, Mesh)[groups.Count];
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < groups.Count; i++)
            {
                Groups[i] = (groups[i].Texture, MeshUpload.Upload(groups[i].Data));
                foreach (var p in groups[i].Data.Positions)
                {
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            Centre = groups.Count == 0 ? Vector3.Zero : (min + max) / 2f;
            Radius = groups.Count == 0 ? 0f : Vector3.Distance(min, max) / 2f;
        }

        public (TextureId Texture, Mesh Mesh)[] Groups { get; }

        public Vector3 Centre { get; }

        public float Radius { get; }
    }
}
