using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.Layout;

/// <summary>
/// The component types a layout may name, each registered by the program under an explicit name. Layout data
/// never reaches an arbitrary type by its name.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, (Type Type, Func<Component> Create)> byName = new(StringComparer.Ordinal);
    private readonly HashSet<Type> statics = new();

    public ComponentRegistry Register<T>(string? name = null) where T : Component, new()
    {
        name ??= typeof(T).Name;
        if (!byName.TryAdd(name, (typeof(T), static () => new T())))
            throw new InvalidOperationException($"a component is already registered as '{name}'");
        statics.Add(typeof(T));
        return this;
    }

    /// <summary>A type outside the layout whose class-wide values a fresh launch puts back to their start.</summary>
    public ComponentRegistry RegisterClassState(Type type)
    {
        statics.Add(type);
        return this;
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

    public IReadOnlyCollection<Type> ClassStateTypes => statics;
}
