/*
 * Checks the published Windows executable from the outside: its subsystem, its version strings and
 * its embedded manifest. PeResources reads the three from the file once, and the assertions then
 * compare them with the catalog's names and the build's version. BuildVersion reads that version
 * from Directory.Build.props, and the installer tests call it too, to work out a newer version to
 * upgrade to.
 */
using System.Reflection.PortableExecutable;
using System.Xml.Linq;
using ModCompanion.Catalog;

namespace ModCompanion.PackagingTests;

/// <summary>The Windows executable as Explorer and the system see it, read from the published build.</summary>
[Collection("published")]
public sealed class WindowsExecutableTests(PublishedBuilds builds)
{
    [Fact]
    public void The_executable_is_a_windowed_program_with_the_products_properties_and_manifest()
    {
        var exe = PeResources.Read(Path.Combine(builds.Windows, "ModCompanion.Desktop.exe"));
        Assert.Equal(Subsystem.WindowsGui, exe.Subsystem);

        var version = BuildVersion();
        var v = exe.Version;
        Assert.Equal("ModCompanion", v["ProductName"]);
        Assert.Equal("ModCompanion", v["FileDescription"]);
        Assert.Equal($"{ModCatalog.AccountName1} {ModCatalog.AccountName2}", v["CompanyName"]);
        Assert.Contains(v["CompanyName"], v["LegalCopyright"]);
        Assert.Equal(version, v["ProductVersion"]);
        // A prefix is enough because a file version may carry a fourth part: 1.2.3 accepts
        // 1.2.3.0. The manifest's identity version below is compared the same way.
        Assert.StartsWith(version, v["FileVersion"]);
        Assert.Equal("ModCompanion.Desktop.exe", v["OriginalFilename"]);
        Assert.Equal("ModCompanion.Desktop.exe", v["InternalName"]);

        XNamespace asm = "urn:schemas-microsoft-com:asm.v1";
        var manifest = XDocument.Parse(exe.Manifest);
        var identity = manifest.Root!.Element(asm + "assemblyIdentity")!;
        Assert.Equal("VioletForge.ModCompanion", identity.Attribute("name")!.Value);
        Assert.StartsWith(version, identity.Attribute("version")!.Value);
        // Matched by local name because these elements live in different XML namespaces, unlike
        // assemblyIdentity, which is looked up in asm.v1.
        var settings = manifest.Descendants().Where(e => e.Name.LocalName is "dpiAwareness" or "supportedOS" or "requestedExecutionLevel").ToList();
        // The value may be a list in order of preference, so PerMonitorV2 has to come first and
        // fallbacks may follow.
        Assert.Contains(settings, e => e.Name.LocalName == "dpiAwareness" && e.Value.StartsWith("PerMonitorV2", StringComparison.Ordinal));
        // Windows 10 and 11
        Assert.Contains(settings, e => e.Attribute("Id")?.Value == "{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}");
        Assert.Contains(settings, e => e.Attribute("level")?.Value == "asInvoker");
    }

    /// <summary>The one version of the build, as Directory.Build.props gives it.</summary>
    internal static string BuildVersion() =>
        XDocument.Load(Path.Combine(Repo.Root, "Directory.Build.props")).Descendants("Version").Single().Value;
}
