namespace ModCompanion.Engine.Core;

/// <summary>One loaded scene: a root whose children are the layout's top-level objects.</summary>
public sealed class Scene
{
    public Scene(FrameLoop loop, string name, int number = -1)
    {
        Loop = loop;
        Name = name;
        Number = number;
        Root = new SceneObject("root", active: false) { IsSceneRoot = true, Rect = UI.RectPlacement.Fill };
        Root.SetScene(this);
    }

    public FrameLoop Loop { get; }

    public string Name { get; }

    public int Number { get; }

    public SceneObject Root { get; }

    /// <summary>
    /// Built in a right-to-left language: the scene is drawn mirrored (see <see cref="UI.CanvasMapping"/>),
    /// while rects, positions and alignment keep the layout's left-to-right terms.
    /// </summary>
    public bool RightToLeft { get; init; }

    public bool IsStarted { get; private set; }

    public bool IsUnloaded { get; private set; }

    /// <summary>Finds an object by its path from the root, such as "Canvas/s1/Title".</summary>
    public SceneObject? Find(string path) => Root.Find(path);

    /// <summary>Activates the tree: activation hooks run now, first-run hooks on the next frame.</summary>
    public void Start()
    {
        if (IsStarted) throw new InvalidOperationException($"scene '{Name}' is already started");
        IsStarted = true;
        Root.SetActive(true);
    }

    internal void Unload()
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        Root.DestroyTree();
    }
}
