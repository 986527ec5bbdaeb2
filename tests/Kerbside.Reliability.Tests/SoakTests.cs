namespace Kerbside.Reliability.Tests;

/// <summary>The short soak: menu and level again and again must not keep memory or files.</summary>
[Collection("run")]
public sealed class SoakTests
{
    // The long soak holds 500 cycles to 256 KB; 50 cycles get a share of it with room for the collector's noise.
    private const long HeapBound = 64 * 1024;

    [Fact]
    public void FiftyMenuLevelCyclesKeepNeitherMemoryNorFiles()
    {
        var report = new Soak(50, every: 10).Run();

        Assert.True(report.Passed, report.Fault);
        Assert.Equal(50, report.Samples[^1].Cycles);
        Assert.True(report.HeapGrowth <= HeapBound, $"the heap grew by {report.HeapGrowth} bytes: {string.Join("; ", report.Samples)}");
        Assert.True(report.FileGrowth <= 0, $"{report.FileGrowth} more files are open: {string.Join("; ", report.Samples)}");
    }
}
