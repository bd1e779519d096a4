namespace ModCompanion.Engine.Input;

public enum InputKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    BackKey,
}
