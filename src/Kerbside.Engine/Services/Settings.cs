using Kerbside.Engine.Core;

namespace Kerbside.Engine.Services;

/// <summary>
/// Values the implementer supplies (outside addresses, ad-network identifiers): defaults in
/// code, each overridable by the environment variable named by the prefix and the setting's name.
/// A value that fails its setting's check is reported once per run, naming the variable, and the default is used.
/// </summary>
public sealed class Settings
{
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    private readonly Dictionary<string, string> defaults;
    private readonly Func<string, string?> environment;
    private readonly IReadOnlyDictionary<string, Func<string, string?>> checks;

    static Settings() => RunStatics.Register(() =>
    {
        lock (Reported)
        {
            Reported.Clear();
        }
    });

    public Settings(
        string environmentPrefix,
        IReadOnlyDictionary<string, string> defaults,
        Func<string, string?>? environment = null,
        IReadOnlyDictionary<string, Func<string, string?>>? checks = null)
    {
        ArgumentNullException.ThrowIfNull(environmentPrefix);
        ArgumentNullException.ThrowIfNull(defaults);
        EnvironmentPrefix = environmentPrefix;
        this.defaults = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        this.checks = checks ?? new Dictionary<string, Func<string, string?>>();
    }

    public string EnvironmentPrefix { get; }

    public IEnumerable<string> Names => defaults.Keys;

    /// <summary>The environment variable that overrides a setting.</summary>
    public string VariableFor(string name) => EnvironmentPrefix + name;

    /// <summary>The setting's value: the environment's when it sets a non-empty one that passes the setting's check, else the default.</summary>
    public string Get(string name)
    {
        if (!defaults.TryGetValue(name, out var fallback))
        {
            throw new KeyNotFoundException($"no setting named {name}");
        }
        var fromEnvironment = environment(VariableFor(name));
        if (string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return fallback;
        }
        var value = fromEnvironment.Trim();
        if (checks.TryGetValue(name, out var check) && check(value) is { } problem)
        {
            bool first;
            lock (Reported)
            {
                first = Reported.Add(VariableFor(name) + "=" + value);
            }
            if (first)
            {
                Log.Line($"{VariableFor(name)}: \"{value}\" {problem}; the default is used");
            }
            return fallback;
        }
        return value;
    }

    /// <summary>A check for an address the game opens: an absolute http or https one.</summary>
    public static string? HttpAddress(string value) =>
        LinkAddress.TryParse(value, out _) ? null : "is not an http or https address";

    /// <summary>
    /// A check for an address that a text is appended to (an app-store page and the game's
    /// identifier): what is appended must land in its path or query, never in its host.
    /// </summary>
    public static string? AddressPrefix(string value)
    {
        if (!LinkAddress.TryParse(value, out var bare))
        {
            return "is not an http or https address";
        }
        if (!LinkAddress.TryParse(value + "id", out var joined) || joined.Host != bare.Host || joined.Port != bare.Port
            || (bare.AbsolutePath == "/" && string.IsNullOrEmpty(bare.Query) && !value.EndsWith('/')))
        {
            return "does not end in a path or query for the game's identifier";
        }
        return null;
    }

    /// <summary>A check for one of the given words.</summary>
    public static Func<string, string?> OneOf(params string[] words) => value =>
        words.Contains(value, StringComparer.OrdinalIgnoreCase) ? null : "is not one of " + string.Join(", ", words);

    /// <summary>A check for an identifier: letters, digits and . _ - only.</summary>
    public static string? Identifier(string value) =>
        value.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') ? null : "may hold only letters, digits, '.', '_' and '-'";
}
