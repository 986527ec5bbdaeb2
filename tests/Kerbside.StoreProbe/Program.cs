using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.StoreProbe;

/// <summary>
/// Opens the preference store of the folder given as the argument and advances "Progress"
/// (an integer, and a text that must agree with it) for ever. Each value is printed only after
/// its write has returned, so whoever kills this process knows which values must survive.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Kerbside.StoreProbe FOLDER");
            return 2;
        }
        Log.AddSink(new ConsoleLogSink());
        var store = PreferenceFiles.OpenInFolder(args[0]);
        if (!store.IsPersistent)
        {
            return 1;
        }
        var progress = store.GetInt("Progress");
        Console.Out.WriteLine("ready " + progress.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        while (true)
        {
            progress++;
            store.SetString("ProgressText", "level " + progress.ToString(CultureInfo.InvariantCulture));
            store.SetInt("Progress", progress);
            store.SetString("Key " + (progress % 50).ToString(CultureInfo.InvariantCulture), new string('x', progress % 500));
            Console.Out.WriteLine(progress.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
