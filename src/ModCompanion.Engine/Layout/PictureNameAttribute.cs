namespace ModCompanion.Engine.Layout;

/// <summary>
/// Marks a component's text field (or list of texts) that names a packaged picture, so the layout check
/// refuses a missing or misspelt name at load, as it does an image's picture.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PictureNameAttribute : Attribute
{
}
