namespace ModCompanion.Engine.Core;

/// <summary>Where a component is in its life. Moves: Created → Active ⇄ Inactive, any but Destroyed → Destroyed.</summary>
public enum ComponentState
{
    /// <summary>Attached, never yet active.</summary>
    Created,
    /// <summary>Its object is active in the hierarchy.</summary>
    Active,
    /// <summary>Was active; its object is no longer active in the hierarchy.</summary>
    Inactive,
    /// <summary>Gone for good.</summary>
    Destroyed,
}
