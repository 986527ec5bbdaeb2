using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// Puts every piece of GPU and draw state that a pass can leave behind back to what a frame
/// starts from: the window's framebuffer and its full viewport, no scissor, alpha blending,
/// the default shader, depth and culling as 2D drawing expects, and a screen projection.
/// <para>
/// Raylib's texture mode records the texture's size as rlgl's framebuffer size and leaves it
/// there when it ends, so anything that later sets its viewport from that size (the shadow
/// pass does) drew the whole next frame into a corner the size of the last view texture.
/// </para>
/// </summary>
internal static unsafe partial class DrawState
{
    public static void Reset()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        SetFramebufferWidth(width);
        SetFramebufferHeight(height);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableScissorTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableColorBlend();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetClipPlanes(0.01, 1000.0);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    // Exported by raylib's library but not bound by Raylib-cs.
    [LibraryImport("raylib", EntryPoint = "rlSetFramebufferWidth")]
    private static partial void SetFramebufferWidth(int width);

    [LibraryImport("raylib", EntryPoint = "rlSetFramebufferHeight")]
    private static partial void SetFramebufferHeight(int height);
}
