using Kerbside.Desktop.Platform;
using Kerbside.Engine.Hosting;
using Kerbside.Game;

namespace Kerbside.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"kerbside: {parsed.Error}");
            return HeadlessRun.ExitUsage;
        }
        var options = parsed.Options;
        if (options.Help)
        {
            Console.Out.Write(CommandLine.Usage());
            return HeadlessRun.ExitOk;
        }
        if (options.Headless)
        {
            if (GameEntry.Check(options) is { } problem)
            {
                Console.Error.WriteLine($"kerbside: {problem}");
                return HeadlessRun.ExitUsage;
            }
            return new HeadlessRun(options).Execute(GameEntry.Register, GameEntry.FirstSceneFor(options));
        }
        // The data files are read and checked on a worker while the window opens.
        var checking = Task.Run(() => GameEntry.Check(options));
        return new WindowRun(options).Execute(GameEntry.Register, GameEntry.FirstSceneFor(options), checking);
    }
}
