// The build's task compiler knows neither implicit usings nor file-scoped namespaces: this file keeps both
// for it, so the app's style rules that ask otherwise are off here.
#pragma warning disable IDE0005, IDE0161
// Zips the add-on and resource-pack sources into the files the app ships, byte for byte the same on every
// build: entries in ordinal order, one fixed time stamp, no extra attributes.
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Linq;

namespace ModCompanion.Build
{
    public static class ReproducibleZip
    {
        public static readonly DateTimeOffset Stamp = new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

        /// <summary>Writes the folder's files into a zip; returns false when the zip on disk already has these bytes.</summary>
        public static bool Write(string folder, string zipPath)
        {
            byte[] bytes;
            using (var memory = new MemoryStream())
            {
                using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
                {
                    // Written for the build's task compiler too, which has only .NET Standard 2.0.
                    var prefix = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
                    var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
                        .Select(f => (Full: f, Name: Path.GetFullPath(f).Substring(prefix.Length).Replace('\\', '/')))
                        .Where(f => !f.Name.Split('/').Any(p => p.StartsWith(".", StringComparison.Ordinal)))
                        .OrderBy(f => f.Name, StringComparer.Ordinal);
                    foreach (var file in files)
                    {
                        var entry = zip.CreateEntry(file.Name, CompressionLevel.Optimal);
                        entry.LastWriteTime = Stamp;
                        using (var to = entry.Open())
                        using (var from = File.OpenRead(file.Full))
                            from.CopyTo(to);
                    }
                }
                bytes = memory.ToArray();
            }
            if (File.Exists(zipPath) && File.ReadAllBytes(zipPath).SequenceEqual(bytes)) return false;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(zipPath))!);
            File.WriteAllBytes(zipPath, bytes);
            return true;
        }

        /// <summary>The piece size of the digest, which the app's check computes the same way.</summary>
        public const int PieceSize = 1 << 20;

        /// <summary>
        /// Writes the file's digest beside it, so the app can tell a damaged copy: the SHA-256 of the SHA-256s of
        /// its 1 MiB pieces in order, tagged with that form (it is not a SHA-256 of the whole file); returns the
        /// digest file's path.
        /// </summary>
        public static string WriteDigest(string path)
        {
            string hex;
            using (var sha = System.Security.Cryptography.SHA256.Create())
            using (var from = File.OpenRead(path))
            using (var list = new MemoryStream())
            {
                var buffer = new byte[PieceSize];
                while (true)
                {
                    var n = 0;
                    int got;
                    while (n < PieceSize && (got = from.Read(buffer, n, PieceSize - n)) > 0) n += got;
                    if (n == 0) break;
                    var piece = sha.ComputeHash(buffer, 0, n);
                    list.Write(piece, 0, piece.Length);
                    if (n < PieceSize) break;
                }
                hex = string.Concat(sha.ComputeHash(list.ToArray()).Select(b => b.ToString("x2")));
            }
            var digestPath = path + ".sha256";
            var text = "sha256-pieces:" + PieceSize + ":" + hex + "  " + Path.GetFileName(path) + "\n";
            if (!File.Exists(digestPath) || File.ReadAllText(digestPath) != text) File.WriteAllText(digestPath, text);
            return digestPath;
        }
    }

#if !CONTENT_TESTS
    /// <summary>The build step: every folder under the sources folder whose name ends in .mcaddon or .mcpack becomes that file.</summary>
    public sealed class PackContent : Microsoft.Build.Utilities.Task
    {
        [Microsoft.Build.Framework.Required]
        public string SourceDir { get; set; } = "";

        [Microsoft.Build.Framework.Required]
        public string OutputDir { get; set; } = "";

        [Microsoft.Build.Framework.Output]
        public Microsoft.Build.Framework.ITaskItem[] Packages { get; set; } = Array.Empty<Microsoft.Build.Framework.ITaskItem>();

        public override bool Execute()
        {
            var written = new List<Microsoft.Build.Framework.ITaskItem>();
            foreach (var folder in Directory.GetDirectories(SourceDir).OrderBy(d => d, StringComparer.Ordinal))
            {
                var name = Path.GetFileName(folder);
                if (!name.EndsWith(".mcaddon", StringComparison.Ordinal) && !name.EndsWith(".mcpack", StringComparison.Ordinal)) continue;
                var zip = Path.Combine(OutputDir, name);
                if (ReproducibleZip.Write(folder, zip)) Log.LogMessage(Microsoft.Build.Framework.MessageImportance.Low, $"packed {name}");
                written.Add(new Microsoft.Build.Utilities.TaskItem(zip));
                written.Add(new Microsoft.Build.Utilities.TaskItem(ReproducibleZip.WriteDigest(zip)));
            }
            Packages = written.ToArray();
            return !Log.HasLoggedErrors;
        }
    }
#endif
}
