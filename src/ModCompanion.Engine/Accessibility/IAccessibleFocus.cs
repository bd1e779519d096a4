using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.Accessibility;

/// <summary>Where the keyboard focus is, as the model reads it; the host's focus keeper provides it. Frame loop only.</summary>
public interface IAccessibleFocus
{
    /// <summary>The object that holds the focus (a button's object), or null.</summary>
    SceneObject? Focused { get; }

    /// <summary>Moves the focus to this object when it can take it (a screen reader's request); false otherwise.</summary>
    bool TryFocus(SceneObject target);
}
