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
    // Views are square render textures sized to the largest display that shows them, in powers
    // of two so that a display changing size a little keeps its texture.
    private const int DefaultViewSize = 512;
    private const int MinViewSize = 64;
    private const int MaxViewSize = 1024;
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    // One program per set of features, built the first time a draw needs it.
    private readonly LitShader?[] shaders = new LitShader?[16];
    private readonly SkyPainter sky = new();
    private readonly List<Mesh> meshes = new();
    private Texture2D[] textures;
    private Raylib_cs.Material material;
    private readonly Dictionary<IReadOnlyList<ModelPart>, ModelMesh> models = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, View> views = new(StringComparer.Ordinal);
    private readonly InstanceBatches opaque = new();
    private readonly InstanceBatches transparent = new();
    private InstanceBatches casters = new();
    // What the shadow map holds: while neither the light's square nor a caster moves, it stays.
    private InstanceBatches drawnCasters = new();
    private Matrix4x4 drawnLightViewProjection;
    private bool shadowMapValid;
    private readonly ShadowMap? shadows;
    // The moving casters' shadows, cast on the ground in the main pass; null draws them into the map.
    private readonly GroundShadows? groundShadows;
    private bool shadowsDrawn;
    private LitScene scene;
    private int sceneVersion;

    public WorldRenderer()
        : this(null)
    {
    }

    /// <summary>A renderer whose textures come from <paramref name="painted"/>, as pixels or as whole <see cref="MipChain"/>s (painted here when null).</summary>
    public WorldRenderer(Func<TextureId, byte[]?>? painted)
    {
        if (!ShaderFor(LitFeatures.None).IsOwn)
        {
            Log.Warning("renderer: the lit shader did not compile; drawing with raylib's default shader");
        }
        var kinds = Enum.GetValues<PrimitiveKind>();
        foreach (var k in kinds)
        {
            meshes.Add(MeshUpload.Upload(PrimitiveMeshes.Build(k)));
        }
        var ids = TextureCatalog.All;
        textures = new Texture2D[ids.Count];
        foreach (var id in ids)
        {
            var pixels = id == TextureId.None ? null : painted?.Invoke(id) ?? TextureCatalog.Paint(id);
            textures[id.Index] = pixels is null ? WhiteTexture() : Upload(pixels);
        }
        material = Raylib.LoadMaterialDefault();
        var map = new ShadowMap();
        if (map.Ready)
        {
            shadows = map;
            var onGround = new GroundShadows();
            if (onGround.Ready)
            {
                groundShadows = onGround;
            }
            else
            {
                onGround.Dispose();
            }
        }
        else
        {
            map.Dispose();
            Log.Warning("renderer: no depth framebuffer for shadows; drawing without them");
        }
    }

    /// <summary>Shadow strength where the light is blocked: 1 would be black.</summary>
    public float ShadowStrength { get; set; } = 0.6f;

    /// <summary>
    /// Draws the depth of the shadow casters from the light; call once a frame before any view.
    /// A caster that has kept its place for <see cref="StillFrames"/> frames goes into the still
    /// casters' map, drawn only when the light's square moves, one of its casters moves or
    /// leaves, or enough new still casters wait outside it. The moving casters (the cars, the
    /// character) are cast on the ground in the main pass (<see cref="GroundShadows"/>); only
    /// where that cannot work are they drawn over a copy of the still map each frame one moves.
    /// </summary>
    public void DrawShadows(RenderWorld world)
    {
        ReserveBatches(world.Renderers);
        shadowsDrawn = false;
        ShadowMapRedrawn = false;
        StillMapRedrawn = false;
        var cam = world.MainCamera;
        var light = world.Light;
        if (shadows is null || cam is null || light is null || cam.orthographic || ShadowStrength <= 0f)
        {
            return;
        }
        shadowFrame++;
        var t = cam.transform;
        shadows.Aim(light.transform.forward, t.position, t.forward);
        var vp = shadows.LightViewProjection;
        var squareMoved = !shadowMapValid || vp != drawnLightViewProjection;
        var stillBroken = squareMoved;
        var stillSeen = 0;
        var stillWaiting = 0;
        casters.Clear();
        stillCasters.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadows || r.material.color.A < 0.5f)
            {
                continue;
            }
            var m = r.transform.localToWorldMatrix;
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(casterStates, r, out var known);
            if (!known || state.Last != m)
            {
                // Something seen to move (a car, the character) may move again any time: its
                // shadow is cast on the ground, so that its stops and starts do not redraw the map.
                state.Mover |= known && groundShadows is not null;
                state.Last = m;
                state.MovedFrame = shadowFrame;
                stillBroken |= state.InStillMap;
                state.InStillMap = false;
            }
            state.SeenFrame = shadowFrame;
            var (centre, radius) = Bounds(r, m);
            var clip = Vector4.Transform(new Vector4(centre, 1f), vp);
            if (MathF.Abs(clip.X) > 1.2f + (radius / 20f) || MathF.Abs(clip.Y) > 1.2f + (radius / 20f))
            {
                stillBroken |= state.InStillMap;
                state.InStillMap = false;
                continue;
            }
            if (state.InStillMap)
            {
                stillSeen++;
            }
            else if (!state.Mover && shadowFrame - state.MovedFrame >= StillFrames)
            {
                stillWaiting++;
            }
        }
        // A still caster that went away (destroyed, hidden) leaves its shadow in the map.
        stillBroken |= stillSeen != stillMapCount;
        if (stillBroken || stillWaiting > MaxStillWaiting)
        {
            RedrawStillMap(renderers, vp);
        }
        GatherMoving(renderers, vp);
        shadowsDrawn = true;
        shadowMapValid = true;
        drawnLightViewProjection = vp;
        casters.SortNearestFirst();
        if (groundShadows is not null)
        {
            ShadowMapRedrawn = StillMapRedrawn;
            return;
        }
        if (!StillMapRedrawn && casters.SameInstances(drawnCasters))
        {
            return;
        }
        (casters, drawnCasters) = (drawnCasters, casters);
        ShadowMapRedrawn = true;
        shadows.BeginMoving(copyStill: stillMapCount > 0);
        DrawCasters(drawnCasters);
        shadows.End();
    }

    private int reservedFor = -1;

    /// <summary>
    /// Bakes the model of every renderer of a scene just loaded, hidden ones included (a bay's
    /// marker appears once the player is at the wheel), and sizes the batches for all of them:
    /// left to their first frame on screen, they would make it a long one that allocates.
    /// </summary>
    public void Prepare(IEnumerable<GameObject> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        var count = 0;
        foreach (var go in objects)
        {
            var components = go.AllComponents;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is MeshRenderer r)
                {
                    count += ItemsOf(r);
                }
            }
        }
        Reserve(count);
    }

    /// <summary>
    /// Sizes every batch for all of the world's renderers when their number changes (a level
    /// built, a car added), instead of letting the batches grow in the middle of play as more of
    /// the level comes into view or into the light's square.
    /// </summary>
    private void ReserveBatches(IReadOnlyList<MeshRenderer> renderers)
    {
        if (renderers.Count == reservedFor)
        {
            return;
        }
        reservedFor = renderers.Count;
        var count = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            count += ItemsOf(renderers[i]);
        }
        Reserve(count);
    }

    /// <summary>The instances a renderer adds to a batch: one per texture group of its model, else one.</summary>
    private int ItemsOf(MeshRenderer r) => r.parts is { } parts ? ModelFor(parts).Groups.Length : 1;

    private void Reserve(int count)
    {
        opaque.Reserve(count);
        transparent.Reserve(count);
        casters.Reserve(count);
        drawnCasters.Reserve(count);
        stillCasters.Reserve(count);
    }

    /// <summary>Frames a caster keeps its place before it counts as still.</summary>
    private const int StillFrames = 30;

    /// <summary>Still casters drawn each frame as moving ones before the still map takes them in.</summary>
    private const int MaxStillWaiting = 16;

    private readonly Dictionary<MeshRenderer, CasterState> casterStates = new();
    private readonly List<MeshRenderer> goneCasters = new();
    private InstanceBatches stillCasters = new();
    private int shadowFrame;
    private int stillMapCount;
    private bool stillMapEmpty;

    /// <summary>Whether the last <see cref="DrawShadows"/> drew the still casters' map anew.</summary>
    public bool StillMapRedrawn { get; private set; }

    private void RedrawStillMap(IReadOnlyList<MeshRenderer> renderers, Matrix4x4 vp)
    {
        stillCasters.Clear();
        stillMapCount = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!casterStates.TryGetValue(r, out var state) || state.SeenFrame != shadowFrame)
            {
                continue;
            }
            var still = !state.Mover && shadowFrame - state.MovedFrame >= StillFrames && InSquare(r, state.Last, vp);
            CollectionsMarshal.GetValueRefOrNullRef(casterStates, r).InStillMap = still;
            if (still)
            {
                stillMapCount++;
                AddCasters(stillCasters, r, state.Last);
            }
        }
        ForgetGoneCasters();
        // A level's first frames hold no still casters yet: a map of nothing is read meanwhile
        // instead of the large map being cleared for nothing as the level starts.
        stillMapEmpty = stillMapCount == 0 && groundShadows is not null;
        if (stillMapEmpty)
        {
            return;
        }
        stillCasters.SortNearestFirst();
        StillMapRedrawn = true;
        shadows!.BeginStill();
        DrawCasters(stillCasters);
        shadows.End();
    }

    private void GatherMoving(IReadOnlyList<MeshRenderer> renderers, Matrix4x4 vp)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castShadows || r.material.color.A < 0.5f || !casterStates.TryGetValue(r, out var state) || state.InStillMap || state.SeenFrame != shadowFrame)
            {
                continue;
            }
            if (InSquare(r, state.Last, vp))
            {
                AddCasters(casters, r, state.Last);
            }
        }
    }

    private bool InSquare(MeshRenderer r, Matrix4x4 m, Matrix4x4 vp)
    {
        var (centre, radius) = Bounds(r, m);
        var clip = Vector4.Transform(new Vector4(centre, 1f), vp);
        return MathF.Abs(clip.X) <= 1.2f + (radius / 20f) && MathF.Abs(clip.Y) <= 1.2f + (radius / 20f);
    }

    private void AddCasters(InstanceBatches into, MeshRenderer r, Matrix4x4 m)
    {
        var packed = DrawItem.Pack(m, EngineColor.White);
        if (r.parts is { } parts)
        {
            var groups = ModelFor(parts).Groups;
            for (var g = 0; g < groups.Length; g++)
            {
                AddCaster(into, groups[g].Mesh, packed);
            }
        }
        else
        {
            AddCaster(into, (int)r.kind, packed);
        }
    }

    private void DrawCasters(InstanceBatches batches)
    {
        for (var run = 0; run < batches.RunCount; run++)
        {
            var worlds = batches.Instances(run, out var count);
            shadows!.DrawInstanced(meshes[batches.First(run).Mesh], worlds, count);
        }
    }

    /// <summary>Drops the state of renderers no longer drawn (a level left), so that none is kept alive.</summary>
    private void ForgetGoneCasters()
    {
        goneCasters.Clear();
        foreach (var (r, state) in casterStates)
        {
            if (state.SeenFrame != shadowFrame)
            {
                goneCasters.Add(r);
            }
        }
        foreach (var r in goneCasters)
        {
            casterStates.Remove(r);
        }
        goneCasters.Clear();
    }

    /// <summary>Whether the last <see cref="DrawShadows"/> had to draw the sampled map anew (the square moved or a caster moved).</summary>
    public bool ShadowMapRedrawn { get; private set; }

    private static void AddCaster(InstanceBatches into, int mesh, Matrix4x4 packed)
    {
        ref var item = ref into.Add();
        item.Mesh = mesh;
        item.Instance = packed;
        // A total order keeps the runs' contents the same from frame to frame.
        item.Distance = into.Count;
    }

    private struct CasterState
    {
        public Matrix4x4 Last;
        public int MovedFrame;
        public int SeenFrame;
        public bool InStillMap;
        public bool Mover;
    }

    /// <summary>When set, hears every pass and instanced run drawn (the benchmark replays them through plain raylib).</summary>
    public IDrawRecorder? Recorder { get; set; }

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
            // Nobody would see it.
            if (!world.IsShown(name))
            {
                continue;
            }
            if (!views.TryGetValue(name, out var view))
            {
                view = new View(Load(DefaultViewSize));
                views[name] = view;
            }
            if (view.ShownPixels > 0)
            {
                var size = (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)view.ShownPixels), MinViewSize, MaxViewSize);
                if (size != view.Target.Texture.Width)
                {
                    Raylib.UnloadRenderTexture(view.Target);
                    view.Target = Load(size);
                }
                view.ShownPixels = 0;
            }
            Raylib.BeginTextureMode(view.Target);
            Raylib.ClearBackground(cam.background.ToRaylib());
            DrawScene(world, cam);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// Draws a box into a small texture once with each program a view may use, so that the
    /// driver prepares its code for drawing into view textures now (the menu draws none) and
    /// not in the first frame of the first level. True once done.
    /// </summary>
    public bool WarmViewDrawing()
    {
        if (viewsWarmed)
        {
            return true;
        }
        viewsWarmed = true;
        var target = Load(MinViewSize);
        var camera = new Camera3D { Position = new Vector3(0f, 0f, -3f), Target = Vector3.Zero, Up = Vector3.UnitY, FovY = 60f, Projection = CameraProjection.Perspective };
        var box = new[] { DrawItem.Pack(Matrix4x4.Identity, EngineColor.White) };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.BeginMode3D(camera);
        Rlgl.MultMatrixf(MirrorZ);
        Rlgl.SetCullFace(0);
        material.Maps[0].Texture = textures[0];
        material.Maps[1].Texture = shadows?.EmptyTexture ?? default;
        // Every program a view may use: a top-down map, a perspective view such as the rear
        // view, near things or those outside the light's square, which leave fog or shadows out,
        // and untextured surfaces.
        for (var features = LitFeatures.None; (int)features < 16; features++)
        {
            if ((features & LitFeatures.Shadows) != 0 && shadows is null)
            {
                continue;
            }
            material.Shader = ShaderFor(features).Shader;
            fixed (Matrix4x4* p = box)
            {
                Raylib.DrawMeshInstanced(meshes[(int)PrimitiveKind.Box], material, p, 1);
            }
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(target);
        return true;
    }

    private bool viewsWarmed;

    /// <summary>
    /// The texture of a named view, drawn upside down as render textures are, to be shown
    /// <paramref name="pixels"/> across on screen: the next frames draw the view at about that size.
    /// </summary>
    public bool TryGetView(string name, float pixels, out Texture2D texture)
    {
        if (views.TryGetValue(name, out var view))
        {
            view.ShownPixels = Math.Max(view.ShownPixels, (int)MathF.Ceiling(Math.Clamp(pixels, 0f, MaxViewSize)));
            texture = view.Target.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    private static RenderTexture2D Load(int size)
    {
        var target = Raylib.LoadRenderTexture(size, size);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    private static readonly delegate* unmanaged<void> GlFlush = (delegate* unmanaged<void>)GlFunctions.Find("glFlush");

    /// <summary>
    /// Hands what has been drawn so far to the driver without waiting for it: a software
    /// rasterizer then shades the world on its threads while this one lays out and submits the
    /// widgets, instead of doing both one after the other when the frame is presented.
    /// </summary>
    public static void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFlush != null)
        {
            GlFlush();
        }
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
        // Under a roof what nothing covers is the dark the fog fades into.
        var background = (world.Atmosphere is { sky: false } a ? a.fogColor : cam.background).ToRaylib();
        if (groundShadows is not null)
        {
            // With the stencil the ground shadows need: one pass over the depth buffer instead of two.
            groundShadows.ClearWithStencil(background);
        }
        else
        {
            Raylib.ClearBackground(background);
        }
        DrawScene(world, cam, stencilCleared: groundShadows is not null);
    }

    private static EngineColor SkyTop(EngineColor c) => new(c.R * 0.78f, c.G * 0.86f, c.B * 0.95f);

    private static EngineColor Horizon(EngineColor c) => EngineColor.Lerp(c, EngineColor.White, 0.35f);

    private void DrawScene(RenderWorld world, Kerbside.Engine.Rendering.Camera cam, bool stencilCleared = false)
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
        var atmosphere = world.Atmosphere;
        var features = SetScene(world.Light, atmosphere, cam, eye);
        var aspect = (float)Rlgl.GetFramebufferWidth() / Math.Max(1, Rlgl.GetFramebufferHeight());
        var frustum = new Frustum(cam, aspect);

        var renderers = world.Renderers;
        ReserveBatches(renderers);
        opaque.Clear();
        transparent.Clear();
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
            var far = Vector3.Distance(eye, centre) + radius;
            var reach = Reach(features, centre, radius, far);
            if (r.material.color.A < 0.999f || TextureCatalog.IsSeeThrough(r.material.texture))
            {
                Gather(transparent, r, m, Vector3.DistanceSquared(eye, centre), reach);
            }
            else
            {
                // Near and small first, so that the depth test spares the pixels behind them the
                // lighting work; the large ground goes last.
                Gather(opaque, r, m, far, reach);
            }
        }
        opaque.SortNearestFirst();
        transparent.SortFarthestFirst();

        Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
        Recorder?.BeginPass(cam.targetView, view, cam.background.ToRaylib(), Rlgl.GetFramebufferWidth());
        Raylib.BeginMode3D(view);
        Rlgl.MultMatrixf(MirrorZ);
        Rlgl.SetCullFace(0);
        // Opaque surfaces cover what lies behind them: blending them would only make the
        // software rasterizer read back every pixel they write and leave it as it was.
        Rlgl.DisableColorBlend();
        var draws = DrawRuns(opaque, features);
        Rlgl.EnableColorBlend();
        if (groundShadows is not null && (features & LitFeatures.Shadows) != 0 && casters.Count > 0)
        {
            draws += DrawGroundShadows(stencilCleared);
        }
        if (!cam.orthographic && atmosphere is null)
        {
            // Where the fog meets it, the sky hazes towards the horizon.
            sky.Draw(SkyTop(cam.background).ToRaylib(), Horizon(cam.background).ToRaylib());
        }
        else if (!cam.orthographic && atmosphere!.sky)
        {
            sky.Draw(atmosphere.skyColor.ToRaylib(), atmosphere.horizonColor.ToRaylib());
        }
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            draws += DrawRuns(transparent, features);
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        LastDrawCount = draws;
        LastCulledCount = culled;
    }

    /// <summary>
    /// The features that can change a renderer's pixels: fog where part of it lies beyond the
    /// fog's start, shadows where part of it lies in the light's square. Left out, they leave
    /// its pixels exactly as they were and spare the software rasterizer their work.
    /// </summary>
    private LitFeatures Reach(LitFeatures features, Vector3 centre, float radius, float far)
    {
        var reach = LitFeatures.Specular;
        if ((features & LitFeatures.Fog) != 0 && far >= scene.FogRange.X)
        {
            reach |= LitFeatures.Fog;
        }
        if ((features & LitFeatures.Shadows) != 0)
        {
            // Surfaces are lifted a little along their normals before they look the map up.
            var clip = Vector4.Transform(new Vector4(centre, 1f), scene.LightViewProjection);
            var margin = 1f + ((radius + 0.1f) / ShadowMap.HalfExtent);
            if (MathF.Abs(clip.X) <= margin && MathF.Abs(clip.Y) <= margin)
            {
                reach |= LitFeatures.Shadows;
            }
        }
        return reach;
    }

    private int DrawGroundShadows(bool stencilCleared)
    {
        groundShadows!.SetLight(scene.LightDirection, scene.LightColor, scene.Ambient, ShadowStrength);
        groundShadows.Begin(stencilCleared);
        for (var run = 0; run < casters.RunCount; run++)
        {
            var worlds = casters.Instances(run, out var count);
            groundShadows.DrawInstanced(meshes[casters.First(run).Mesh], worlds, count);
        }
        groundShadows.End();
        return casters.RunCount;
    }

    /// <summary>A renderer's instances: one for a primitive, one per texture group for a model.</summary>
    private void Gather(InstanceBatches batches, MeshRenderer r, Matrix4x4 localToWorld, float distance, LitFeatures reach)
    {
        var m = r.material;
        var packed = DrawItem.Pack(localToWorld, m.color);
        var scale = m.textureScale;
        var offset = m.mainTextureOffset;
        var texTransform = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
        var emission = Rgb(m.emission);
        if (r.parts is { } parts)
        {
            var groups = ModelFor(parts).Groups;
            for (var g = 0; g < groups.Length; g++)
            {
                Add(batches, groups[g].Mesh, m.texture != TextureId.None ? m.texture : groups[g].Texture);
            }
        }
        else
        {
            Add(batches, (int)r.kind, m.texture);
        }

        void Add(InstanceBatches batches, int mesh, TextureId texture)
        {
            ref var item = ref batches.Add();
            item.Mesh = mesh;
            item.Texture = texture;
            item.TexTransform = texTransform;
            item.Emission = emission;
            item.Smoothness = m.smoothness;
            item.Distance = distance;
            item.Reach = reach;
            item.Instance = packed;
        }
    }

    /// <summary>Draws each run in one instanced call, with the shader its surface needs.</summary>
    private int DrawRuns(InstanceBatches batches, LitFeatures features)
    {
        for (var run = 0; run < batches.RunCount; run++)
        {
            ref readonly var first = ref batches.First(run);
            var own = (first.Smoothness > 0f ? features | LitFeatures.Specular : features) & first.Reach;
            // The plain white texture would multiply the colour by exactly one.
            var shader = ShaderFor(first.Texture == TextureId.None ? own | LitFeatures.Untextured : own);
            if (shader.SceneVersion != sceneVersion)
            {
                shader.SetScene(scene, sceneVersion);
            }
            shader.SetSurface(first.TexTransform, first.Emission, first.Smoothness);
            material.Shader = shader.Shader;
            material.Maps[0].Texture = TextureOf(first.Texture);
            var worlds = batches.Instances(run, out var count);
            Recorder?.Run(meshes[first.Mesh], worlds.AsSpan(0, count));
            fixed (Matrix4x4* p = worlds)
            {
                Raylib.DrawMeshInstanced(meshes[first.Mesh], material, p, count);
            }
        }
        return batches.RunCount;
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

    /// <summary>Works out the scene's lighting values for a view, and which shader features it needs.</summary>
    private LitFeatures SetScene(DirectionalLight? light, Atmosphere? atmosphere, Kerbside.Engine.Rendering.Camera cam, Vector3 eye)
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
        var shadowed = shadows is not null && shadowsDrawn && !cam.orthographic && ShadowStrength > 0f;
        var fog = atmosphere is null ? new Vector2(cam.farClip * 0.45f, cam.farClip) : new Vector2(atmosphere.fogStart, MathF.Min(atmosphere.fogEnd, cam.farClip));
        var fogColour = atmosphere is null ? Rgb(Horizon(cam.background)) : Rgb(atmosphere.fogColor);
        scene = new LitScene(dir, colour, ambient, fogColour, fog, eye, shadows?.LightViewProjection ?? Matrix4x4.Identity, ShadowStrength);
        sceneVersion++;
        // The shadow map rides in the material's second map, which raylib binds to texture slot 1.
        material.Maps[1].Texture = !shadowed ? default : groundShadows is null ? shadows!.Texture : stillMapEmpty ? shadows!.EmptyTexture : shadows!.StillTexture;
        // A top-down view has neither fog nor shadows.
        return cam.orthographic ? LitFeatures.None : shadowed ? LitFeatures.Fog | LitFeatures.Shadows : LitFeatures.Fog;
    }

    private LitShader ShaderFor(LitFeatures features) => shaders[(int)features] ??= new LitShader(features);

    /// <summary>A model's parts merged into one mesh per texture, built the first time the part list is drawn.</summary>
    private ModelMesh ModelFor(IReadOnlyList<ModelPart> parts)
    {
        if (models.TryGetValue(parts, out var model))
        {
            return model;
        }
        model = new ModelMesh(ModelBaker.Bake(parts, PrimitiveMeshes.Build), meshes);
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

    /// <summary>Uploads a texture's pixels, or its whole <see cref="MipChain"/> when it comes with one.</summary>
    private static Texture2D Upload(byte[] rgba) => UploadPixels(rgba.Length == MipChain.Bytes(TextureCatalog.Size) ? rgba : MipChain.Build(rgba, TextureCatalog.Size), TextureCatalog.Size, mipmaps: true);

    /// <summary>The uploaded texture; one registered after the renderer started is painted and uploaded once, here.</summary>
    private Texture2D TextureOf(TextureId id)
    {
        if (id.Index >= textures.Length)
        {
            var grown = new Texture2D[TextureCatalog.All.Count];
            Array.Copy(textures, grown, textures.Length);
            for (var i = textures.Length; i < grown.Length; i++)
            {
                grown[i] = Upload(TextureCatalog.Paint(new TextureId(i))!);
            }
            textures = grown;
        }
        return textures[id.Index];
    }

    private static Texture2D UploadPixels(byte[] rgba, int size, bool mipmaps)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = mipmaps ? MipChain.Levels(size) : 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            if (mipmaps)
            {
                // Bilinear within the nearest mip level: trilinear blending costs the software
                // rasterizer twice the texel reads on every pixel of the ground for little to see.
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            }
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var mesh in meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
        foreach (var tex in textures)
        {
            Raylib.UnloadTexture(tex);
        }
        foreach (var view in views.Values)
        {
            Raylib.UnloadRenderTexture(view.Target);
        }
        shadows?.Dispose();
        groundShadows?.Dispose();
        sky.Dispose();
        foreach (var shader in shaders)
        {
            shader?.Dispose();
        }
    }

    /// <summary>What a benchmark hears of the drawing: each pass (a view's name, or null for the screen) and the runs in it.</summary>
    internal interface IDrawRecorder
    {
        void BeginPass(string? view, Camera3D camera, Raylib_cs.Color background, int width);

        /// <summary>One mesh's instances, their transforms packed as <see cref="DrawItem.Pack"/> does.</summary>
        void Run(Mesh mesh, ReadOnlySpan<Matrix4x4> packed);
    }

    private sealed class View(RenderTexture2D target)
    {
        public RenderTexture2D Target { get; set; } = target;

        /// <summary>The most pixels across a display showed it at since the view was last drawn.</summary>
        public int ShownPixels { get; set; }
    }

    private sealed class ModelMesh
    {
        public ModelMesh(IReadOnlyList<(TextureId Texture, MeshData Data)> groups, List<Mesh> meshes)
        {
            Groups = new (TextureId, int)[groups.Count];
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < groups.Count; i++)
            {
                Groups[i] = (groups[i].Texture, meshes.Count);
                meshes.Add(MeshUpload.Upload(groups[i].Data));
                foreach (var p in groups[i].Data.Positions)
                {
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            Centre = groups.Count == 0 ? Vector3.Zero : (min + max) / 2f;
            Radius = groups.Count == 0 ? 0f : Vector3.Distance(min, max) / 2f;
        }

        /// <summary>Each group's texture and the index of its uploaded mesh.</summary>
        public (TextureId Texture, int Mesh)[] Groups { get; }

        public Vector3 Centre { get; }

        public float Radius { get; }
    }
}
