/*
 * Paints each listed texture and checks that its left and right edges meet about as smoothly as
 * two neighbouring columns in the middle, so that it can repeat sideways without a visible seam.
 */
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Tests.Scenes;

public class GameTexturesTests
{
    [Theory]
    [InlineData("Asphalt")]
    [InlineData("Grass")]
    [InlineData("Concrete")]
    [InlineData("Water")]
    public void NoiseTexturesTileWithoutASeam(string texture)
    {
        GameTextures.Register();
        var px = TextureCatalog.Paint(TextureCatalog.All.Single(t => t.ToString() == texture))!;
        const int n = TextureCatalog.Size;
        float Luma(int x, int y)
        {
            var i = ((y * n) + x) * 4;
            return (px[i] + px[i + 1] + px[i + 2]) / 3f;
        }
        double across = 0, inside = 0;
        for (var y = 0; y < n; y++)
        {
            across += MathF.Abs(Luma(n - 1, y) - Luma(0, y));
            inside += MathF.Abs(Luma(n / 2, y) - Luma((n / 2) - 1, y));
        }
        // Both sums run over n rows, so the added n allows one extra luma level per row: with an
        // average inside step of 10, the edge step may reach 17.
        Assert.True(across <= (inside * 1.6) + n, $"edge step {across / n:0.0} against {inside / n:0.0} inside");
        Assert.True(px.Where((_, i) => i % 4 == 0).Distinct().Count() > 8, "texture is flat");
    }
}
