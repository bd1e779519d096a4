namespace ModCompanion.Engine.UI;

/// <summary>Implemented by components that follow drags that start on their object's drag target.</summary>
public interface IDragHandler
{
    void OnBeginDrag();

    /// <summary>The pointer moved by this many window pixels (x right, y up) since the last call.</summary>
    void OnDrag(float deltaX, float deltaY);

    void OnEndDrag();
}
