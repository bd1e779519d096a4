namespace ModCompanion.Engine.UI;

/// <summary>Horizontal alignment. Left and right are the start and end for right-to-left text, which is mirrored.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
