using System.Numerics;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

/// <summary>Sprites a game would register, in the sizes of a coin, a lock and a star.</summary>
internal static class TestSprites
{
    public static readonly SpriteId Coin = SpriteCatalog.Register("TestCoin", new Vector2(72f, 72f), Fill);
    public static readonly SpriteId Lock = SpriteCatalog.Register("TestLock", new Vector2(72f, 88f), Fill);
    public static readonly SpriteId StarFull = SpriteCatalog.Register("TestStar", new Vector2(64f, 64f), Fill);

    private static void Fill(SpritePainter g) => g.Fill(Shapes.Circle(g.Centre, g.ShortSide / 2f), Vector4.One);
}
