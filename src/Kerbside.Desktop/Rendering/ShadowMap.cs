using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The directional light's shadows: the depth of every shadow-casting renderer seen from the
/// light, in a square around the part of the world in front of the camera, sampled by the lit
/// shader with a small filter. The square is twice as wide as the shadows need and stays put
/// until the ground ahead of the camera wanders <see cref="Slack"/> from its centre, so that
/// the still casters' map is drawn a few times a level instead of whenever the camera turns.
/// Two maps share the square: the still casters are drawn into one only when the square or one
/// of them moves; where the moving casters are not cast on the ground another way, the sampled
/// map is a copy of it with them drawn over.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 2048;

    /// <summary>Half the square's width: 6 cm a texel, as sharp as the shadows have always been.</summary>
    public const float HalfExtent = 60f;
    private const float Depth = 300f;

    /// <summary>How wide the band at the square's edges is where the shadows fade out.</summary>
    public const float FadeMetres = 5f;

    /// <summary>How far the ground ahead may lie from the square's centre: a shadow 30 m from it is always in the square.</summary>
    private const float Slack = HalfExtent - 35f;

    /// <summary>Where the square was put: its centre, and the light it was put for.</summary>
    private Vector3 centre;
    private Vector3 centreLight;
    private bool placed;

    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    private const string VertexSource = """
        in vec3 vertexPosition;
        uniform mat4 lightViewProjection;
        void main()
        {
            gl_Position = lightViewProjection * InstanceModel() * vec4(vertexPosition, 1.0);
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
    private readonly uint stillFramebuffer;
    private readonly uint stillDepthId;
    private readonly uint emptyFramebuffer;
    private const int EmptySize = 4;
    private readonly int lightMatrixLoc;
    private Raylib_cs.Material material;

    public ShadowMap()
    {
        DepthShader = Raylib.LoadShaderFromMemory("#version 330\n" + LitShader.InstanceUnpack + VertexSource, FragmentSource);
        // Raylib sends instance transforms to the attribute found in the model-matrix slot.
        DepthShader.Locs[(int)ShaderLocationIndex.MatrixModel] = LitShader.InstanceLocation;
        DepthShader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        lightMatrixLoc = Raylib.GetShaderLocation(DepthShader, "lightViewProjection");
        material = Raylib.LoadMaterialDefault();
        material.Shader = DepthShader;

        framebuffer = Rlgl.LoadFramebuffer();
        var depthId = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(framebuffer, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        stillFramebuffer = Rlgl.LoadFramebuffer();
        stillDepthId = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(stillFramebuffer, stillDepthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = Rlgl.FramebufferComplete(framebuffer) && Rlgl.FramebufferComplete(stillFramebuffer);
        Texture = new Texture2D { Id = depthId, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        StillTexture = Texture with { Id = stillDepthId };
        emptyFramebuffer = Rlgl.LoadFramebuffer();
        var emptyId = Rlgl.LoadTextureDepth(EmptySize, EmptySize, false);
        Rlgl.FramebufferAttach(emptyFramebuffer, emptyId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready &= Rlgl.FramebufferComplete(emptyFramebuffer);
        EmptyTexture = new Texture2D { Id = emptyId, Width = EmptySize, Height = EmptySize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        var bind = (delegate* unmanaged<uint, uint, void>)GlFunctions.Find("glBindTexture");
        var parameter = (delegate* unmanaged<uint, uint, int, void>)GlFunctions.Find("glTexParameteri");
        Ready &= bind != null && parameter != null;
        if (Ready)
        {
            SetUpForComparing(depthId, bind, parameter);
            SetUpForComparing(stillDepthId, bind, parameter);
            SetUpForComparing(emptyId, bind, parameter);
            Begin(emptyFramebuffer, clear: true, EmptySize);
            End();
        }
    }

    /// <summary>
    /// A map the lit shader reads as a shadow sampler: one read compares four texels with the
    /// surface's depth and blends the results, which the software rasterizer does for far less
    /// than four plain reads compared in the shader.
    /// </summary>
    private static void SetUpForComparing(uint id, delegate* unmanaged<uint, uint, void> bind, delegate* unmanaged<uint, uint, int, void> parameter)
    {
        const uint texture2D = 0x0DE1;
        bind(texture2D, id);
        parameter(texture2D, 0x2801, 0x2601); // min filter: linear
        parameter(texture2D, 0x2800, 0x2601); // mag filter: linear
        parameter(texture2D, 0x2802, 0x812F); // wrap s: clamp to edge
        parameter(texture2D, 0x2803, 0x812F); // wrap t: clamp to edge
        parameter(texture2D, 0x884C, 0x884E); // compare mode: the reference with the texture
        parameter(texture2D, 0x884D, 0x0203); // compare function: lit where the surface is no deeper
        bind(texture2D, 0);
    }

    /// <summary>False when the driver refused the depth framebuffer; the world is then drawn without shadows.</summary>
    public bool Ready { get; private set; }

    /// <summary>Draws copies of one mesh in a single call, each with its own packed transform.</summary>
    public Shader DepthShader { get; }

    public Texture2D Texture { get; }

    /// <summary>The still casters' map alone, sampled where the moving casters' shadows are drawn another way.</summary>
    public Texture2D StillTexture { get; }

    /// <summary>A map with nothing in it, read by the same shader while there are no still casters to draw.</summary>
    public Texture2D EmptyTexture { get; }

    /// <summary>World to the light's clip space (row vectors, as System.Numerics multiplies).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Aims the light's square at the ground ahead of the camera, if it has wandered too far from it.</summary>
    public void Aim(Vector3 lightDirection, Vector3 cameraPosition, Vector3 cameraForward)
    {
        var dir = Vector3.Normalize(lightDirection);
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        var focus = new Vector3(cameraPosition.X, 0f, cameraPosition.Z) + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * 18f : Vector3.Zero);
        // Across the light, as the map sees it: along the light the square reaches far enough anyway.
        var off = focus - centre;
        off -= dir * Vector3.Dot(off, dir);
        if (placed && dir == centreLight && off.LengthSquared() <= Slack * Slack)
        {
            return;
        }
        placed = true;
        centre = focus;
        centreLight = dir;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(focus - (dir * (Depth / 2f)), focus, up);
        LightViewProjection = view * Matrix4x4.CreateOrthographic(HalfExtent * 2f, HalfExtent * 2f, 0.5f, Depth);
    }

    /// <summary>Starts drawing the still casters' depth into their own map, from where <see cref="Aim"/> put the light.</summary>
    public void BeginStill() => Begin(stillFramebuffer, clear: true);

    /// <summary>
    /// Starts the sampled map: a copy of the still casters' map, to draw the moving casters
    /// over (or, with <paramref name="copyStill"/> false, an empty map).
    /// </summary>
    public void BeginMoving(bool copyStill)
    {
        Rlgl.DrawRenderBatchActive();
        if (copyStill)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, stillFramebuffer);
            Rlgl.BindFramebuffer(DrawFramebuffer, framebuffer);
            BlitFramebuffer(0, 0, Size, Size, 0, 0, Size, Size, DepthBufferBit);
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        }
        Begin(framebuffer, clear: !copyStill);
    }

    private void Begin(uint target, bool clear, int size = Size)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target);
        Rlgl.Viewport(0, 0, size, size);
        if (clear)
        {
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.SetShaderValueMatrix(DepthShader, lightMatrixLoc, Matrix4x4.Transpose(LightViewProjection));
    }

    // Raylib's own: copies the bound read framebuffer's buffers into the bound draw framebuffer.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Copies of one mesh; transforms packed as <see cref="DrawItem.Pack"/> does.</summary>
    public void DrawInstanced(Mesh mesh, Matrix4x4[] packedWorlds, int count)
    {
        if (count <= 0)
        {
            return;
        }
        fixed (Matrix4x4* p = packedWorlds)
        {
            Raylib.DrawMeshInstanced(mesh, material, p, count);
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
        Rlgl.UnloadFramebuffer(stillFramebuffer);
        Rlgl.UnloadFramebuffer(emptyFramebuffer);
        Rlgl.UnloadTexture(EmptyTexture.Id);
        Rlgl.UnloadTexture(Texture.Id);
        Rlgl.UnloadTexture(stillDepthId);
        Raylib.UnloadShader(DepthShader);
    }
}
