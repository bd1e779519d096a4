using System.IO.Compression;
using System.Text.Json.Nodes;
using Json.Schema;
using ModCompanion.Build;
using ModCompanion.Catalog;

namespace ModCompanion.Tests;

public class ContentTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "content", "assets");


    [Fact]
    public void The_schema_refuses_a_manifest_without_a_proper_header()
    {
        using var bad = System.Text.Json.JsonDocument.Parse("""{"format_version": 2, "header": {"name": "x", "uuid": "not-a-uuid"}}""");
        Assert.False(ReferenceSchema.Manifest.Evaluate(bad.RootElement).IsValid);
    }

    public static TheoryData<string> Packages => new() { ModCatalog.FileName1, ModCatalog.FileName2, "furn.mcpack" };

    [Theory]
    [MemberData(nameof(Packages))]
    public void Every_manifest_of_the_shipped_packs_validates_against_the_reference_schema(string package)
    {
        var schema = ReferenceSchema.Manifest;
        using var zip = ZipFile.OpenRead(Path.Combine(Assets, package));
        var manifests = zip.Entries.Where(e => e.Name == "manifest.json").ToList();
        Assert.Equal(package.EndsWith(".mcaddon") ? 2 : 1, manifests.Count);
        var packs = new List<JsonNode>();
        foreach (var entry in manifests)
        {
            using var stream = entry.Open();
            using var document = System.Text.Json.JsonDocument.Parse(stream);
            var node = JsonNode.Parse(document.RootElement.GetRawText())!;
            var result = schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
            Assert.True(result.IsValid, $"{package}/{entry.FullName}: " + string.Join("; ", (result.Details ?? new List<EvaluationResults>()).Where(d => d.Errors is { Count: > 0 }).SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation} {e.Value}"))));
            Assert.Equal(2, (int)node["format_version"]!);
            packs.Add(node);
        }
        foreach (var uuid in packs.SelectMany(p => new[] { (string)p["header"]!["uuid"]! }.Concat(p["modules"]!.AsArray().Select(m => (string)m!["uuid"]!))))
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", uuid);
        if (packs.Count == 2)
        {
            var bp = packs.Single(p => (string)p["modules"]![0]!["type"]! == "data");
            var rp = packs.Single(p => (string)p["modules"]![0]!["type"]! == "resources");
            Assert.Equal((string)rp["header"]!["uuid"]!, (string)bp["dependencies"]![0]!["uuid"]!);
            // A real item: its definition in the behaviour pack, its texture and name in the resource pack.
            var item = zip.Entries.Single(e => e.FullName.Contains("/items/") && e.Name.EndsWith(".json"));
            using var s = item.Open();
            var id = (string)JsonNode.Parse(s)!["minecraft:item"]!["description"]!["identifier"]!;
            Assert.Contains(zip.Entries, e => e.FullName.EndsWith($"textures/items/{id.Split(':')[1]}.png"));
        }
    }

    private static string[] DescriptionsOf(int addon) =>
        new[] { DisplayLanguage.English, DisplayLanguage.Russian, DisplayLanguage.Spanish, DisplayLanguage.Portuguese, DisplayLanguage.Arabic }
            .Select(l => ShippedTexts.For(l)[$"addon{addon}.description"]).ToArray();

    public static TheoryData<string, string[]> Descriptions => new()
    {
        { ModCatalog.FileName1, DescriptionsOf(1) },
        { ModCatalog.FileName2, DescriptionsOf(2) },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void Each_add_on_page_says_what_its_package_holds_in_every_language(string package, string[] descriptions)
    {
        // The page promises one item, by the identifier its /give names, and nothing the game would not show:
        // no creature, spawn egg, recipe, armour or weapon definitions are in the package.
        using var zip = ZipFile.OpenRead(Path.Combine(Assets, package));
        var item = Assert.Single(zip.Entries, e => e.FullName.Contains("/items/") && e.Name.EndsWith(".json"));
        using var s = item.Open();
        var id = (string)JsonNode.Parse(s)!["minecraft:item"]!["description"]!["identifier"]!;
        Assert.DoesNotContain(zip.Entries, e => new[] { "/entities/", "/entity/", "/recipes/", "/attachables/", "/models/", "/spawn_rules/" }.Any(e.FullName.Contains));
        // In Arabic the command's slash would be drawn at the wrong end of a right-to-left line: the command
        // is named there with the identifier on its own.
        foreach (var text in descriptions[..4]) Assert.Contains("/give @s " + id, text);
        Assert.Contains("give", descriptions[4]);
        Assert.Contains(" " + id + ".", descriptions[4]);
    }

    [Theory]
    [MemberData(nameof(Packages))]
    public void Packs_are_zipped_byte_for_byte_the_same_every_time(string package)
    {
        var sources = Path.Combine(RepoRoot(), "content", "sources", package);
        var a = Path.Combine(Path.GetTempPath(), $"pack-{Guid.NewGuid():N}");
        var b = a + "-again";
        try
        {
            ReproducibleZip.Write(sources, a);
            ReproducibleZip.Write(sources, b);
            Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
            Assert.Equal(File.ReadAllBytes(Path.Combine(Assets, package)), File.ReadAllBytes(a));
        }
        finally
        {
            File.Delete(a);
            File.Delete(b);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Each_skin_is_a_64_by_64_rgba_png(int n)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Assets, $"sldrog{n}.png"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }, bytes[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(bytes, 12, 4));
        int Be(int at) => bytes[at] << 24 | bytes[at + 1] << 16 | bytes[at + 2] << 8 | bytes[at + 3];
        Assert.Equal((64, 64), (Be(16), Be(20)));
        Assert.Equal((8, 6), (bytes[24], bytes[25])); // 8 bits a channel, colour type 6: RGBA
    }

    [Fact]
    public void Wallpapers_are_portrait_1080_by_1920()
    {
        foreach (var name in new[] { ModCatalog.Wallpaper1, ModCatalog.Wallpaper2 })
        {
            var bytes = File.ReadAllBytes(Path.Combine(Assets, name));
            int Be(int at) => bytes[at] << 24 | bytes[at + 1] << 16 | bytes[at + 2] << 8 | bytes[at + 3];
            Assert.Equal((1080, 1920), (Be(16), Be(20)));
        }
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ModCompanion.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository is not above " + AppContext.BaseDirectory);
    }
}
