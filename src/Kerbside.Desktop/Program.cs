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
        if (options.Generate is not null)
        {
            return Game.Generation.GenerateCommand.Run(options, Console.Out, Console.Error);
        }
        GameEntry.ExternalGenerator = GeneratorProcess.Run;
        if (GameEntry.Check(options) is { } problem)
        {
            Console.Error.WriteLine($"kerbside: {problem}");
            return HeadlessRun.ExitUsage;
        }
        if (options.Headless)
        {
            return new HeadlessRun(options).Execute(GameEntry.Register, GameEntry.FirstSceneFor(options));
        }
        return new WindowRun(options).Execute(GameEntry.Register, GameEntry.FirstSceneFor(options));
    }
}
