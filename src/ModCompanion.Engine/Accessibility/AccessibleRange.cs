namespace ModCompanion.Engine.Accessibility;

/// <summary>The values a slider takes, and how far one key step moves it.</summary>
public readonly record struct AccessibleRange(double Minimum, double Maximum, double Step);
