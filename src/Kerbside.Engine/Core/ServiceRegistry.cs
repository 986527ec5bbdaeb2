namespace Kerbside.Engine.Core;

/// <summary>Run-wide services that the host provides, one per kind (the preference store, the link opener, text measurement).</summary>
internal sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T? Get<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
