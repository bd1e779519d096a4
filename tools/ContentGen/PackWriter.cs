using System.Text.Json;
using System.Text.Json.Nodes;
using SkiaSharp;

namespace ContentGen;

/// <summary>Writes the source folders of the add-ons and the resource pack: manifests, a real item or block, textures and names.</summary>
public sealed class PackWriter
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private readonly Random ids;

    public PackWriter(int seed) => ids = new Random(seed);

    /// <summary>A version 4 UUID drawn from the seeded generator, so every run writes the same ones.</summary>
    public string Uuid()
    {
        var b = new byte[16];
        ids.NextBytes(b);
        b[6] = (byte)(b[6] & 0x0F | 0x40);
        b[8] = (byte)(b[8] & 0x3F | 0x80);
        var hex = Convert.ToHexString(b).ToLowerInvariant();
        return $"{hex[..8]}-{hex[8..12]}-{hex[12..16]}-{hex[16..20]}-{hex[20..]}";
    }

    /// <summary>An add-on: a behaviour pack with one item that depends on its resource pack, which draws and names it.</summary>
    public void Addon(string folder, string ns, string title, string description, string item, string itemName, SKBitmap texture, SKBitmap icon)
    {
        Reset(folder);
        var rpUuid = Uuid();
        var bp = Path.Combine(folder, $"{Pascal(ns)}_BP");
        var rp = Path.Combine(folder, $"{Pascal(ns)}_RP");
        Json(Path.Combine(bp, "manifest.json"), Manifest(title, description, "data", Uuid(), rpUuid));
        Json(Path.Combine(rp, "manifest.json"), Manifest(title + " Resources", description, "resources", rpUuid, null, headerUuid: rpUuid));
        Json(Path.Combine(bp, "items", item + ".json"), new JsonObject
        {
            ["format_version"] = "1.20.50",
            ["minecraft:item"] = new JsonObject
            {
                ["description"] = new JsonObject
                {
                    ["identifier"] = $"{ns}:{item}",
                    ["menu_category"] = new JsonObject { ["category"] = "items" },
                },
                ["components"] = new JsonObject
                {
                    ["minecraft:icon"] = new JsonObject { ["texture"] = $"{ns}_{item}" },
                    ["minecraft:max_stack_size"] = 64,
                    ["minecraft:display_name"] = new JsonObject { ["value"] = $"item.{ns}:{item}.name" },
                },
            },
        });
        Json(Path.Combine(rp, "textures", "item_texture.json"), new JsonObject
        {
            ["resource_pack_name"] = ns,
            ["texture_name"] = "atlas.items",
            ["texture_data"] = new JsonObject { [$"{ns}_{item}"] = new JsonObject { ["textures"] = $"textures/items/{item}" } },
        });
        Text(Path.Combine(rp, "texts", "en_US.lang"), $"item.{ns}:{item}.name={itemName}\n");
        Json(Path.Combine(rp, "texts", "languages.json"), new JsonArray("en_US"));
        Png(Path.Combine(rp, "textures", "items", item + ".png"), texture);
        Png(Path.Combine(bp, "pack_icon.png"), icon);
        Png(Path.Combine(rp, "pack_icon.png"), icon);
    }

    /// <summary>A resource pack on its own: block textures for furniture.</summary>
    public void ResourcePack(string folder, string ns, string title, string description, IReadOnlyList<(string Name, SKBitmap Texture)> blocks, SKBitmap icon)
    {
        Reset(folder);
        var uuid = Uuid();
        Json(Path.Combine(folder, "manifest.json"), Manifest(title, description, "resources", uuid, null, headerUuid: uuid));
        var data = new JsonObject();
        foreach (var (name, texture) in blocks)
        {
            data[$"{ns}_{name}"] = new JsonObject { ["textures"] = $"textures/blocks/{name}" };
            Png(Path.Combine(folder, "textures", "blocks", name + ".png"), texture);
        }
        Json(Path.Combine(folder, "textures", "terrain_texture.json"), new JsonObject
        {
            ["resource_pack_name"] = ns,
            ["texture_name"] = "atlas.terrain",
            ["padding"] = 8,
            ["num_mip_levels"] = 4,
            ["texture_data"] = data,
        });
        Png(Path.Combine(folder, "pack_icon.png"), icon);
    }

    private JsonObject Manifest(string name, string description, string module, string uuid, string? dependsOn, string? headerUuid = null)
    {
        var m = new JsonObject
        {
            ["format_version"] = 2,
            ["header"] = new JsonObject
            {
                ["name"] = name,
                ["description"] = description,
                ["uuid"] = headerUuid ?? uuid,
                ["version"] = new JsonArray(1, 0, 0),
                ["min_engine_version"] = new JsonArray(1, 20, 50),
            },
            ["modules"] = new JsonArray(new JsonObject
            {
                ["type"] = module,
                ["uuid"] = Uuid(),
                ["version"] = new JsonArray(1, 0, 0),
            }),
        };
        if (dependsOn is not null)
            m["dependencies"] = new JsonArray(new JsonObject { ["uuid"] = dependsOn, ["version"] = new JsonArray(1, 0, 0) });
        return m;
    }

    private static string Pascal(string ns) => string.Concat(ns.Split('_').Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    private static void Reset(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
    }

    private static void Json(string path, JsonNode node) => Text(path, node.ToJsonString(Indented) + "\n");

    private static void Text(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.Replace("\r\n", "\n"));
    }

    public static void Png(string path, SKBitmap bitmap)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
