namespace Kerbside.Engine.Services;

/// <summary>
/// Values the implementer supplies (outside addresses, ad-network identifiers): defaults in
/// code, each overridable by the environment variable named by the prefix and the setting's name.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> defaults;
    private readonly Func<string, string?> environment;

    public Settings(string environmentPrefix, IReadOnlyDictionary<string, string> defaults, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(environmentPrefix);
        ArgumentNullException.ThrowIfNull(defaults);
        EnvironmentPrefix = environmentPrefix;
        this.defaults = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        this.environment = environment ?? Environment.GetEnvironmentVariable;
    }

    public string EnvironmentPrefix { get; }

    public IEnumerable<string> Names => defaults.Keys;

    /// <summary>The environment variable that overrides a setting.</summary>
    public string VariableFor(string name) => EnvironmentPrefix + name;

    /// <summary>The setting's value: the environment's when it sets a non-empty one, else the default.</summary>
    public string Get(string name)
    {
        if (!defaults.TryGetValue(name, out var fallback))
        {
            throw new KeyNotFoundException($"no setting named {name}");
        }
        var fromEnvironment = environment(VariableFor(name));
        return string.IsNullOrWhiteSpace(fromEnvironment) ? fallback : fromEnvironment.Trim();
    }
}
