using System.Numerics;
using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.UI;

/// <summary>
/// Finds what a pointer press lands on, in the order things are drawn: parents before children, earlier
/// siblings before later ones, so the last drawn object under the point is the one on top.
/// </summary>
public static class HitTest
{
    /// <summary>The topmost active object under the point that catches presses (a raycast image, a button or a drag target).</summary>
    public static SceneObject? Topmost(SceneObject root, Vector2 point) =>
        root.ActiveInHierarchy ? Find(root, root.WorldRect, point) : null;

    /// <summary>The nearest element of type T at or above the object that is active and passes the filter.</summary>
    public static T? Nearest<T>(SceneObject from, Func<T, bool> accept) where T : Component
    {
        for (var o = from; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { State: ComponentState.Active } t && accept(t)) return t;
        return null;
    }

    private static SceneObject? Find(SceneObject o, RectF rect, Vector2 point)
    {
        // What a clipping object hides outside its rect cannot be pressed there either.
        var childrenReach = !o.ClipsChildren || rect.Contains(point);
        for (var i = o.Children.Count - 1; childrenReach && i >= 0; i--)
        {
            var child = o.Children[i];
            if (!child.ActiveInHierarchy) continue;
            var hit = Find(child, child.Placement.Resolve(rect), point);
            if (hit is not null) return hit;
        }
        var catches = o.Button is not null || o.DragTarget is not null || o.Image is { RaycastTarget: true };
        return catches && rect.Contains(point) ? o : null;
    }
}
