using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>Clips what its subtree draws, and where the pointer can reach it, to its own rectangle.</summary>
internal sealed class RectMask : Behaviour
{
}
