namespace ModCompanion.Engine.Core;

/// <summary>
/// Marks a component that works through its object's image: the layout check refuses it on an object that
/// has none, with the file and line, rather than letting it fail when it first shows.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class NeedsImageAttribute : Attribute;
