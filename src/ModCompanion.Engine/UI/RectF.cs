using System.Numerics;

namespace ModCompanion.Engine.UI;

/// <summary>A rectangle in layout units: (X, Y) is the bottom-left corner, y grows upward.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Top => Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Top;
}
