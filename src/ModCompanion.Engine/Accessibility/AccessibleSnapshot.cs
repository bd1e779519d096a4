namespace ModCompanion.Engine.Accessibility;

/// <summary>
/// The model at one frame: the controls of the screen that shows in reading order, or, while a dialog shows,
/// that dialog alone (its controls below it). Immutable.
/// </summary>
public sealed class AccessibleSnapshot
{
    public static readonly AccessibleSnapshot Empty = new(Array.Empty<AccessibleNode>(), false);

    private readonly Dictionary<string, AccessibleNode> byId = new(StringComparer.Ordinal);

    internal AccessibleSnapshot(IReadOnlyList<AccessibleNode> top, bool rightToLeft)
    {
        Top = top;
        RightToLeft = rightToLeft;
        foreach (var n in top) Index(n);
    }

    public IReadOnlyList<AccessibleNode> Top { get; }

    /// <summary>The screen reads from the right (Arabic): the order of the nodes already follows it.</summary>
    public bool RightToLeft { get; }

    public AccessibleNode? Focused { get; private set; }

    public AccessibleNode? Dialog => Top.Count == 1 && Top[0].Role == AccessibleRole.Dialog ? Top[0] : null;

    /// <summary>Every node, dialogs' controls included, in reading order.</summary>
    public IEnumerable<AccessibleNode> All
    {
        get
        {
            foreach (var n in Top)
            {
                yield return n;
                foreach (var c in n.Children) yield return c;
            }
        }
    }

    public AccessibleNode? Find(string id) => byId.GetValueOrDefault(id);

    /// <summary>The nodes that share the node's parent (the screen's or a dialog's), it among them.</summary>
    public IReadOnlyList<AccessibleNode> SiblingsOf(AccessibleNode node) =>
        node.ParentId is { } p && Find(p) is { } parent ? parent.Children : Top;

    private void Index(AccessibleNode n)
    {
        byId[n.Id] = n;
        if (n.Has(AccessibleStates.Focused)) Focused = n;
        foreach (var c in n.Children) Index(c);
    }
}
