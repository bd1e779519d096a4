namespace ModCompanion.Engine.Input;

public enum InputKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    BackKey,

    /// <summary>The pointer left the window: nothing is under it.</summary>
    PointerLeave,

    KeyDown,
    KeyUp,
}
