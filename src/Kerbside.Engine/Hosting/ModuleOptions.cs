namespace Kerbside.Engine.Hosting;

/// <summary>
/// The option records of the modules that add flags, at most one of each type. Equal when they
/// hold equal records, so that <see cref="RunOptions"/> keeps its value equality.
/// </summary>
internal sealed class ModuleOptions : IEquatable<ModuleOptions>
{
    public static readonly ModuleOptions Empty = new([]);

    private readonly object[] parts;

    private ModuleOptions(object[] parts) => this.parts = parts;

    public T? Find<T>()
        where T : class
    {
        foreach (var p in parts)
        {
            if (p is T found && p.GetType() == typeof(T))
            {
                return found;
            }
        }
        return null;
    }

    public ModuleOptions With(object part, bool isDefault)
    {
        var kept = parts.Where(p => p.GetType() != part.GetType());
        return new ModuleOptions(isDefault ? [.. kept] : [.. kept, part]);
    }

    public bool Equals(ModuleOptions? other) =>
        other is not null && other.parts.Length == parts.Length && parts.All(p => other.parts.Any(o => o.Equals(p)));

    public override bool Equals(object? obj) => Equals(obj as ModuleOptions);

    public override int GetHashCode()
    {
        var hash = 0;
        foreach (var p in parts)
        {
            // Order-free: the same records added in another order are equal.
            hash ^= p.GetHashCode();
        }
        return hash;
    }
}
