namespace BayDriver.Engine;

/// <summary>Engine-wide services that packages and hosts register by type (audio backend, ad service, …).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        var s = Get<T>();
        if (s is null) Set(s = create());
        return s;
    }
}
