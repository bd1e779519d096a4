namespace ModCompanion.Engine.Core;

/// <summary>
/// Marks a component's public field that a layout may set, or its public method that a layout's button may
/// call. The layout check refuses every other member, so what the data files reach is written in the code.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Method, Inherited = true)]
public sealed class LayoutApiAttribute : Attribute;
