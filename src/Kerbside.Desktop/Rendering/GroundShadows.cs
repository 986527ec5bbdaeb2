using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Shadows of the moving casters (the cars, the character) cast on the flat ground: each mesh
/// squashed along the light onto the ground plane and drawn as a dark veil in the main pass.
/// The still casters' shadows stay in the shadow map, which is then drawn only when the
/// light's square moves; a moving car no longer makes the software rasterizer render the map,
/// switch targets and wait for it every frame.
/// <para>
/// A squashed mesh covers the ground under it with several triangles, and one car's shadow may
/// cross another's: the stencil lets only the first darken a pixel, so a shadow is as dark where
/// a cabin stands over a body, or two cars' shadows meet, as anywhere else.
/// </para>
/// </summary>
internal sealed unsafe class GroundShadows : IDisposable
{
    /// <summary>Just above the asphalt, its paint and the pavement, below every kerb: a few centimetres do not show.</summary>
    public const float PlaneY = 0.065f;

    private const int StencilTest = 0x0B90;
    private const int NotEqual = 0x0205;
    private const int Keep = 0x1E00;
    private const int Replace = 0x1E01;
    private const int StencilBufferBit = 0x0400;
    private const int DepthBufferBit = 0x0100;
    private const int ColorBufferBit = 0x4000;

    private const string VertexSource = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 lightDirection;
        uniform float planeY;
        void main()
        {
            vec4 world = InstanceModel() * vec4(vertexPosition, 1.0);
            // Along the light down to the plane; what already lies below it stays put.
            float drop = max(world.y - planeY, 0.0) / max(-lightDirection.y, 0.05);
            vec3 p = world.xyz + lightDirection * drop;
            p.y = planeY;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        uniform float darkness;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0, 0.0, 0.0, darkness);
        }
        """;

    private readonly int lightDirectionLoc;
    private readonly int planeLoc;
    private readonly int darknessLoc;
    private readonly delegate* unmanaged<int, void> enable;
    private readonly delegate* unmanaged<int, void> disable;
    private readonly delegate* unmanaged<int, void> clear;
    private readonly delegate* unmanaged<int, int, uint, void> stencilFunc;
    private readonly delegate* unmanaged<int, int, int, void> stencilOp;
    private Raylib_cs.Material material;

    public GroundShadows()
    {
        Shader = Raylib.LoadShaderFromMemory("#version 330\n" + LitShader.InstanceUnpack + VertexSource, FragmentSource);
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = LitShader.InstanceLocation;
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        lightDirectionLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        planeLoc = Raylib.GetShaderLocation(Shader, "planeY");
        darknessLoc = Raylib.GetShaderLocation(Shader, "darkness");
        var plane = PlaneY;
        Raylib.SetShaderValue(Shader, planeLoc, &plane, ShaderUniformDataType.Float);
        material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        enable = (delegate* unmanaged<int, void>)GlFunctions.Find("glEnable");
        disable = (delegate* unmanaged<int, void>)GlFunctions.Find("glDisable");
        clear = (delegate* unmanaged<int, void>)GlFunctions.Find("glClear");
        stencilFunc = (delegate* unmanaged<int, int, uint, void>)GlFunctions.Find("glStencilFunc");
        stencilOp = (delegate* unmanaged<int, int, int, void>)GlFunctions.Find("glStencilOp");
    }

    public Shader Shader { get; }

    /// <summary>False where the shader did not build or the GL library is not found; the moving casters then go into the map.</summary>
    public bool Ready => Shader.Id != Rlgl.GetShaderIdDefault() && enable != null && disable != null && clear != null && stencilFunc != null && stencilOp != null;

    /// <summary>
    /// Sets the light and how dark a shadow is: the share of the ground's light that the sun
    /// gives, times the strength, the same darkening as the map's shadows on open ground.
    /// </summary>
    public void SetLight(Vector3 lightDirection, Vector3 lightColour, Vector3 ambient, float strength)
    {
        Raylib.SetShaderValue(Shader, lightDirectionLoc, &lightDirection, ShaderUniformDataType.Vec3);
        // As the lit shader works it out for an upward face.
        var ndl = -lightDirection.Y;
        var direct = lightColour * ((MathF.Max(ndl, 0f) * 0.85f) + (MathF.Max((ndl * 0.5f) + 0.5f, 0f) * 0.15f));
        var sky = ambient * new Vector3(1.05f, 1.08f, 1.15f);
        var share = (direct.X + direct.Y + direct.Z) / MathF.Max(direct.X + direct.Y + direct.Z + sky.X + sky.Y + sky.Z, 1e-4f);
        var darkness = Math.Clamp(share * strength, 0f, 0.9f);
        Raylib.SetShaderValue(Shader, darknessLoc, &darkness, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Clears the bound target's colour, depth and stencil at once: a <see cref="Begin"/> after
    /// it need not clear the stencil, which costs a pass over the depth buffer of its own where
    /// depth and stencil share one buffer.
    /// </summary>
    public void ClearWithStencil(Raylib_cs.Color colour)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    /// <summary>Starts the shadows; <paramref name="stencilCleared"/> when the target was cleared with <see cref="ClearWithStencil"/>.</summary>
    public void Begin(bool stencilCleared)
    {
        Rlgl.DrawRenderBatchActive();
        if (!stencilCleared)
        {
            clear(StencilBufferBit);
        }
        enable(StencilTest);
        stencilFunc(NotEqual, 1, 0xFF);
        stencilOp(Keep, Keep, Replace);
        Rlgl.DisableDepthMask();
    }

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
        Rlgl.EnableDepthMask();
        disable(StencilTest);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
