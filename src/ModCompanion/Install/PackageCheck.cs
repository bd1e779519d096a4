using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace ModCompanion.Install;

/// <summary>
/// Reads a package the way the game's import needs it, and as carefully as unzip tests it: every entry's name
/// (nothing may land outside the pack's folder, no two names may meet on disk), every entry's bytes against
/// the size and CRC its headers declare, and every pack in it (a manifest at the root, one folder down, or
/// inside a .mcpack within the file) with its format version, header and modules, the dependencies between
/// them, and no UUID used twice. Its memory does not grow with the file: manifests are read up to a bound,
/// packs within the file are read in place or through a temporary file, and for each entry only 16 bytes are
/// kept while the directory is read. Whatever it meets, it answers with a report, never an exception.
/// </summary>
public static class PackageCheck
{
    /// <summary>Far above any real manifest (a few kilobytes).</summary>
    public const int MaxManifestBytes = 1 << 20;

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly HashSet<string> ModuleTypes = new(StringComparer.Ordinal)
    {
        "resources", "data", "client_data", "interface", "world_template", "script", "skin_pack", "javascript",
    };

    /// <summary>The package's report; installed holds the header UUIDs of the packs the game already has, which dependencies may name.</summary>
    public static PackageReport Check(Stream package, IReadOnlySet<Guid>? installed = null)
    {
        try
        {
            var packs = new List<PackInfo>();
            var dependencies = new List<(PackInfo From, Guid? Uuid, string? Module)>();
            Collect(package, "", packs, dependencies, new NameDigests(), depth: 0);
            if (packs.Count == 0) return PackageReport.Fail(PackageProblem.NoPacks);
            packs.Sort((a, b) => string.CompareOrdinal(a.Location, b.Location));

            var seen = new HashSet<Guid>();
            foreach (var pack in packs)
                foreach (var uuid in pack.ModuleUuids.Prepend(pack.Id.Uuid))
                    if (!seen.Add(uuid)) return PackageReport.Fail(PackageProblem.DuplicateUuid, pack.Name, uuid.ToString());
            var headers = packs.Select(p => p.Id.Uuid).ToHashSet();
            foreach (var (from, uuid, module) in dependencies)
            {
                var resolved = uuid is { } u
                    ? headers.Contains(u) || ScriptModules.IsGameModule(u) || installed?.Contains(u) == true
                    : ScriptModules.IsGameModule(module!);
                if (!resolved) return PackageReport.Fail(PackageProblem.UnresolvedDependency, from.Name, uuid?.ToString() ?? module!);
            }
            return new PackageReport(packs);
        }
        catch (PackageRefused refused)
        {
            return refused.Report;
        }
        catch (Exception ex)
        {
            // A fault of the disk or of this code: the user reads one sentence, the log keeps what it was.
            return PackageReport.Fail(PackageProblem.Unreadable) with { Cause = $"{ex.GetType().Name}: {ex.Message}" };
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Collect(Stream package, string prefix, List<PackInfo> packs, List<(PackInfo, Guid?, string?)> dependencies, NameDigests digests, int depth)
    {
        if (!package.CanSeek)
        {
            using var copy = TemporaryFile();
            package.CopyTo(copy);
            copy.Position = 0;
            Collect(copy, prefix, packs, dependencies, digests, depth);
            return;
        }
        var zip = PackageZip.Open(package, prefix);
        CheckPlaces(zip, prefix);

        // One walk over the directory: every name checked and its digest kept, every entry read through. Packs
        // within the file are read after it, when the table of digests is free for them.
        digests.Start(zip.Count);
        var innerPacks = new List<long>();
        var pos = zip.DirectoryStart;
        for (var i = 0; i < zip.Count; i++)
        {
            var at = pos;
            var record = zip.Next(ref pos, names: true);
            CheckName(zip, prefix, digests);
            if (digests.Full) Flush(digests, zip, prefix, at);
            // Only the names that can be a manifest or a pack are made strings: most entries are neither.
            if (zip.UnicodeName is null && !zip.Name.EndsWith("manifest.json"u8) && !EndsWithMcpack(zip.Name))
            {
                zip.Verify(record, null);
                continue;
            }
            var name = zip.EffectiveName;
            var parts = name.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length is 1 or 2 && parts[^1] == "manifest.json")
            {
                var where = prefix + (parts.Length == 2 ? parts[0] : "");
                where = where == "" ? "manifest.json" : where;
                if (record.Size > MaxManifestBytes)
                    throw new PackageRefused(PackageReport.Fail(PackageProblem.ManifestTooLarge, where, "1 MiB"));
                var manifest = new MemoryStream((int)record.Size);
                zip.Verify(record, manifest);
                if (ReadManifest(manifest.GetBuffer().AsMemory(0, (int)manifest.Length), where, packs, dependencies) is { } problem)
                    throw new PackageRefused(problem);
            }
            else if (depth == 0 && parts.Length is 1 or 2 && parts[^1].EndsWith(".mcpack", StringComparison.OrdinalIgnoreCase))
            {
                innerPacks.Add(at);
            }
            else
            {
                zip.Verify(record, null);
            }
        }
        Flush(digests, zip, prefix, zip.DirectoryEnd);

        foreach (var at in innerPacks)
        {
            var p = at;
            var record = zip.Next(ref p, names: true);
            var inner = PackageEntryNames.Shown(zip.EffectiveName) + "/";
            // A pack within the file: one stored whole is read in place, a deflated one through a temporary file.
            if (record.Method == 0)
            {
                var start = zip.Verify(record, null);
                Collect(zip.Window(start, record.Size), inner, packs, dependencies, digests, depth + 1);
            }
            else
            {
                using var temporary = TemporaryFile();
                zip.Verify(record, temporary);
                temporary.Position = 0;
                Collect(temporary, inner, packs, dependencies, digests, depth + 1);
            }
        }
    }

    private static bool EndsWithMcpack(ReadOnlySpan<byte> name) =>
        name.Length >= 7 && System.Text.Ascii.EqualsIgnoreCase(name[^7..], ".mcpack"u8);

    /// <summary>
    /// The name of the record read last stays inside the pack's folder, and its digest joins the batch that
    /// is put into the table next.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CheckName(PackageZip zip, string prefix, NameDigests digests)
    {
        if (zip.Name.Length == 0) throw new PackageRefused(PackageReport.Fail(PackageProblem.NotAnArchive, prefix));
        var problem = PackageEntryNames.Read(zip.Name, digests.Work, digests.Seed, out var digest);
        if (problem == PackageProblem.None && zip.UnicodeName is { } unicode)
            problem = PackageEntryNames.Read(Encoding.UTF8.GetBytes(unicode), digests.Work, digests.Seed, out digest);
        if (problem != PackageProblem.None) throw new PackageRefused(PackageReport.Fail(problem, prefix, zip.Shown()));
        digests.Add(digest);
    }

    /// <summary>The least room an entry takes from its place: its local header, its name and its data.</summary>
    private static long Least(in ZipRecord record) => record.LocalOffset + 30 + record.NameLength + record.CompressedSize;

    private static void Flush(NameDigests digests, PackageZip zip, string prefix, long resume)
    {
        foreach (var digest in digests.Pending)
            if (!digests.Insert(digest) && NamedTwice(zip, prefix, digest, resume, digests) is { } refused) throw refused;
        digests.Clear();
    }

    /// <summary>
    /// Two names met in the digest table: the directory is read again for them, and when their keys are equal
    /// too the file is refused. Otherwise only the digests met, and the record at resume is read once more, as the
    /// walk that called this left it.
    /// </summary>
    private static PackageRefused? NamedTwice(PackageZip zip, string prefix, ulong digest, long resume, NameDigests digests)
    {
        var names = new List<string>();
        var pos = zip.DirectoryStart;
        for (var i = 0; i < zip.Count; i++)
        {
            zip.Next(ref pos, names: true);
            var name = zip.EffectiveName;
            PackageEntryNames.Read(Encoding.UTF8.GetBytes(name), digests.Work, digests.Seed, out var other);
            if (other != digest) continue;
            var key = PackageEntryNames.Key(name);
            foreach (var first in names)
                if (PackageEntryNames.Key(first) == key)
                    return new PackageRefused(PackageReport.Fail(PackageProblem.EntryNamedTwice, PackageEntryNames.Shown(prefix + first), PackageEntryNames.Shown(prefix + name)));
            names.Add(name);
        }
        if (resume < zip.DirectoryEnd) zip.Next(ref resume, names: true);
        return null;
    }

    /// <summary>
    /// No two entries share bytes, and none reaches into the directory: overlapping entries are how a small zip
    /// unpacks into terabytes. Entries are nearly always written in the order of their places, which one walk
    /// over the directory (names unread) shows; only a zip in another order has its places sorted.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CheckPlaces(PackageZip zip, string prefix)
    {
        var inOrder = true;
        long end = 0;
        var pos = zip.DirectoryStart;
        for (var i = 0; i < zip.Count; i++)
        {
            var record = zip.Next(ref pos, names: false);
            var least = Least(record);
            if (least > zip.DirectoryStart || least < 0) throw new PackageRefused(PackageReport.Fail(PackageProblem.NotAnArchive, prefix));
            inOrder &= record.LocalOffset >= end;
            end = least;
        }
        if (inOrder) return;

        var starts = new long[zip.Count];
        var ends = new long[zip.Count];
        pos = zip.DirectoryStart;
        for (var i = 0; i < zip.Count; i++)
        {
            var record = zip.Next(ref pos, names: false);
            starts[i] = record.LocalOffset;
            ends[i] = Least(record);
        }
        Array.Sort(starts, ends);
        for (var i = 1; i < starts.Length; i++)
            if (starts[i] < ends[i - 1]) throw new PackageRefused(PackageReport.Fail(PackageProblem.EntriesOverlap, prefix, prefix));
    }

    private static FileStream TemporaryFile() => new(
        Path.Combine(Path.GetTempPath(), "modcompanion-" + Path.GetRandomFileName()), FileMode.CreateNew, FileAccess.ReadWrite,
        FileShare.None, 1 << 16, FileOptions.DeleteOnClose);

    private static PackageReport? ReadManifest(ReadOnlyMemory<byte> text, string where, List<PackInfo> packs, List<(PackInfo, Guid?, string?)> dependencies)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Lenient);
        }
        catch (JsonException)
        {
            return PackageReport.Fail(PackageProblem.UnreadableManifest, where);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return PackageReport.Fail(PackageProblem.UnreadableManifest, where);
            if (!root.TryGetProperty("format_version", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out var fv) || fv is < 1 or > 3)
                return PackageReport.Fail(PackageProblem.BadFormatVersion, where);
            if (!root.TryGetProperty("header", out var header) || header.ValueKind != JsonValueKind.Object)
                return PackageReport.Fail(PackageProblem.MissingField, where, "header");
            if (!header.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.GetString()))
                return PackageReport.Fail(PackageProblem.MissingField, where, "header.name");
            if (Uuid(header, "header.uuid", where, out var uuid) is { } bad) return bad;
            if (Version(header, "header.version", where, out var version) is { } badVersion) return badVersion;

            if (!root.TryGetProperty("modules", out var modules) || modules.ValueKind != JsonValueKind.Array || modules.GetArrayLength() == 0)
                return PackageReport.Fail(PackageProblem.MissingField, where, "modules");
            var moduleUuids = new List<Guid>();
            var i = 0;
            foreach (var module in modules.EnumerateArray())
            {
                var field = $"modules[{i++}]";
                if (module.ValueKind != JsonValueKind.Object) return PackageReport.Fail(PackageProblem.MissingField, where, field);
                if (!module.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
                    return PackageReport.Fail(PackageProblem.MissingField, where, field + ".type");
                if (!ModuleTypes.Contains(type.GetString()!)) return PackageReport.Fail(PackageProblem.UnknownModuleType, where, type.GetString()!);
                if (Uuid(module, field + ".uuid", where, out var m) is { } badModule) return badModule;
                if (Version(module, field + ".version", where, out _) is { } badModuleVersion) return badModuleVersion;
                moduleUuids.Add(m);
            }
            var pack = new PackInfo(where, name.GetString()!, new PackId(uuid, version), moduleUuids);
            if (root.TryGetProperty("dependencies", out var deps))
            {
                if (deps.ValueKind != JsonValueKind.Array) return PackageReport.Fail(PackageProblem.MissingField, where, "dependencies");
                var d = 0;
                foreach (var dep in deps.EnumerateArray())
                {
                    var field = $"dependencies[{d++}]";
                    if (dep.ValueKind == JsonValueKind.Object && dep.TryGetProperty("module_name", out var moduleName) && moduleName.ValueKind == JsonValueKind.String)
                    {
                        dependencies.Add((pack, null, moduleName.GetString()!));
                        continue;
                    }
                    if (dep.ValueKind != JsonValueKind.Object) return PackageReport.Fail(PackageProblem.MissingField, where, field);
                    if (Uuid(dep, field + ".uuid", where, out var target) is { } badDep) return badDep;
                    dependencies.Add((pack, target, null));
                }
            }
            packs.Add(pack);
            return null;
        }
    }

    private static PackageReport? Uuid(JsonElement owner, string field, string where, out Guid uuid)
    {
        uuid = default;
        var key = field[(field.LastIndexOf('.') + 1)..];
        if (!owner.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String)
            return PackageReport.Fail(PackageProblem.MissingField, where, field);
        // The game takes the hyphenated 8-4-4-4-12 form only.
        if (!Guid.TryParseExact(value.GetString(), "D", out uuid) || uuid == Guid.Empty)
            return PackageReport.Fail(PackageProblem.BadUuid, where, field);
        return null;
    }

    private static PackageReport? Version(JsonElement owner, string field, string where, out string version)
    {
        version = "";
        var key = field[(field.LastIndexOf('.') + 1)..];
        if (!owner.TryGetProperty(key, out var value)) return PackageReport.Fail(PackageProblem.MissingField, where, field);
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3
            && value.EnumerateArray().All(n => n.ValueKind == JsonValueKind.Number && n.TryGetInt32(out var x) && x >= 0))
        {
            version = string.Join('.', value.EnumerateArray().Select(n => n.GetInt32()));
            return null;
        }
        if (value.ValueKind == JsonValueKind.String && System.Text.RegularExpressions.Regex.IsMatch(value.GetString()!, @"^\d+\.\d+\.\d+([-+][0-9A-Za-z.+-]+)?$"))
        {
            version = value.GetString()!;
            return null;
        }
        return PackageReport.Fail(PackageProblem.BadVersion, where, field);
    }

    /// <summary>A pack's identity from a manifest on disk (a pack the game holds); null when it cannot be read.</summary>
    public static PackId? ReadId(Stream manifest)
    {
        try
        {
            // Read up to the bound and no further: a pack folder is anyone's to fill.
            var text = new MemoryStream();
            var buffer = new byte[1 << 16];
            int n;
            while ((n = manifest.Read(buffer)) > 0)
            {
                if (text.Length + n > MaxManifestBytes) return null;
                text.Write(buffer, 0, n);
            }
            using var document = JsonDocument.Parse(text.GetBuffer().AsMemory(0, (int)text.Length), Lenient);
            if (!document.RootElement.TryGetProperty("header", out var header) || header.ValueKind != JsonValueKind.Object) return null;
            if (Uuid(header, "header.uuid", "", out var uuid) is not null) return null;
            if (Version(header, "header.version", "", out var version) is not null) return null;
            return new PackId(uuid, version);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
