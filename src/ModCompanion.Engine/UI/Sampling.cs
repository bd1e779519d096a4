namespace ModCompanion.Engine.UI;

/// <summary>How a picture is scaled: smooth for photographs, pixel for pixel art kept sharp.</summary>
public enum Sampling
{
    Smooth,
    Pixel,
}
