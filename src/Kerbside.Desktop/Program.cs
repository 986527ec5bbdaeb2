namespace Kerbside.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("kerbside: not playable yet");
        return args.Length == 0 ? 1 : 2;
    }
}
