/*
 * Tests the check that decides whether an add-on package can be installed, working on archives
 * built in memory, on the shipped files and on one very large file on disk. Most tests hand bytes
 * to the local Check helper and compare the report's IsSound, Problem and Detail, then ask
 * InstallTexts for the sentence a user would read. Theory tables supply the refused packages:
 * Broken holds bad manifests, UnsafeNames bad entry names, and Lies headers that disagree with
 * their data. Sound gives the last two a passing add-on to spoil, so a refusal comes from the
 * added entries alone. Later tests cover corrupted input, dependencies, memory use and the
 * translated texts.
 */
using ModCompanion.Catalog;
using ModCompanion.Install;
using static ModCompanion.Tests.Packages;

namespace ModCompanion.Tests;

public class PackageCheckTests
{
    /// <summary>
    /// Passes no set of installed packs, so a dependency must resolve inside the package itself or
    /// to one of the game's script modules.
    /// </summary>
    private static PackageReport Check(byte[] package) => PackageCheck.Check(new MemoryStream(package));

    [Fact]
    public void The_start_up_warm_up_checks_a_sound_add_on_through_every_kind_of_entry()
    {
        // Were it refused early, the warm-up would leave the loops of a real check to the first install.
        var report = PackageCheck.Check(new MemoryStream(InstallWarmUp.Tiny()));
        Assert.True(report.IsSound, report.ToString());
        // The sound report alone would not show that both packs were reached, so the count is
        // pinned too.
        Assert.Equal(2, report.Packs.Count);
    }

    /// <summary>
    /// Location tells where a pack was found: the folder name one level down, "manifest.json" for a
    /// pack at the root, and the entry name with a trailing slash for a pack inside an .mcpack.
    /// </summary>
    [Fact]
    public void Packs_are_found_at_the_root_one_folder_down_and_inside_an_mcpack()
    {
        Assert.Equal(new[] { "BP", "RP" }, Check(Addon()).Packs.Select(p => p.Location));
        Assert.Equal(new[] { "manifest.json" }, Check(Zip(("manifest.json", RpManifest()))).Packs.Select(p => p.Location));
        // ZipBytes is used because the inner .mcpack is binary, so the text manifest beside it has
        // to be turned into UTF-8 bytes by hand. The behavior pack depends on the resource pack,
        // so a sound report also shows that a dependency resolves across the border of the inner
        // archive.
        var nested = ZipBytes(("dragons_rp.mcpack", Zip(("manifest.json", RpManifest()))), ("BP/manifest.json", System.Text.Encoding.UTF8.GetBytes(BpManifest())));
        var report = Check(nested);
        Assert.True(report.IsSound, report.ToString());
        // BP is expected first although the .mcpack is listed first when the archive is built, so
        // the order of packs in the report is not simply the order of that list.
        Assert.Equal(new[] { "BP", "dragons_rp.mcpack/" }, report.Packs.Select(p => p.Location));
        Assert.Equal(new PackId(Guid.Parse(Bp), "1.0.0"), report.Packs[0].Id);
    }

    [Fact]
    public void The_shipped_add_ons_pass()
    {
        // The files are read from content/assets beside the test assembly, so they must be copied
        // to the output folder or File.OpenRead throws before anything is checked.
        foreach (var name in new[] { ModCatalog.FileName1, ModCatalog.FileName2, "furn.mcpack" })
        {
            using var s = File.OpenRead(Path.Combine(AppContext.BaseDirectory, "content", "assets", name));
            var report = PackageCheck.Check(s);
            Assert.True(report.IsSound, $"{name}: {report}");
        }
    }

    /// <summary>
    /// Columns are the reason shown on failure, the package, the expected problem and the expected
    /// detail. An empty detail means the detail is not compared. Rows start from a valid manifest
    /// where they can and bend one thing: the last one gives the resource pack's module the UUID
    /// BpData, which the behavior pack already uses, and expects that UUID back as the detail.
    /// </summary>
    public static TheoryData<string, byte[], PackageProblem, string> Broken => new()
    {
        { "not a zip", "PK but not really"u8.ToArray(), PackageProblem.NotAnArchive, "" },
        { "no manifest", Zip(("BP/pack_icon.png", "png")), PackageProblem.NoPacks, "" },
        { "manifest two folders down", Zip(("a/BP/manifest.json", BpManifest())), PackageProblem.NoPacks, "" },
        { "cut-off JSON", Zip(("RP/manifest.json", RpManifest()[..40])), PackageProblem.UnreadableManifest, "" },
        { "format version 9", Zip(("RP/manifest.json", Manifest("R", Rp, "resources", RpRes, format: 9))), PackageProblem.BadFormatVersion, "" },
        { "no header uuid", Zip(("RP/manifest.json", RpManifest().Replace($"\"uuid\": \"{Rp}\", ", ""))), PackageProblem.MissingField, "header.uuid" },
        { "uuid without hyphens", Zip(("RP/manifest.json", RpManifest().Replace(Rp, Rp.Replace("-", "")))), PackageProblem.BadUuid, "header.uuid" },
        { "two-number version", Zip(("RP/manifest.json", RpManifest("[1, 0]"))), PackageProblem.BadVersion, "header.version" },
        { "module of no known type", Zip(("RP/manifest.json", Manifest("R", Rp, "textures", RpRes))), PackageProblem.UnknownModuleType, "textures" },
        { "dependency on a pack not in the file", Zip(("BP/manifest.json", BpManifest())), PackageProblem.UnresolvedDependency, Rp },
        { "a UUID twice", Zip(("BP/manifest.json", BpManifest()), ("RP/manifest.json", Manifest("R", Rp, "resources", BpData))), PackageProblem.DuplicateUuid, BpData },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_package_the_game_would_not_import_is_refused_with_the_reason(string why, byte[] package, PackageProblem problem, string detail)
    {
        var report = Check(package);
        Assert.False(report.IsSound, why);
        Assert.Equal(problem, report.Problem);
        // The comparison is skipped for an empty detail, so those rows pin the problem only and
        // leave the detail open.
        if (detail != "") Assert.Equal(detail, report.Detail);
        // One sentence for the user in every language, naming what it is about.
        foreach (var language in InstallTexts.Languages)
        {
            var sentence = InstallTexts.Problem(language, report);
            // A brace left in the sentence means a placeholder such as {0} was never filled in.
            Assert.DoesNotContain("{", sentence);
            if (detail != "") Assert.Contains(detail, sentence);
        }
    }

    /// <summary>A sound add-on (its two packs) with the entries under test added after them.</summary>
    private static RawZip Sound() => new RawZip().Add("BP/manifest.json", BpManifest()).Add("RP/manifest.json", RpManifest());

    /// <summary>
    /// Stricter than the check in the Broken test: the detail must match exactly, even when it is
    /// empty. The detail must also appear unchanged in the sentence for each language, so a
    /// translation that drops the name fails here.
    /// </summary>
    private static void AssertRefused(PackageReport report, PackageProblem problem, string detail, string why)
    {
        Assert.False(report.IsSound, why);
        Assert.Equal(problem, report.Problem);
        Assert.Equal(detail, report.Detail);
        foreach (var language in InstallTexts.Languages)
        {
            var sentence = InstallTexts.Problem(language, report);
            Assert.DoesNotContain("{", sentence);
            Assert.Contains(detail, sentence);
        }
    }

    public static TheoryData<string[], PackageProblem, string> UnsafeNames => new()
    {
        { ["../evil.js"], PackageProblem.EntryLeavesFolder, "../evil.js" },
        { ["BP/scripts/../../../evil.js"], PackageProblem.EntryLeavesFolder, "BP/scripts/../../../evil.js" },
        { ["BP\\..\\..\\evil.js"], PackageProblem.EntryLeavesFolder, "BP\\..\\..\\evil.js" },
        { ["BP/.. /evil.js"], PackageProblem.EntryLeavesFolder, "BP/.. /evil.js" },
        { ["BP/..."], PackageProblem.EntryLeavesFolder, "BP/..." },
        { ["/etc/evil"], PackageProblem.EntryAbsoluteName, "/etc/evil" },
        { ["\\Windows\\evil.dll"], PackageProblem.EntryAbsoluteName, "\\Windows\\evil.dll" },
        { ["\\\\server\\share\\evil"], PackageProblem.EntryAbsoluteName, "\\\\server\\share\\evil" },
        { ["C:evil.txt"], PackageProblem.EntryAbsoluteName, "C:evil.txt" },
        { ["c:\\Users\\evil.txt"], PackageProblem.EntryAbsoluteName, "c:\\Users\\evil.txt" },
        { ["BP/a\u0001b.png"], PackageProblem.EntryControlCharacter, "BP/a\\u0001b.png" },
        { ["BP/a\nb.png"], PackageProblem.EntryControlCharacter, "BP/a\\u000Ab.png" },
        { ["RP/x.png\0../../evil"], PackageProblem.EntryControlCharacter, "RP/x.png\\u0000../../evil" },
        { ["RP/Textures/Sword.png", "RP/textures/SWORD.PNG"], PackageProblem.EntryNamedTwice, "RP/textures/SWORD.PNG" },
        { ["RP/textures/sword.png", "RP\\textures\\sword.png"], PackageProblem.EntryNamedTwice, "RP\\textures\\sword.png" },
        { ["RP/textures/sword.png", "RP//textures/./sword.png"], PackageProblem.EntryNamedTwice, "RP//textures/./sword.png" },
        { ["RP/textures/", "RP/Textures"], PackageProblem.EntryNamedTwice, "RP/Textures" },
        { ["RP/texts/día.lang", "RP/texts/DÍA.lang"], PackageProblem.EntryNamedTwice, "RP/texts/DÍA.lang" },
    };

    [Theory]
    [MemberData(nameof(UnsafeNames))]
    public void A_name_that_would_leave_the_folder_or_meet_another_is_refused_with_the_name(string[] names, PackageProblem problem, string shown)
    {
        var zip = Sound();
        foreach (var name in names) zip.Add(name, "x");
        AssertRefused(Check(zip.ToArray()), problem, shown, string.Join(", ", names));
        // Where names the earlier entry of the clashing pair, while Detail names the later one, so
        // a user can be told about both.
        if (problem == PackageProblem.EntryNamedTwice) Assert.Equal(names[0], Check(zip.ToArray()).Where);

        // The same entry inside a pack within the file is refused in the same words, named by its way in.
        var inner = new RawZip().Add("manifest.json", RpManifest());
        // The names keep their RP/ or BP/ prefix inside the inner pack, where they are ordinary
        // subfolders. The expected detail is therefore the pack's entry name, a slash and the
        // whole name, as in dragons_rp.mcpack/../evil.js.
        foreach (var name in names) inner.Add(name, "x");
        var outer = new RawZip().Add("BP/manifest.json", BpManifest()).Add("dragons_rp.mcpack", inner.ToArray()).ToArray();
        AssertRefused(Check(outer), problem, "dragons_rp.mcpack/" + shown, "inside: " + string.Join(", ", names));
    }

    [Fact]
    public void A_name_is_judged_by_the_unicode_name_unzip_would_write_and_shortened_in_the_sentence()
    {
        // The header carries a harmless name and the extra field a climbing one. The header's
        // bytes are passed along because the Unicode path field of the zip format holds a checksum
        // of the header name it belongs to.
        var headerName = System.Text.Encoding.UTF8.GetBytes("RP/textures/ok.png");
        var zip = Sound().Add("RP/textures/ok.png", "x", e => e.Extra = RawZip.UnicodeName(headerName, "../../evil.js"));
        AssertRefused(Check(zip.ToArray()), PackageProblem.EntryLeavesFolder, "../../evil.js", "unicode name");

        // The folders alone make 3 + 30 × 17 = 513 characters, far past the 72 allowed for the
        // detail below. The shortened form must keep both ends, since the start shows where the
        // entry sits and the end shows the climb and the file name.
        var longName = "RP/" + string.Concat(Enumerable.Repeat("very_long_folder/", 30)) + "../../../../../../../../../../../../../../../../../../../../../../../../../../../../../../../evil.js";
        var report = Check(Sound().Add(longName, "x").ToArray());
        Assert.Equal(PackageProblem.EntryLeavesFolder, report.Problem);
        Assert.True(report.Detail.Length <= 72, report.Detail);
        Assert.StartsWith("RP/very_long_folder/", report.Detail);
        Assert.EndsWith("../evil.js", report.Detail);
        Assert.Contains("…", report.Detail);
    }

    /// <summary>
    /// Builds a new array on each access, so no two rows share one. The values i * 7 % 251 run 0,
    /// 7, 14 and so on, repeating after 251 bytes: the same data on each run, and easy to deflate,
    /// so its compressed and real sizes differ.
    /// </summary>
    private static byte[] Texture => Enumerable.Range(0, 5000).Select(i => (byte)(i * 7 % 251)).ToArray();

    /// <summary>
    /// Each row adds an entry and uses the callback to overwrite header fields or raw data. In the
    /// rows on shared bytes, SameBytesAs = 2 points at RP/a.png, counting from zero after the two
    /// manifests. The oversized manifest gets 1 MiB plus one byte of trailing spaces, which JSON
    /// permits, so its size is the only fault. The property builds new archives on each access,
    /// which matters because the test changes the one it is given.
    /// </summary>
    public static TheoryData<string, RawZip, PackageProblem, string> Lies => new()
    {
        { "CRC of a deflated entry", Sound().Add("RP/t.png", Texture, e => e.Crc = 0xDEADBEEF), PackageProblem.EntryDamaged, "RP/t.png" },
        { "CRC of a stored entry", Sound().Add("RP/t.png", Texture, e => { e.Deflate = false; e.Crc = 1; }), PackageProblem.EntryDamaged, "RP/t.png" },
        { "size declared smaller than the bytes inflate to", Sound().Add("RP/t.png", Texture, e => e.Size = 100), PackageProblem.EntryDamaged, "RP/t.png" },
        { "size declared larger than the bytes inflate to", Sound().Add("RP/t.png", Texture, e => e.Size = 1 << 30), PackageProblem.EntryDamaged, "RP/t.png" },
        { "stored entry whose sizes differ", Sound().Add("RP/t.png", Texture, e => { e.Deflate = false; e.Size = 4000; }), PackageProblem.EntryDamaged, "RP/t.png" },
        { "bytes that are not deflate data", Sound().Add("RP/t.png", Texture, e => e.RawData = Enumerable.Repeat((byte)0xFF, 64).ToArray()), PackageProblem.EntryDamaged, "RP/t.png" },
        { "local header with another name", Sound().Add("RP/t.png", Texture, e => e.LocalName = "../t.png"u8.ToArray()), PackageProblem.EntryDamaged, "RP/t.png" },
        { "local header with another CRC", Sound().Add("RP/t.png", Texture, e => e.LocalCrc = 7), PackageProblem.EntryDamaged, "RP/t.png" },
        { "a damaged manifest", new RawZip().Add("BP/manifest.json", BpManifest()).Add("RP/manifest.json", RpManifest(), e => e.Crc = 3), PackageProblem.EntryDamaged, "RP/manifest.json" },
        { "a damaged entry in a pack within the file", new RawZip().Add("BP/manifest.json", BpManifest())
            .Add("rp.mcpack", new RawZip().Add("manifest.json", RpManifest()).Add("t.png", Texture, e => e.Crc = 9).ToArray()), PackageProblem.EntryDamaged, "rp.mcpack/t.png" },
        { "encrypted", Sound().Add("RP/t.png", Texture, e => e.Flags |= 1), PackageProblem.EntryUnsupported, "RP/t.png" },
        { "compressed with bzip2", Sound().Add("RP/t.png", Texture, e => e.Method = 12), PackageProblem.EntryUnsupported, "RP/t.png" },
        { "two entries sharing their bytes", Sound().Add("RP/a.png", Texture).Add("RP/b.png", Texture, e => e.SameBytesAs = 2), PackageProblem.EntriesOverlap, "" },
        { "two entries sharing their bytes, the directory in another order", Reversed(Sound().Add("RP/a.png", Texture).Add("RP/b.png", Texture, e => e.SameBytesAs = 2)), PackageProblem.EntriesOverlap, "" },
        { "a manifest past the bound", new RawZip().Add("BP/manifest.json", BpManifest() + new string(' ', (1 << 20) + 1)), PackageProblem.ManifestTooLarge, "1 MiB" },
    };

    /// <summary>
    /// Changes the given archive and returns that same object, so that it can be used inside a row
    /// of the table.
    /// </summary>
    private static RawZip Reversed(RawZip zip)
    {
        zip.ReverseDirectory = true;
        return zip;
    }

    [Theory]
    [MemberData(nameof(Lies))]
    public void An_entry_whose_bytes_do_not_match_its_headers_is_refused(string why, RawZip zip, PackageProblem problem, string detail)
    {
        var report = Check(zip.ToArray());
        Assert.False(report.IsSound, why);
        Assert.Equal(problem, report.Problem);
        // The overlap rows expect an empty detail. This line still pins it, while the sentence
        // check below is then met by any text.
        Assert.Equal(detail, report.Detail);
        foreach (var language in InstallTexts.Languages)
            Assert.Contains(detail, InstallTexts.Problem(language, report));
        // Told the truth, the same add-on passes: the lie alone is refused.
        foreach (var e in zip.Entries)
        {
            // Null drops the override, so the archive is written with values that match the data.
            // The fields have to be cleared on all entries, since a single remaining lie would
            // keep the add-on refused.
            e.Crc = e.LocalCrc = null;
            e.Size = e.CompressedSize = null;
            e.LocalName = e.RawData = null;
            e.SameBytesAs = null;
            e.Method = null;
            // 0x800 is the zip flag for UTF-8 names. Assigning it outright also clears the
            // encryption bit that one row sets.
            e.Flags = 0x800;
        }
        // Two kinds of row cannot be mended by resetting headers. The oversized manifest is too
        // large in its content, and the damaged entry within rp.mcpack was already turned into
        // bytes, so clearing the outer entries does not reach it.
        if (problem != PackageProblem.ManifestTooLarge && !detail.Contains(".mcpack/")) Assert.True(Check(zip.ToArray()).IsSound, why);
        // So does one whose directory lists the entries in another order than their places.
        zip.ReverseDirectory = true;
        if (problem != PackageProblem.ManifestTooLarge && !detail.Contains(".mcpack/")) Assert.True(Check(zip.ToArray()).IsSound, why + ", reversed");
    }

    [Fact]
    public void Nothing_the_check_meets_escapes_it()
    {
        var addon = Sound().Add("RP/t.png", Texture).ToArray();
        var random = new Random(19);
        // Starts with an empty file and goes on in steps of 7, always short of the full length. A
        // zip ends with the record that locates its directory, so each cut loses at least part of
        // that record and must be refused.
        for (var cut = 0; cut < addon.Length; cut += 7)
            Assert.False(Check(addon[..cut]).IsSound, $"cut at {cut}");
        // The result is thrown away on purpose: a changed byte may land where it does no harm, so
        // either verdict is allowed and only an exception fails the test. The fixed seed makes a
        // failure repeatable.
        for (var i = 0; i < 2000; i++)
        {
            var bent = addon.ToArray();
            // Changes one to three bytes. The XOR value runs from 1 to 255, never 0, so each step
            // really alters the byte it hits.
            for (var k = random.Next(1, 4); k > 0; k--) bent[random.Next(bent.Length)] ^= (byte)random.Next(1, 256);
            _ = Check(bent);
        }
        // A disk that fails mid-read is one sentence too, with the cause kept for the log.
        var report = PackageCheck.Check(new FailingStream(addon));
        // The IOException must come back as a report instead of being thrown, and its message must
        // survive in ToString.
        Assert.Equal(PackageProblem.Unreadable, report.Problem);
        Assert.Contains("the disk failed", report.ToString());
    }

    /// <summary>Its first read (the end of the file) succeeds, every later one fails.</summary>
    private sealed class FailingStream(byte[] bytes) : MemoryStream(bytes)
    {
        private int reads;

        public override int Read(Span<byte> buffer) => reads++ > 0 ? throw new IOException("the disk failed") : base.Read(buffer);

        public override int Read(byte[] buffer, int offset, int count) => reads++ > 0 ? throw new IOException("the disk failed") : base.Read(buffer, offset, count);
    }

    public static TheoryData<string, string, bool> Dependencies => new()
    {
        { "@minecraft/server by name", """{"module_name": "@minecraft/server", "version": "1.8.0"}""", true },
        { "@minecraft/server-graphics by name", """{"module_name": "@minecraft/server-graphics", "version": "1.0.0-beta"}""", true },
        { "@minecraft/diagnostics by name", """{"module_name": "@minecraft/diagnostics", "version": "1.0.0-beta"}""", true },
        { "a module newer than the app", """{"module_name": "@minecraft/server-someday", "version": "1.0.0"}""", true },
        { "@minecraft/server by UUID", """{"uuid": "b26a4d4c-afdf-4690-88f8-931846312678", "version": [0, 1, 0]}""", true },
        { "@minecraft/server-ui by UUID", """{"uuid": "2bd50a27-ab5f-4f40-a596-3641627c635e", "version": [0, 1, 0]}""", true },
        { "@minecraft/server-gametest by UUID", """{"uuid": "6f4b6893-1bb6-42fd-b458-7fa3d0c89616", "version": [0, 1, 0]}""", true },
        { "a module of someone else", """{"module_name": "@someone/else", "version": "1.0.0"}""", false },
        { "the bare prefix", """{"module_name": "@minecraft/", "version": "1.0.0"}""", false },
        { "a UUID that is no module and no pack", """{"uuid": "5d4c3b2a-1f0e-4d9c-8b7a-695847362514", "version": [1, 0, 0]}""", false },
    };

    [Theory]
    [MemberData(nameof(Dependencies))]
    public void A_dependency_on_a_script_module_resolves_by_name_or_uuid(string why, string dependsOn, bool resolves)
    {
        // The package holds the behavior pack alone, with the row's dependency, so nothing else in
        // the file could satisfy it.
        var bp = Manifest("B", Bp, "script", BpData, dependsOn: dependsOn);
        var report = Check(Zip(("BP/manifest.json", bp)));
        Assert.True(resolves == report.IsSound, $"{why}: {report}");
        if (!resolves)
        {
            Assert.Equal(PackageProblem.UnresolvedDependency, report.Problem);
            // Splitting at quotes puts the first property's value at index 3: {"uuid": "5d4c…"
            // gives {, uuid, a colon and then the UUID. The module_name or uuid must therefore
            // stay first in each fragment.
            var needed = dependsOn.Split('"')[3];
            Assert.Equal(needed, report.Detail);
            // B is the name given to the manifest above, so the sentence has to name the pack that
            // needs something as well as what it needs.
            Assert.Equal($"B needs a pack that is neither in the file nor in the game: {needed}.", InstallTexts.Problem(DisplayLanguage.English, report));
        }
    }

    [Fact]
    public void A_dependency_on_a_pack_in_the_game_folder_resolves_there()
    {
        using var files = new Scripted.ScriptedFiles();
        var path = Path.Combine(files.Root, "dragons.mcaddon");
        // Only the behavior pack is written, so the resource pack it depends on has to come from
        // the game folder.
        File.WriteAllBytes(path, Zip(("BP/manifest.json", BpManifest())));
        var before = AddonStore.Check(files, path, digest: null, files.GameFolder);
        Assert.Equal(StoreOutcome.Damaged, before.Outcome);
        Assert.Equal("Dragons BP needs a pack that is neither in the file nor in the game: " + Rp + ".", InstallTexts.Problem(DisplayLanguage.English, before.Report!));

        // The resource pack it needs is installed already, in another version than it names.
        var installed = Path.Combine(files.GameFolder, "resource_packs", "Dragons_RP");
        // The pack goes into its own folder under resource_packs, with manifest.json directly
        // inside, which is where the store finds installed packs.
        Directory.CreateDirectory(installed);
        File.WriteAllText(Path.Combine(installed, "manifest.json"), RpManifest("[1, 2, 0]"));
        // Same file, same arguments: only the game folder has changed, so the new outcome comes
        // from the installed pack. The UUID decides and the version does not.
        var after = AddonStore.Check(files, path, digest: null, files.GameFolder);
        Assert.Equal(StoreOutcome.Ready, after.Outcome);
        // The check itself takes the installed packs as a plain set of UUIDs, with no versions to
        // compare.
        Assert.True(PackageCheck.Check(new MemoryStream(Zip(("BP/manifest.json", BpManifest()))), new HashSet<Guid> { Guid.Parse(Rp) }).IsSound);
    }

    [Fact]
    public void A_file_far_larger_than_the_memory_bound_is_checked_in_bounded_memory()
    {
        // 300 MiB on disk: a deflated pack of 260 MiB within the file (past the 256 MiB that packs within
        // were once held to) and stored textures beside it, none of which compresses, and a gigabyte of zeros
        // that inflate from one entry.
        const int mib = 1 << 20;
        var folder = Directory.CreateTempSubdirectory("mc-check-memory").FullName;
        try
        {
            // One buffer is refilled with random bytes for each MiB written. Random data does not
            // compress, so the files on disk really reach the sizes asserted below.
            var noise = new byte[mib];
            var random = new Random(19);
            var innerPath = Path.Combine(folder, "inner.mcpack");
            // The block has to end before the file is copied into the outer archive, because the
            // zip directory is written when the archive is disposed.
            using (var inner = System.IO.Compression.ZipFile.Open(innerPath, System.IO.Compression.ZipArchiveMode.Create))
            {
                Write(inner, "manifest.json", System.Text.Encoding.UTF8.GetBytes(RpManifest()), 1);
                Write(inner, "textures/atlas.bin", null, 260);
            }
            var outerPath = Path.Combine(folder, "big.mcaddon");
            using (var outer = System.IO.Compression.ZipFile.Open(outerPath, System.IO.Compression.ZipArchiveMode.Create))
            {
                Write(outer, "BP/manifest.json", System.Text.Encoding.UTF8.GetBytes(BpManifest()), 1);
                using (var s = outer.CreateEntry("dragons_rp.mcpack", System.IO.Compression.CompressionLevel.Fastest).Open())
                using (var from = File.OpenRead(innerPath))
                    from.CopyTo(s);
                // Four files of 10 MiB beside the 260 MiB pack make 300 MiB, and the manifests and
                // headers push the file just over the bound asserted below.
                for (var i = 0; i < 4; i++) Write(outer, $"BP/textures/t{i}.bin", null, 10);
                using (var zeros = outer.CreateEntry("BP/zeros.bin", System.IO.Compression.CompressionLevel.SmallestSize).Open())
                    for (var i = 0; i < 1024; i++) zeros.Write(new byte[mib]);
            }
            Assert.True(new FileInfo(outerPath).Length > 300L * mib);
            Assert.True(new FileInfo(innerPath).Length > 256L * mib);

            using var file = File.OpenRead(outerPath);
            // Counts what this thread allocates in total, including memory already collected. That
            // is a harder limit than peak use: a new buffer for each block read would fail even if
            // it were freed at once. Building the files comes before this point and is not
            // counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var report = PackageCheck.Check(file);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(report.IsSound, report.ToString());
            // 8 MiB against more than 300 MiB on disk and over 1 GiB inflated, so reading a whole
            // large entry into managed memory would break the limit.
            Assert.True(allocated < 8 * mib, $"the check allocated {allocated / (double)mib:0.0} MiB");

            // With bytes given, writes just those and ignores mibs; with null, writes that many
            // MiB of noise. It shares the buffer and the random generator with the test around it.
            void Write(System.IO.Compression.ZipArchive zip, string name, byte[]? bytes, int mibs)
            {
                using var s = zip.CreateEntry(name, System.IO.Compression.CompressionLevel.NoCompression).Open();
                if (bytes is not null) s.Write(bytes);
                else for (var i = 0; i < mibs; i++) { random.NextBytes(noise); s.Write(noise); }
            }
        }
        finally
        {
            // The checked file is declared inside the try block, so it is closed before this runs;
            // Windows would refuse to delete an open one.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Every_text_exists_in_every_language_with_the_same_placeholders()
    {
        // Collects the placeholders and sorts them, so "{1} of {0}" and "{0}: {1}" both give
        // "{0}{1}". A translation may change their order but may not lose, add or repeat one.
        static string Holes(string s) => string.Concat(System.Text.RegularExpressions.Regex.Matches(s, @"\{\d\}").Select(m => m.Value).Order());
        foreach (var language in InstallTexts.Languages)
        {
            foreach (var text in Enum.GetValues<InstallText>())
                Assert.Equal(Holes(InstallTexts.Raw(DisplayLanguage.English, text)), Holes(InstallTexts.Raw(language, text)));
            // None is skipped because it stands for no problem and needs no sentence.
            foreach (var problem in Enum.GetValues<PackageProblem>().Where(p => p != PackageProblem.None))
                Assert.Equal(Holes(InstallTexts.Raw(DisplayLanguage.English, problem)), Holes(InstallTexts.Raw(language, problem)));
        }
        // Pins the number of languages, since the loops above would pass without checking anything
        // if the list were empty. Adding a language means changing this number.
        Assert.Equal(5, InstallTexts.Languages.Count());
    }
}
