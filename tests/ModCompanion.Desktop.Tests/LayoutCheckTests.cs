using ModCompanion.Desktop.Rendering;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;

namespace ModCompanion.Desktop.Tests;

/// <summary>The layout check on small screens made for it: what it must find, and what it must let be.</summary>
public sealed class LayoutCheckTests
{
    private static readonly TextRasterizer Text = new();

    private static List<string> Check(string objects)
    {
        var loader = new LayoutLoader(new ComponentRegistry());
        var scene = loader.Parse("objects:\n" + objects, "screen.yaml", new FrameLoop(new ManualClock(), new Log()));
        scene.Start();
        return LayoutCheck.Check(scene.Root, Text, 540, 960).Select(f => f.ToString()).ToList();
    }

    private const string Back = """
          - name: Back
            rect: {x: 110, y: -250, w: 180, h: 110, anchor: [0, 1]}
            image: {color: "#2D0238"}
            button: []
        """;

    [Theory]
    // A title whose text reaches the Back button; one that stands 8 units off it (4 pixels).
    [InlineData("""
          - {name: Title, rect: {x: 0, y: 700, w: 1000, h: 140}, text: {text: "Откройте установку", size: 76, bold: true}}
        """, "overlap: Back and Title")]
    [InlineData("""
          - {name: Title, rect: {x: 318, y: 700, w: 220, h: 140, anchor: [0, 0.5]}, text: {text: "Skins", size: 60, align: left}}
        """, "too close: Back and Title")]
    // A button laid over another, as "Show in folder" was over Save.
    [InlineData("""
          - {name: Save, rect: {x: 0, y: -770, w: 420, h: 130}, image: {color: "#2D0238"}, button: []}
          - {name: ShowInFolder, rect: {x: 0, y: 100, w: 560, h: 100, anchor: [0.5, 0]}, image: {color: "#3C0A4A"}, button: []}
        """, "overlap: Save and ShowInFolder")]
    // A message taller than its box; a folder wider than the canvas with nowhere to break is drawn across lines.
    [InlineData("""
          - {name: Toast, rect: {x: 0, y: 0, w: 900, h: 60}, text: {text: "The video was closed before its end: nothing was saved", size: 48}}
        """, "text does not fit: Toast")]
    [InlineData("""
          - {name: Far, rect: {x: 700, y: 0, w: 200, h: 100}, image: {color: "#2D0238"}, button: []}
        """, "off the canvas: Far")]
    public void It_names_the_fault_and_the_objects(string objects, string fault)
    {
        var found = Check(Back + "\n" + objects);
        Assert.Contains(found, f => f.StartsWith(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_control_s_own_parts_the_states_drawn_in_one_place_and_a_long_folder_are_let_be()
    {
        Assert.Empty(Check(Back + """

          - name: Card
            rect: {x: 0, y: 0, w: 900, h: 400}
            image: {color: "#2D0238"}
            children:
              - {name: Name, rect: {x: 0, y: 100, w: 800, h: 80}, text: {text: "Violet Knight", size: 46}}
              - {name: Empty, rect: {x: -200, y: -60, w: 150, h: 150}, image: {color: "#F7F2F9"}, button: []}
              - {name: Filled, rect: {x: -200, y: -60, w: 150, h: 150}, image: {color: "#F7F2F9"}, button: []}
              - {name: Folder, rect: {x: 150, y: -60, w: 500, h: 200}, text: {text: "/home/alexandra.konstantinopolskaya/.local/share/com.modcompanion.addons", size: 30}}
        """));
    }

    [Fact]
    public void What_a_veil_covers_is_not_checked_with_the_dialog_over_it()
    {
        const string dialog = """

          - {name: Dialog, rect: {x: 0, y: 700, w: 1000, h: 300}, image: {color: "#F7F2F9"}, button: []}
        """;
        const string veil = """

          - name: Veil
            rect: {stretch: true}
            image: {color: "#000000B0"}
        """;
        Assert.Contains(Check(Back + dialog), f => f.StartsWith("overlap: Back and Dialog", StringComparison.Ordinal));
        Assert.Empty(Check(Back + veil + dialog));
    }
}
