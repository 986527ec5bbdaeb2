using Kerbside.Engine.Core;

namespace Kerbside.Game;

/// <summary>What the executable needs from the game: its scenes and services for a run, and where it starts.</summary>
public static class GameEntry
{
    /// <summary>The scene a run starts in.</summary>
    public const string FirstScene = "Start";

    /// <summary>Registers the game's scenes and run services on a fresh run.</summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
    }
}
