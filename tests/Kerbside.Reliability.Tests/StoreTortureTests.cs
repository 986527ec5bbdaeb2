using Kerbside.Engine.Core;

namespace Kerbside.Reliability.Tests;

/// <summary>The short store torture: kills during every kind of write, and damaged files. The seeds are fixed and printed in every message.</summary>
[Collection("run")]
public sealed class StoreTortureTests
{
    private const int Seed = 24;

    [Fact]
    public void FiftyKillsDuringPurchasesConsentAndProgressLoseNothingAndTearNothing()
    {
        using var folders = new Folders();
        var probe = Path.Combine(AppContext.BaseDirectory, "Kerbside.ShopProbe.dll");

        var report = StoreTorture.Kills(50, Seed, (folder, seed) => StoreTorture.StartProbe(probe, folder, seed), folders.Root);

        Assert.True(report.Passed, report + ": " + string.Join(" / ", report.Problems));
        // Enough steps ran that the kills fell among purchases, not only before them.
        Assert.True(report.Confirmed > 500, report.ToString());
    }

    [Fact]
    public void AHundredDamagedStoresAndOutboxesNeverCrashAndAreSetAsideByteForByte()
    {
        using var folders = new Folders();

        var report = StoreMutations.Run(100, Seed, folders.Root);

        Assert.True(report.Passed, report + ": " + string.Join(" / ", report.Problems));
        Assert.True(report.SetAside > 40, report.ToString());
    }
}
