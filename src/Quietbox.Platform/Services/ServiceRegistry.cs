namespace Quietbox.Platform;

/// <summary>
/// The outside services a host provides (advertising, review, the framework bridge, browser,
/// reachability, vibration). Each is an interface with a desktop implementation and a scriptable
/// fake; game code asks for the interface and never knows which one it got.
/// </summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"The host provides no {typeof(T).Name}.");

    public IEnumerable<object> All => services.Values;
}
