namespace ModCompanion.Engine.Input;

/// <summary>The keys that work the screen without a pointer; hosts map their keyboards onto these.</summary>
public enum NavigationKey
{
    /// <summary>Focus to the next control in reading order (Tab).</summary>
    Next,

    /// <summary>Focus to the previous control in reading order (Shift+Tab).</summary>
    Previous,

    /// <summary>Focus to the nearest control on screen in that direction (the arrows).</summary>
    Up,
    Down,
    Left,
    Right,

    /// <summary>Presses the focused control: down shows it pressed, up acts (Enter, Space).</summary>
    Activate,

    /// <summary>Closes the topmost dialog, or goes back where none is open.</summary>
    Escape,

    /// <summary>For the focused control's own use (a model faces the user again); nothing otherwise.</summary>
    Home,
}
