using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The directional light's shadows: the depth of every shadow-casting renderer seen from the
/// light, in a square around the part of the world in front of the camera, sampled by the lit
/// shader with a small filter. The square moves in whole texels so that edges do not shimmer.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 1024;
    private const float HalfExtent = 30f;
    private const float Depth = 300f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 lightViewProjection;
        void main()
        {
            gl_Position = lightViewProjection * matModel * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 lightViewProjection;
        void main()
        {
            gl_Position = lightViewProjection * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    private readonly uint framebuffer;
    private readonly int lightMatrixLoc;
    private readonly int instancedLightMatrixLoc;
    private readonly Raylib_cs.Material instancedMaterial;

    public ShadowMap()
    {
        DepthShader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        DepthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(DepthShader, "matModel");
        lightMatrixLoc = Raylib.GetShaderLocation(DepthShader, "lightViewProjection");
        var depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = DepthShader;
        DepthMaterial = depthMaterial;
        InstancedShader = Raylib.LoadShaderFromMemory(InstancedVertexSource, FragmentSource);
        // Raylib sends instance transforms to the attribute found in the model-matrix slot.
        InstancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(InstancedShader, "instanceTransform");
        instancedLightMatrixLoc = Raylib.GetShaderLocation(InstancedShader, "lightViewProjection");
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = InstancedShader;

        framebuffer = Rlgl.LoadFramebuffer();
        var depthId = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = Rlgl.FramebufferComplete(framebuffer);
        Texture = new Texture2D { Id = depthId, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Rlgl.TextureParameters(depthId, 0x2801, 0x2601); // min filter: linear
        Rlgl.TextureParameters(depthId, 0x2800, 0x2601); // mag filter: linear
        Rlgl.TextureParameters(depthId, 0x2802, 0x812F); // wrap s: clamp to edge
        Rlgl.TextureParameters(depthId, 0x2803, 0x812F); // wrap t: clamp to edge
    }

    /// <summary>False when the driver refused the depth framebuffer; the world is then drawn without shadows.</summary>
    public bool Ready { get; }

    public Shader DepthShader { get; }

    /// <summary>Draws many copies of one primitive in a single call, each with its own transform.</summary>
    public Shader InstancedShader { get; }

    public Raylib_cs.Material DepthMaterial { get; }

    public Texture2D Texture { get; }

    /// <summary>World to the light's clip space (row vectors, as System.Numerics multiplies).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Aims the light's square at the ground ahead of the camera and starts drawing depth into it.</summary>
    public void Begin(Vector3 lightDirection, Vector3 cameraPosition, Vector3 cameraForward)
    {
        var dir = Vector3.Normalize(lightDirection);
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        var focus = new Vector3(cameraPosition.X, 0f, cameraPosition.Z) + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * (HalfExtent * 0.6f) : Vector3.Zero);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(focus - (dir * (Depth / 2f)), focus, up);
        // Move in whole texels of the map.
        var texel = HalfExtent * 2f / Size;
        var origin = Vector3.Transform(Vector3.Zero, view);
        var snap = new Vector3(origin.X - (MathF.Round(origin.X / texel) * texel), origin.Y - (MathF.Round(origin.Y / texel) * texel), 0f);
        view *= Matrix4x4.CreateTranslation(-snap);
        LightViewProjection = view * Matrix4x4.CreateOrthographic(HalfExtent * 2f, HalfExtent * 2f, 0.5f, Depth);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var m = Matrix4x4.Transpose(LightViewProjection);
        Raylib.SetShaderValueMatrix(DepthShader, lightMatrixLoc, m);
        Raylib.SetShaderValueMatrix(InstancedShader, instancedLightMatrixLoc, m);
    }

    public void Draw(Mesh mesh, Matrix4x4 transposedWorld) => Raylib.DrawMesh(mesh, DepthMaterial, transposedWorld);

    /// <summary>Copies of one mesh, transforms given as for <see cref="Draw"/>.</summary>
    public void DrawInstanced(Mesh mesh, Matrix4x4[] transposedWorlds, int count)
    {
        if (count <= 0)
        {
            return;
        }
        fixed (Matrix4x4* p = transposedWorlds)
        {
            Raylib.DrawMeshInstanced(mesh, instancedMaterial, p, count);
        }
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(Texture.Id);
        Raylib.UnloadShader(DepthShader);
        Raylib.UnloadShader(InstancedShader);
    }
}
