namespace Holdem.Engine.Services;

/// <summary>
/// A runtime's device services by interface (clipboard, reachability, URL opener, …): the window or
/// the platform layer sets the real ones, headless runtimes keep stand-ins.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? TryGet<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is set on this runtime.");
}
