using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.Layout;

/// <summary>
/// The component types a layout may name, each registered by the program under an explicit name. Layout data
/// never reaches an arbitrary type by its name.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, (Type Type, Func<Component> Create)> byName = new(StringComparer.Ordinal);
    private readonly List<Action<FrameLoop>> launchHooks = new();

    public ComponentRegistry Register<T>(string? name = null) where T : Component, new()
    {
        name ??= typeof(T).Name;
        if (!byName.TryAdd(name, (typeof(T), static () => new T())))
            throw new InvalidOperationException($"a component is already registered as '{name}'");
        return this;
    }

    /// <summary>
    /// Work the host runs at the start of each launch, on its new loop before anything else: how the program
    /// gives each launch its own state (as a service of the loop), fresh and one launch long.
    /// </summary>
    public ComponentRegistry OnLaunch(Action<FrameLoop> makeState)
    {
        launchHooks.Add(makeState ?? throw new ArgumentNullException(nameof(makeState)));
        return this;
    }

    /// <summary>Runs the launch hooks on a new launch's loop; called by the host once per launch.</summary>
    public void BeginLaunch(FrameLoop loop)
    {
        foreach (var hook in launchHooks) hook(loop);
    }

    public bool TryGet(string name, out Type type, out Func<Component> create)
    {
        if (byName.TryGetValue(name, out var entry))
        {
            (type, create) = entry;
            return true;
        }
        type = typeof(Component);
        create = null!;
        return false;
    }
}
