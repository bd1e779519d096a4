using SkiaSharp;

namespace ContentGen;

/// <summary>One character: its colours and the marks that make it that character.</summary>
public sealed record Skin(string Name, SKColor Scales, SKColor Belly, SKColor Eyes, SKColor Horns, SKColor Armor, bool Cape, bool Crown);
