using Kerbside.Desktop.Canvas;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop.Platform;

/// <summary>
/// The world's textures and the sprite atlas, painted by our own code on worker threads from
/// the moment the window starts to open: the painting (a few hundred milliseconds) overlaps
/// the window's own start instead of following it. Asking for a picture waits for it.
/// </summary>
internal sealed class PaintedArt
{
    private readonly Task<byte[]?[]> textures;
    private readonly Task<SpriteAtlas> atlas;

    private PaintedArt()
    {
        textures = Task.Run(PaintTextures);
        atlas = Task.Run(SpriteAtlas.Build);
    }

    public static PaintedArt Start() => new();

    /// <summary>The RGBA pixels of a texture (null for <see cref="TextureId.None"/>, drawn plain white).</summary>
    public byte[]? Texture(TextureId id) => textures.Result[(int)id];

    public SpriteAtlas Atlas => atlas.Result;

    private static byte[]?[] PaintTextures()
    {
        var ids = Enum.GetValues<TextureId>();
        var pixels = new byte[]?[ids.Length];
        Parallel.For(0, ids.Length, i => pixels[(int)ids[i]] = ids[i] == TextureId.None ? null : TexturePainter.Paint(ids[i]));
        return pixels;
    }
}
