namespace Kerbside.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("usage: Kerbside.Bench BENCHMARK");
        return args.Length == 0 ? 0 : 2;
    }
}
