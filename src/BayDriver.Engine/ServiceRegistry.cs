namespace BayDriver.Engine;

/// <summary>Engine-wide services that packages and hosts register by type (audio backend, ad service, …).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        Version++;
    }

    /// <summary>Bumped by every <see cref="Set{T}"/>: a service looked up earlier is still the one while it holds.</summary>
    public int Version { get; private set; }

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        var s = Get<T>();
        if (s is null) Set(s = create());
        return s;
    }
}
