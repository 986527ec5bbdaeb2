using System.Globalization;
using Kerbside.Reliability;

namespace Kerbside.ShopProbe;

/// <summary>The store torture's child: buys, credits and consents in the data folder FOLDER for ever, from SEED.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
        {
            Console.Error.WriteLine("usage: Kerbside.ShopProbe FOLDER SEED");
            return 2;
        }
        return TortureWorkload.Run(args[0], seed, Console.Out);
    }
}
