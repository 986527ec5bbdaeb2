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
        atlas = Task.Run(() =>
        {
            var built = SpriteAtlas.Build();
            StartMarks.Mark("sprite atlas built");
            return built;
        });
    }

    public static PaintedArt Start() => new();

    /// <summary>A texture's RGBA pixels with its smaller levels after them (null for <see cref="TextureId.None"/>, drawn plain white).</summary>
    public byte[]? Texture(TextureId id)
    {
        var painted = textures.Result;
        // One registered after the painting started is painted now.
        return id.Index < painted.Length ? painted[id.Index] : Chain(id);
    }

    public SpriteAtlas Atlas => atlas.Result;

    private static byte[]?[] PaintTextures()
    {
        var ids = TextureCatalog.All;
        var pixels = new byte[]?[ids.Count];
        Parallel.For(0, ids.Count, i => pixels[i] = Chain(ids[i]));
        StartMarks.Mark("textures painted");
        return pixels;
    }

    private static byte[]? Chain(TextureId id) => TextureCatalog.Paint(id) is { } pixels ? MipChain.Build(pixels, TextureCatalog.Size) : null;
}
