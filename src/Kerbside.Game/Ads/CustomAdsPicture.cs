using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Ads;

/// <summary>A house ad's picture, drawn procedurally: an emblem on a coloured card with the game's name.</summary>
public sealed record CustomAdsPicture(SpriteId Emblem, Color Background, string Title);
