using ModCompanion.Engine.Input;

namespace ModCompanion.Engine.UI;

/// <summary>Implemented by components that work a <see cref="KeyControl"/> on their object while it has the focus.</summary>
public interface IKeyHandler
{
    /// <summary>A key went down (again while held, for the arrows); true when the component took it.</summary>
    bool OnKey(NavigationKey key);
}
