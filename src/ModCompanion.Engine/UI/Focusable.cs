using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.UI;

/// <summary>
/// What the keyboard focus can rest on: a <see cref="Button"/>, pressed by Enter or Space, or a
/// <see cref="KeyControl"/>, worked by keys of its own.
/// </summary>
public abstract class Focusable : Component
{
    public bool Interactable { get; set; } = true;
}
