using Kerbside.Desktop.Platform;
using Kerbside.Engine.Hosting;
using Kerbside.Game;

namespace Kerbside.Desktop.Tests;

/// <summary>The real game in a window, started from the test assembly with the game's own flags.</summary>
internal static class GameWindow
{
    public const string Mode = "game";

    public static int Run(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine(parsed.Error);
            return HeadlessRun.ExitUsage;
        }
        return new WindowRun(parsed.Options).Execute(GameEntry.Register, GameEntry.FirstSceneFor(parsed.Options));
    }
}
