using ModCompanion.Engine.Core;
using ModCompanion.Engine.IO;
using ModCompanion.Engine.Rendering;
using ModCompanion.Engine.Texts;

namespace ModCompanion.Engine.Layout;

/// <summary>
/// Loads a scene's layout file (YAML) in stages: read it into nodes that know their file and line
/// (<see cref="LayoutReader"/>), spell out the pieces it uses (<see cref="PieceComposer"/>), check its shape
/// (<see cref="LayoutChecker"/>), and build the objects (<see cref="SceneBuilder"/>). Every error of every stage
/// is gathered with its file, line and object path, and none of the scene runs if there is one.
/// </summary>
public sealed class LayoutLoader
{
    private readonly ComponentRegistry registry;
    private readonly StringTables? strings;

    /// <summary>A loader for layouts of the registered components; labels' text keys resolve from the tables (without them a key is an error).</summary>
    public LayoutLoader(ComponentRegistry registry, StringTables? strings = null)
    {
        this.registry = registry;
        this.strings = strings;
    }

    /// <summary>
    /// Runs the stages over a small layout once, so that a program can compile their code on a spare thread while
    /// it does other start-up work.
    /// </summary>
    public static void WarmUp()
    {
        const string sample = "objects:\n  - name: A\n    rect: {x: 1, y: 2, w: 3, h: 4, anchor: [0, 1]}\n    image: {color: \"#102030\"}\n"
            + "    children:\n      - {name: B, rect: {stretch: true}, text: {text: \"b\", size: 40, align: left}}\n";
        new LayoutLoader(new ComponentRegistry()).Parse(sample, "warm-up.yaml", new FrameLoop(new ManualClock(), new Logging.Log()));
    }

    public Scene Load(string path, FrameLoop loop, int number = -1) => Build(Compose(path), loop, number);

    /// <summary>
    /// Builds a scene from layout text. Its pieces come from <paramref name="pieces"/>, by default from files
    /// under the folder of <paramref name="fileName"/>.
    /// </summary>
    public Scene Parse(string yaml, string fileName, FrameLoop loop, int number = -1, IPieceSource? pieces = null) =>
        Build(ComposeText(yaml, fileName, pieces), loop, number);

    /// <summary>
    /// The first stages alone, reading the file and spelling out its pieces: they need neither the components,
    /// the texts nor a loop, so a program may run them before it has those. Never throws: the faults found are
    /// told when the layout is built.
    /// </summary>
    public static ComposedLayout Compose(string path)
    {
        string text;
        try
        {
            text = BoundedTextFile.Read(path, LayoutLimits.MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new ComposedLayout(path, null, new[] { new LayoutError(path, 0, "", $"cannot read the layout file: {ex.Message}") }, readable: false);
        }
        return ComposeText(text, path, null);
    }

    private static ComposedLayout ComposeText(string yaml, string fileName, IPieceSource? pieces)
    {
        var errors = new LayoutErrorList();
        pieces ??= new FolderPieceSource(Path.GetDirectoryName(Path.GetFullPath(fileName))!);
        var composed = LayoutReader.Read(yaml, fileName, errors) is { } written ? new PieceComposer(pieces, errors).Compose(written) : null;
        return new ComposedLayout(fileName, composed, errors.Items, readable: true);
    }

    /// <summary>The last stages: checks a composed layout against the components and texts, and builds its objects.</summary>
    public Scene Build(ComposedLayout layout, FrameLoop loop, int number = -1)
    {
        // A file that cannot be read is told alone, as nothing else of it is known.
        if (!layout.Readable) throw new LayoutException(layout.Errors);
        var errors = new LayoutErrorList();
        errors.Items.AddRange(layout.Errors);
        // Pictures are checked against the host's packaged ones when it has them (a bare loop checks their form only).
        // The language is asked at every build, so a scene loaded later follows a changed choice.
        var table = strings?.For(loop.Services.TryGet<ITextLanguage>()?.Code);
        var scene = new Scene(loop, Path.GetFileNameWithoutExtension(layout.Path), number) { RightToLeft = table?.RightToLeft ?? false };
        if (layout.Root is { } composed
            && new LayoutChecker(registry, errors, table, new PictureNames(loop.Services.TryGet<IPictureSource>()?.Names)).Check(composed) is { } plans)
        {
            // Built even when checking found faults, so that faults in references are told in the same run.
            new SceneBuilder(errors).Build(scene, plans);
        }
        if (errors.Count > 0) throw new LayoutException(errors.Items);
        return scene;
    }
}
