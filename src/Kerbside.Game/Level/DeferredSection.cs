using Kerbside.Engine.Core;

namespace Kerbside.Game.Level;

/// <summary>
/// Marks a level section whose objects are not built yet: a load builds only the section it
/// expects to play, and <see cref="GameController"/> fills any other one before switching it on.
/// </summary>
public sealed class DeferredSection : Component
{
    /// <summary>Builds the section's objects under the given (inactive) root; cleared once run.</summary>
    internal Action<GameObject>? Build { get; set; }

    /// <summary>Builds the section's objects, once.</summary>
    public void Fill()
    {
        if (Build is not { } build)
        {
            return;
        }
        Build = null;
        build(gameObject);
    }
}
