using SkiaSharp;

namespace ContentGen;

/// <summary>
/// Makes the build's packaged content from nothing but seeds: the six skins and their front views (their back
/// views go to the tests), the two wallpapers, the add-on pictures, and the source folders of the two add-ons
/// and the resource pack (zipped at build time). Run it from anywhere in the repository: dotnet run --project tools/ContentGen
/// </summary>
public static class Program
{
    public static int Main()
    {
        var root = FindRepo();
        var assets = Path.Combine(root, "content", "assets");
        var sources = Path.Combine(root, "content", "sources");
        Directory.CreateDirectory(assets);

        var skins = new[]
        {
            new Skin("Violet Knight", SKColor.Parse("#6A2C8C"), SKColor.Parse("#D8B4E8"), SKColor.Parse("#F5E663"), SKColor.Parse("#EDE3D0"), SKColor.Parse("#3C3F4A"), Cape: true, Crown: false),
            new Skin("Fire Drake", SKColor.Parse("#B8321E"), SKColor.Parse("#F2A53A"), SKColor.Parse("#FFE066"), SKColor.Parse("#3A2418"), SKColor.Parse("#5A1A10"), Cape: false, Crown: false),
            new Skin("Frost Wyvern", SKColor.Parse("#5FA8D3"), SKColor.Parse("#E4F4FB"), SKColor.Parse("#1E3A8A"), SKColor.Parse("#F4FBFF"), SKColor.Parse("#9CC9E6"), Cape: true, Crown: false, Slim: true),
            new Skin("Void Dragon", SKColor.Parse("#1C1424"), SKColor.Parse("#3E2A52"), SKColor.Parse("#D05BFF"), SKColor.Parse("#2A2030"), SKColor.Parse("#4B2D6B"), Cape: true, Crown: true),
            new Skin("Golden Dragon", SKColor.Parse("#D9A425"), SKColor.Parse("#FFF1B8"), SKColor.Parse("#B02A1E"), SKColor.Parse("#FFF8E0"), SKColor.Parse("#8A5A12"), Cape: false, Crown: true, Slim: true),
            new Skin("Forest Dragon", SKColor.Parse("#3E7D3A"), SKColor.Parse("#C8E0A0"), SKColor.Parse("#F4C430"), SKColor.Parse("#6B4A2B"), SKColor.Parse("#2F4F2A"), Cape: false, Crown: false),
        };
        // The skins grid shows each front view; the back views are the tests' reference for the 3D model.
        var views = Path.Combine(root, "tests", "ModCompanion.Tests", "reference", "skins");
        Directory.CreateDirectory(views);
        for (var i = 0; i < skins.Length; i++)
        {
            using var skin = SkinPainter.Paint(skins[i], seed: 100 + i);
            PackWriter.Png(Path.Combine(assets, $"sldrog{i + 1}.png"), skin);
            using var front = SkinPainter.View(skin, front: true, skins[i].Slim);
            using var back = SkinPainter.View(skin, front: false, skins[i].Slim);
            PackWriter.Png(Path.Combine(assets, $"sldrog{i + 1}_front.png"), front);
            PackWriter.Png(Path.Combine(views, $"sldrog{i + 1}_back.png"), back);
        }

        var night = new Palette(SKColor.Parse("#12031C"), SKColor.Parse("#6B2A8C"), SKColor.Parse("#2B0D3A"), SKColor.Parse("#14051D"), SKColor.Parse("#F6E7FF"), SKColor.Parse("#0B0210"), Fire: false);
        var ember = new Palette(SKColor.Parse("#2A0710"), SKColor.Parse("#D9542B"), SKColor.Parse("#4A1216"), SKColor.Parse("#1C0508"), SKColor.Parse("#FFE2A8"), SKColor.Parse("#120306"), Fire: true);
        Save(ScenePainter.Landscape(1080, 1920, night, 7, 0.55f, 0.42f, 0.42f), Path.Combine(assets, "ddrastrem1.png"));
        Save(ScenePainter.Landscape(1080, 1920, ember, 8, 0.5f, 0.4f, 0.45f), Path.Combine(assets, "ddrastrem2.png"));

        // Add-on pictures: two for each add-on, as its page shows them.
        Save(ScenePainter.Landscape(960, 540, night, 21, 0.7f, 0.45f, 0.5f), Path.Combine(assets, "addon1_a.png"));
        Save(ScenePainter.Landscape(960, 540, ember, 22, 0.75f, 0.4f, 0.52f), Path.Combine(assets, "addon1_b.png"));
        Save(ScenePainter.Armor(960, 540, SKColor.Parse("#2D0238"), SKColor.Parse("#8E5BB0"), SKColor.Parse("#F2C230"), 23), Path.Combine(assets, "addon2_a.png"));
        Save(ScenePainter.Armor(960, 540, SKColor.Parse("#3A1208"), SKColor.Parse("#C0502A"), SKColor.Parse("#6BD1FF"), 24), Path.Combine(assets, "addon2_b.png"));

        var packs = new PackWriter(seed: 4242);
        using (var scale = ItemTexture(SKColor.Parse("#9E46C6"), 31))
        using (var icon = Icon(night, 41))
            packs.Addon(Path.Combine(sources, "mythic_dragons.mcaddon"), "mythic_dragons", "Mythic Dragons",
                "One item: the Dragon Scale.", "dragon_scale", "Dragon Scale", scale, icon);
        using (var ingot = ItemTexture(SKColor.Parse("#C0502A"), 32))
        using (var icon = Icon(ember, 42))
            packs.Addon(Path.Combine(sources, "dragon_scale_armor.mcaddon"), "dragon_armor", "Dragon Scale Armor",
                "One item: the Dragon Scale Ingot.", "dragon_scale_ingot", "Dragon Scale Ingot", ingot, icon);
        var chair = ItemTexture(SKColor.Parse("#8A5A2B"), 33);
        var table = ItemTexture(SKColor.Parse("#6B4A2B"), 34);
        using (var icon = Icon(night, 43))
            packs.ResourcePack(Path.Combine(sources, "furn.mcpack"), "furn", "Dragon Lair Furniture", "Furniture textures for a dragon's lair.",
                new[] { ("lair_chair", chair), ("lair_table", table) }, icon);
        chair.Dispose();
        table.Dispose();
        WriteIcons(Path.Combine(root, "content", "icons"));
        Console.WriteLine($"content written under {Path.Combine(root, "content")}");
        return 0;
    }

    private static SKBitmap ItemTexture(SKColor c, int seed)
    {
        var bmp = new SKBitmap(new SKImageInfo(16, 16, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(SKColors.Transparent);
        var p = new Pixels(bmp, seed);
        // A rounded scale: a filled disc with a lighter rim at the top left.
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
            {
                var dx = x - 7.5; var dy = y - 7.5;
                var d = Math.Sqrt(dx * dx + dy * dy);
                if (d > 7) continue;
                var by = d > 5.8 ? -45 : dx + dy < -4 ? 35 : 0;
                p.Set(x, y, Pixels.Shade(c, by + p.Next(14) - 7));
            }
        return bmp;
    }

    /// <summary>The app's icon at each size a desktop asks for, and the Windows icon file that holds them all.</summary>
    private static void WriteIcons(string folder)
    {
        using var original = AppIconPainter.Paint();
        var pngs = new List<byte[]>();
        foreach (var size in AppIconPainter.Sizes)
        {
            using var icon = AppIconPainter.Scale(original, size);
            var path = Path.Combine(folder, $"icon-{size}.png");
            PackWriter.Png(path, icon);
            pngs.Add(File.ReadAllBytes(path));
        }
        File.WriteAllBytes(Path.Combine(folder, "app.ico"), AppIconPainter.Ico(pngs, AppIconPainter.Sizes));
    }

    private static SKBitmap Icon(Palette palette, int seed) => ScenePainter.Landscape(128, 128, palette, seed, 0.5f, 0.45f, 0.5f);

    private static void Save(SKBitmap bitmap, string path)
    {
        PackWriter.Png(path, bitmap);
        bitmap.Dispose();
    }

    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ModCompanion.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("run this inside the repository");
    }
}
