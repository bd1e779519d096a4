using ModCompanion.Engine.Core;

namespace ModCompanion.Gallery;

/// <summary>Saves skins into the gallery (the controller keeps one to make its rewarded save sequences).</summary>
public sealed class SaveSkin : Component
{
}
