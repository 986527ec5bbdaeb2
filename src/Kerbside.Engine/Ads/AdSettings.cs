using System.Globalization;
using Kerbside.Engine.Services;

namespace Kerbside.Engine.Ads;

/// <summary>
/// How the local ad networks behave. Defaults live here (<see cref="Defaults"/>); environment
/// variables override them through the settings service, the command line's ad flags override
/// those, and a host or test may register its own instance as a run service.
/// </summary>
public sealed class AdSettings
{
    public const string EnvironmentPrefix = "KERBSIDE_";
    public const string FillRateVariable = "KERBSIDE_AD_FILL_RATE";
    public const string LoadDelayVariable = "KERBSIDE_AD_LOAD_DELAY";
    public const string OutcomeVariable = "KERBSIDE_AD_OUTCOME";
    public const string VideoSecondsVariable = "KERBSIDE_AD_VIDEO_SECONDS";
    public const string CloseDelayVariable = "KERBSIDE_AD_CLOSE_DELAY";
    public const string RetryDelayVariable = "KERBSIDE_AD_RETRY_DELAY";
    public const string FaultsVariable = "KERBSIDE_AD_FAULTS";
    public const string NetworkAppIdVariable = "KERBSIDE_TESSAR_APP_ID";
    public const string NetworkAppSignatureVariable = "KERBSIDE_TESSAR_APP_SIGNATURE";

    /// <summary>Every setting's default, by its name without the prefix.</summary>
    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [FillRateVariable[EnvironmentPrefix.Length..]] = "1",
        [LoadDelayVariable[EnvironmentPrefix.Length..]] = "1",
        [OutcomeVariable[EnvironmentPrefix.Length..]] = "none",
        [VideoSecondsVariable[EnvironmentPrefix.Length..]] = "6",
        [CloseDelayVariable[EnvironmentPrefix.Length..]] = "3",
        [RetryDelayVariable[EnvironmentPrefix.Length..]] = "5",
        [FaultsVariable[EnvironmentPrefix.Length..]] = "",
        [NetworkAppIdVariable[EnvironmentPrefix.Length..]] = "kerbside-tessar-test",
        [NetworkAppSignatureVariable[EnvironmentPrefix.Length..]] = "kerbside-tessar-test-signature",
    };

    /// <summary>The defaults.</summary>
    public AdSettings()
    {
        foreach (var (name, apply) in Appliers(this))
        {
            apply(Defaults[name[EnvironmentPrefix.Length..]]);
        }
    }

    /// <summary>Share of load requests that find an ad (0 to 1).</summary>
    public double FillRate { get; set; }

    /// <summary>Real-time seconds a load request takes before it is answered.</summary>
    public double LoadDelay { get; set; }

    public AdOutcome Outcome { get; set; }

    /// <summary>Length of a rewarded video in seconds.</summary>
    public double VideoSeconds { get; set; }

    /// <summary>Seconds before an interstitial card offers its close button.</summary>
    public double CloseDelay { get; set; }

    /// <summary>Seconds before the video-ad service tries again after a placement failed to load.</summary>
    public double RetryDelay { get; set; }

    /// <summary>Operations of the caching network that raise a failure (fault injection), by name.</summary>
    public IReadOnlySet<AdOperation> Faults { get; set; } = new HashSet<AdOperation>();

    /// <summary>The caching network's own application identifier (its settings, not the game's).</summary>
    public string NetworkAppId { get; set; } = "";

    /// <summary>The caching network's application signature; never logged.</summary>
    public string NetworkAppSignature { get; set; } = "";

    /// <summary>Seed of the networks' own random source; null draws one from the run's source.</summary>
    public int? Seed { get; set; }

    /// <summary>The settings for this run: a registered instance, else the defaults with environment overrides.</summary>
    public static AdSettings Current()
    {
        var registered = Core.Runtime.HasCurrent ? Core.Runtime.Current.GetService<AdSettings>() : null;
        if (registered is not null)
        {
            return registered;
        }
        var settings = FromEnvironment(Environment.GetEnvironmentVariable, Core.Log.Line);
        if (Core.Runtime.HasCurrent)
        {
            // The command line's flags win over the environment.
            if (Core.Runtime.Current.GetService<Hosting.RunOptions>()?.Get<AdOptions>() is { } flags)
            {
                settings.FillRate = flags.FillRate ?? settings.FillRate;
                settings.LoadDelay = flags.LoadDelay ?? settings.LoadDelay;
                settings.Outcome = flags.Outcome ?? settings.Outcome;
            }
            Core.Runtime.Current.SetService(settings);
        }
        return settings;
    }

    /// <summary>Defaults overridden by the variables that are set; a bad value is reported in one line and ignored.</summary>
    public static AdSettings FromEnvironment(Func<string, string?> read, Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(report);
        var s = new AdSettings();
        var environment = new Settings(EnvironmentPrefix, Defaults, read);
        foreach (var (name, apply) in Appliers(s))
        {
            var problem = apply(environment.Get(name[EnvironmentPrefix.Length..]));
            if (problem is not null)
            {
                report($"{name}: {problem}; the default is used");
            }
        }
        return s;
    }

    private static IEnumerable<(string Name, Func<string, string?> Apply)> Appliers(AdSettings s)
    {
        yield return (FillRateVariable, v => Number(v, 0, 1, x => s.FillRate = x));
        yield return (LoadDelayVariable, v => Number(v, 0, 600, x => s.LoadDelay = x));
        yield return (VideoSecondsVariable, v => Number(v, 0.1, 600, x => s.VideoSeconds = x));
        yield return (CloseDelayVariable, v => Number(v, 0, 600, x => s.CloseDelay = x));
        yield return (RetryDelayVariable, v => Number(v, 0.1, 3600, x => s.RetryDelay = x));
        yield return (OutcomeVariable, v => ParseOutcome(v, x => s.Outcome = x));
        yield return (FaultsVariable, v => ParseFaults(v, x => s.Faults = x));
        yield return (NetworkAppIdVariable, v =>
        {
            s.NetworkAppId = v;
            return null;
        });
        yield return (NetworkAppSignatureVariable, v =>
        {
            s.NetworkAppSignature = v;
            return null;
        });
    }

    private static string? Number(string text, double min, double max, Action<double> set)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || double.IsNaN(x))
        {
            return $"\"{text}\" is not a number";
        }
        if (x < min || x > max)
        {
            return $"{text} is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
        }
        set(x);
        return null;
    }

    private static string? ParseOutcome(string text, Action<AdOutcome> set)
    {
        if (ParseOutcome(text) is not { } o)
        {
            return $"\"{text}\" is not one of none, finished, skipped, failed, none-ready";
        }
        set(o);
        return null;
    }

    /// <summary>An outcome by its name ("none-ready" and "noneready" alike), or null.</summary>
    public static AdOutcome? ParseOutcome(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var key = text.Trim().Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal);
        foreach (var o in Enum.GetValues<AdOutcome>())
        {
            if (string.Equals(o.ToString(), key, StringComparison.OrdinalIgnoreCase))
            {
                return o;
            }
        }
        return null;
    }

    private static string? ParseFaults(string text, Action<IReadOnlySet<AdOperation>> set)
    {
        var faults = new HashSet<AdOperation>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse<AdOperation>(part, ignoreCase: true, out var op) || !Enum.IsDefined(op))
            {
                return $"\"{part}\" is not one of {string.Join(", ", Enum.GetNames<AdOperation>()).ToLowerInvariant()}";
            }
            faults.Add(op);
        }
        set(faults);
        return null;
    }
}
