using System.Numerics;

namespace ModCompanion.Engine.Input;

/// <summary>
/// One input event: the pointer's position in canvas layout units and, for moves, its movement in window
/// pixels (x right, y up); for keys, which navigation key.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, Vector2 Position, Vector2 PixelDelta = default, NavigationKey Key = default);
