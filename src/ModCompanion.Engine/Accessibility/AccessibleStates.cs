namespace ModCompanion.Engine.Accessibility;

/// <summary>The states a screen reader tells about a control.</summary>
[Flags]
public enum AccessibleStates
{
    None = 0,
    /// <summary>It can take the keyboard focus (buttons and toggles).</summary>
    Focusable = 1,
    Focused = 2,
    /// <summary>Held down by the pointer or a key.</summary>
    Pressed = 4,
    /// <summary>A toggle that is on.</summary>
    Checked = 8,
    /// <summary>A control that does not react now.</summary>
    Disabled = 16,
}
