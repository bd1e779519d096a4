using System.Reflection;

namespace ModCompanion.Engine.UI;

/// <summary>Calls its bindings in order on each click: a press and a release over it.</summary>
public sealed class Button : Focusable
{
    private readonly List<ButtonBinding> bindings = new();
    private bool pressed;
    private bool hovered;

    public IReadOnlyList<ButtonBinding> Bindings => bindings;

    /// <summary>True while the pointer that went down on it is held and over it: the pressed look.</summary>
    public bool IsPressed
    {
        get => pressed;
        internal set
        {
            if (pressed == value) return;
            pressed = value;
            if (IsAttached) Object.Changed();
        }
    }

    /// <summary>True while the pointer rests over it and a click would press it: the hover look.</summary>
    public bool IsHovered
    {
        get => hovered;
        internal set
        {
            if (hovered == value) return;
            hovered = value;
            if (IsAttached) Object.Changed();
        }
    }

    // Hidden while held or hovered, it shows neither look when it comes back.
    protected override void OnDeactivate()
    {
        IsPressed = false;
        IsHovered = false;
    }

    public void AddBinding(ButtonBinding binding) => bindings.Add(binding);

    /// <summary>Runs every binding in order; one that fails is logged and the rest still run.</summary>
    public void Click()
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            try
            {
                b.Invoke();
            }
            catch (Exception ex)
            {
                if (ex is TargetInvocationException { InnerException: { } inner }) ex = inner;
                Loop?.Log.Error($"button '{Object.Path}': {b} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
