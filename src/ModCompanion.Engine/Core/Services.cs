namespace ModCompanion.Engine.Core;

/// <summary>The host's services (platform implementations) that components look up by type.</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> byType = new();

    public void Add<T>(T service) where T : class => byType[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is registered with this host");

    public T? TryGet<T>() where T : class => byType.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
