using System.Numerics;
using ModCompanion.Engine.Rendering;
using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Core;

/// <summary>
/// A node of the scene tree: a name, a parent, children, its own active flag, a rect in layout units and the
/// components attached to it. It is active in the hierarchy when it and all its ancestors are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf;
    private RectPlacement rect = RectPlacement.Default;
    private RectPlacement? wideRect;

    public SceneObject(string name, bool active = true)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/'))
            throw new ArgumentException("an object's name is non-empty and has no '/'", nameof(name));
        Name = name;
        activeSelf = active;
    }

    public string Name { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene this object belongs to; set when it is placed under a scene's root.</summary>
    public Scene? Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Where the object sits in its parent; see <see cref="RectPlacement"/>.</summary>
    public RectPlacement Rect
    {
        get => rect;
        set
        {
            if (rect == value) return;
            rect = value;
            Changed();
        }
    }

    /// <summary>The local position: an offset from the parent's anchor point, in layout units, y up.</summary>
    public Vector2 LocalPosition
    {
        get => Rect.Position;
        set => Rect = Rect with { Position = value };
    }

    /// <summary>Where the object sits instead of <see cref="Rect"/> while the canvas is wide (two columns): null to stay put.</summary>
    public RectPlacement? WideRect
    {
        get => wideRect;
        set
        {
            if (wideRect == value) return;
            wideRect = value;
            Changed();
        }
    }

    /// <summary>The rect in effect now: the wide placement on a wide canvas, where there is one.</summary>
    public RectPlacement Placement => wideRect is { } wide && Scene is { Loop.IsWide: true } ? wide : rect;

    /// <summary>The rect in canvas layout units, computed from the ancestors' rects; the root takes the whole canvas.</summary>
    public RectF WorldRect => Placement.Resolve(Parent?.WorldRect ?? Scene?.Loop.CanvasRect ?? RectPlacement.Canvas);

    /// <summary>The name a screen reader gives it where its label does not say (pictures, icon buttons); see <see cref="ControlName"/>.</summary>
    public string? AccessibleName { get; set; }

    /// <summary>The string-table key the layout gave the accessible name by, if any.</summary>
    public string? AccessibleKey { get; set; }

    /// <summary>Its children are drawn, and catch presses, only inside its own rect.</summary>
    public bool ClipsChildren { get; set; }

    public TextLabel? Label { get; private set; }

    public Image? Image { get; private set; }

    public Button? Button { get; private set; }

    public DragTarget? DragTarget { get; private set; }

    public TriangleMesh? Mesh { get; private set; }

    /// <summary>The path from the scene root: names joined with '/'.</summary>
    public string Path => Parent is null || Parent.IsSceneRoot ? Name : Parent.Path + "/" + Name;

    internal bool IsSceneRoot { get; set; }

    public void AddChild(SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Parent is not null) throw new InvalidOperationException($"'{child.Name}' already has a parent");
        for (var p = this; p is not null; p = p.Parent)
            if (p == child) throw new InvalidOperationException("an object cannot be its own ancestor");
        child.Parent = this;
        children.Add(child);
        child.SetScene(Scene);
        if (ActiveInHierarchy && child.activeSelf) child.PropagateActive(true);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        // One element of each kind per object, so renderers and the hit test find it directly.
        var taken = component switch
        {
            TextLabel => Label is not null,
            UI.Image => Image is not null,
            UI.Button => Button is not null,
            UI.DragTarget => DragTarget is not null,
            TriangleMesh => Mesh is not null,
            _ => false,
        };
        if (taken) throw new InvalidOperationException($"'{Name}' already has a {component.GetType().Name}");
        component.Attach(this);
        if (component is TextLabel label) Label = label;
        else if (component is UI.Image image) Image = image;
        else if (component is UI.Button button) Button = button;
        else if (component is UI.DragTarget drag) DragTarget = drag;
        else if (component is TriangleMesh mesh) Mesh = mesh;
        components.Add(component);
        if (ActiveInHierarchy) component.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>Finds a descendant by a path of names relative to this object.</summary>
    public SceneObject? Find(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in current.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Activates or deactivates this object; hooks of everything whose hierarchy state changes run inside.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        var parentActive = Parent?.ActiveInHierarchy ?? (IsSceneRoot && Scene is { IsStarted: true });
        var now = value && parentActive;
        if (now != ActiveInHierarchy) PropagateActive(now);
    }

    /// <summary>
    /// Removes this object from the scene: deactivation and destruction hooks run for it and everything below
    /// it. For objects that hosts build in code; layout objects are only ever deactivated.
    /// </summary>
    public void Destroy()
    {
        DestroyTree();
        if (Parent is { } p)
        {
            p.children.Remove(this);
            Parent = null;
        }
        SetScene(null);
    }

    /// <summary>Deactivates, then destroys every component below and including this object.</summary>
    internal void DestroyTree()
    {
        if (ActiveInHierarchy) PropagateActive(false);
        foreach (var c in children) c.DestroyTree();
        foreach (var c in components)
            if (c.State != ComponentState.Destroyed) c.Destroy();
    }

    internal void PropagateActive(bool active)
    {
        ActiveInHierarchy = active;
        Scene?.Loop.Invalidate();
        // Copies guard against a hook that changes the lists it is walked from.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (active && ActiveInHierarchy && c.State is ComponentState.Created or ComponentState.Inactive) c.Activate();
            else if (!active && c.State == ComponentState.Active) c.Deactivate();
        }
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.activeSelf && child.ActiveInHierarchy != (active && ActiveInHierarchy))
                child.PropagateActive(active && ActiveInHierarchy);
        }
    }

    internal void SetScene(Scene? scene)
    {
        Scene = scene;
        foreach (var c in children) c.SetScene(scene);
    }

    /// <summary>Something this object draws changed: the frame is drawn again when the object is visible.</summary>
    internal void Changed()
    {
        if (ActiveInHierarchy) Scene?.Loop.Invalidate();
    }

    public override string ToString() => Path;
}
