namespace ModCompanion.Engine.UI;

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
