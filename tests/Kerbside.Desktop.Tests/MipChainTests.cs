/*
 * Checks that MipChain.Build lays a square RGBA image and its successively halved levels end to
 * end, largest first, and that Levels and Bytes agree with what it builds.
 */
using Kerbside.Desktop.Rendering;

namespace Kerbside.Desktop.Tests;

public class MipChainTests
{
    [Fact]
    public void EachLevelIsTheRoundedMeanOfTheFourTexelsAboveIt()
    {
        // 4×4: the top-left 2×2 block averages 10, 20, 30, 41 (25.25 → 25), the rest 1, 2, 2, 2 (1.75 → 2).
        var top = new byte[4 * 4 * 4];
        void Set(int x, int y, byte v) => top.AsSpan(((y * 4) + x) * 4, 4).Fill(v);
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                Set(x, y, (byte)(((x ^ y) & 1) == 0 ? 2 : 1));
            }
        }
        // The checkerboard gives the two untouched blocks a mean of 1.5, rounded to 2. Setting (2,
        // 2) to 1 brings the last block to 5 / 4 = 1.25, rounded to 1.
        Set(0, 0, 10);
        Set(1, 0, 20);
        Set(0, 1, 30);
        Set(1, 1, 41);
        Set(2, 2, 1);

        var chain = MipChain.Build(top, 4);

        Assert.Equal(3, MipChain.Levels(4));
        Assert.Equal((16 + 4 + 1) * 4, chain.Length);
        Assert.Equal(top, chain[..64]);
        var second = chain[64..80];
        Assert.Equal([25, 25, 25, 25, 2, 2, 2, 2, 2, 2, 2, 2, 1, 1, 1, 1], second);
        // (25 + 2 + 2 + 1 + 2) / 4 = 7.5 → 8
        Assert.Equal([8, 8, 8, 8], chain[80..]);
    }

    [Theory]
    [InlineData(1, 1, 4)]
    [InlineData(256, 9, 349524)]
    public void AChainRunsDownToOneTexel(int size, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(size));
        Assert.Equal(bytes, MipChain.Bytes(size));
        // For size 256 the nine levels hold 87381 texels of four bytes, 349524 in all.
        Assert.Equal(bytes, MipChain.Build(new byte[size * size * 4], size).Length);
    }

    [Theory]
    [InlineData(3, 36)]
    [InlineData(4, 60)]
    public void OnlyAPowerOfTwoSquareMakesAChain(int size, int length) =>
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[length], size));
}
