namespace ModCompanion.Engine.Input;

/// <summary>What the pointer should look like where it is: hosts show the matching system cursor.</summary>
public enum PointerShape
{
    Arrow,

    /// <summary>Over a button that a click would press.</summary>
    Hand,

    /// <summary>Over something that can be dragged.</summary>
    Grab,

    /// <summary>While dragging.</summary>
    Grabbing,
}
