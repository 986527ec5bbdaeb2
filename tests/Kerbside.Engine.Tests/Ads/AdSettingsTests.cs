/*
 * Checks the two ways ad settings are read from text: AdSettings.FromEnvironment, which reports a
 * bad value in one line and keeps the default, and the command-line flags, which turn a bad value
 * into a parse error. The first is fed from a map through Read; the second is parsed and then put
 * into a run as a service, where AdSettings.Current finds it.
 */
using Kerbside.Engine.Ads;

namespace Kerbside.Engine.Tests.Ads;

public class AdSettingsTests
{
    private static (AdSettings Settings, List<string> Lines) Read(params (string Name, string Value)[] vars)
    {
        // The lookup goes to this map and not to the real environment, so variables set on the
        // machine cannot change a result; a name not in it gives null.
        var map = vars.ToDictionary(v => v.Name, v => v.Value);
        var lines = new List<string>();
        var s = AdSettings.FromEnvironment(n => map.GetValueOrDefault(n), lines.Add);
        return (s, lines);
    }

    [Fact]
    public void VariablesOverrideTheDefaults()
    {
        var (s, lines) = Read(
            (AdSettings.FillRateVariable, "0.5"),
            (AdSettings.LoadDelayVariable, "2.5"),
            (AdSettings.OutcomeVariable, "none-ready"),
            (AdSettings.VideoSecondsVariable, "4"),
            (AdSettings.FaultsVariable, "cache, show"));
        Assert.Empty(lines);
        Assert.Equal(0.5, s.FillRate);
        Assert.Equal(2.5, s.LoadDelay);
        Assert.Equal(AdOutcome.NoneReady, s.Outcome);
        Assert.Equal(4, s.VideoSeconds);
        // The space after the comma in "cache, show" does no harm: both names are recognised.
        Assert.Equal(new HashSet<AdOperation> { AdOperation.Cache, AdOperation.Show }, s.Faults);
        var (d, _) = Read();
        Assert.Equal(1.0, d.FillRate);
        Assert.Equal(AdOutcome.None, d.Outcome);
    }

    /// <summary>
    /// In "show,7" one bad entry costs the whole list: Faults stays empty, show included, and a
    /// number is not taken as an enum value.
    /// </summary>
    [Theory]
    [InlineData(AdSettings.FillRateVariable, "lots", "KERBSIDE_AD_FILL_RATE: \"lots\" is not a number; the default is used")]
    [InlineData(AdSettings.FillRateVariable, "1.5", "KERBSIDE_AD_FILL_RATE: 1.5 is outside 0 to 1; the default is used")]
    [InlineData(AdSettings.OutcomeVariable, "maybe", "KERBSIDE_AD_OUTCOME: \"maybe\" is not one of none, finished, skipped, failed, none-ready; the default is used")]
    [InlineData(AdSettings.FaultsVariable, "show,7", "KERBSIDE_AD_FAULTS: \"7\" is not one of consent, cache, query, show, click; the default is used")]
    public void ABadValueIsOneClearLineAndTheDefaultStays(string name, string value, string line)
    {
        var (s, lines) = Read((name, value));
        Assert.Equal([line], lines);
        Assert.Equal(new AdSettings().FillRate, s.FillRate);
        Assert.Equal(AdOutcome.None, s.Outcome);
        Assert.Empty(s.Faults);
    }
}

[Collection("run")]
public class AdFlagTests
{
    private static Kerbside.Engine.Hosting.CommandLine AdCommandLine()
    {
        var commandLine = new Kerbside.Engine.Hosting.CommandLine();
        AdOptions.AddFlags(commandLine);
        return commandLine;
    }

    [Fact]
    public void FlagsReachTheRunsAdSettingsOverTheEnvironment()
    {
        // Covers both spellings, a value as the next argument and one joined with an equals sign.
        var parsed = AdCommandLine().Parse(["--ad-fill", "0.25", "--ad-delay=3", "--ad-outcome", "none-ready"]);
        Assert.True(parsed.Ok, parsed.Error);
        using var host = Kerbside.Engine.Hosting.Host.Start(rt => rt.SetService(parsed.Options));
        var s = AdSettings.Current();
        Assert.Equal(0.25, s.FillRate);
        Assert.Equal(3, s.LoadDelay);
        Assert.Equal(AdOutcome.NoneReady, s.Outcome);
        // The second call gives the same object, so the settings are made once for the run.
        Assert.Same(s, AdSettings.Current());
    }

    [Theory]
    [InlineData("--ad-fill", "2", "--ad-fill RATE: expected a number from 0 to 1, got \"2\"")]
    [InlineData("--ad-outcome", "maybe", "--ad-outcome OUTCOME: expected finished, skipped, failed, none-ready or none, got \"maybe\"")]
    public void ABadAdFlagIsOneClearLine(string flag, string value, string error)
    {
        var parsed = AdCommandLine().Parse([flag, value]);
        Assert.Equal(error, parsed.Error);
    }
}
