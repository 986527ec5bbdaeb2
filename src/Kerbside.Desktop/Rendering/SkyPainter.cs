using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// A sky that deepens upwards and hazes towards the horizon, drawn after the opaque world at
/// the far end of the depth range: only the pixels that nothing covers are filled, instead of
/// the whole screen being painted first and mostly painted over.
/// </summary>
internal sealed class SkyPainter : IDisposable
{
    private const int RlQuads = 0x0007;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            // Corners are given in clip space; depth 1 is the cleared value, which the depth test lets through.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader shader;

    public SkyPainter()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
    }

    /// <summary>Fills what is left of the view, top colour at the top of the screen, horizon colour at the bottom.</summary>
    public void Draw(Color top, Color horizon)
    {
        // Opaque, so blending (costly on a software renderer) is off while it fills the screen.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // The world's mirrored view culls front faces; the quad is not mirrored.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(shader);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
