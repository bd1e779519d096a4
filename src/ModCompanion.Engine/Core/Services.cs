namespace ModCompanion.Engine.Core;

/// <summary>The host's services (platform implementations) that components look up by type.</summary>
/// <remarks>Safe from any thread: a host may add its services on one worker while a scene is built on another.</remarks>
public sealed class Services
{
    private readonly Dictionary<Type, object> byType = new();

    public void Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (byType) byType[typeof(T)] = service;
    }

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is registered with this host");

    public T? TryGet<T>() where T : class
    {
        lock (byType) return byType.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }
}
