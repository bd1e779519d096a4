using System.Text;
using System.Text.RegularExpressions;

namespace ModCompanion.PackagingTests;

/// <summary>
/// The Windows installer as a user meets it, under Wine in a fresh prefix: installed without rights, started
/// from its Start menu shortcut, upgraded in place by a newer one, removed from the installed programs.
/// </summary>
[Collection("published")]
public sealed class WindowsInstallerTests(PublishedBuilds builds) : IDisposable
{
    private const string AppId = "com.modcompanion.addons";
    private readonly string work = Directory.CreateTempSubdirectory("mc-msi").FullName;

    [Fact]
    public void The_installer_installs_per_user_starts_from_the_Start_menu_upgrades_in_place_and_uninstalls_leaving_the_data()
    {
        var version = WindowsExecutableTests.BuildVersion();
        var parts = version.Split('.').Select(int.Parse).ToArray();
        var newerVersion = $"{parts[0]}.{parts[1]}.{parts[2] + 1}";
        var newer = Path.Combine(work, "newer.msi");
        Repo.Must("bash", new[] { "scripts/msi.sh", builds.Windows, newerVersion, newer }, null, 300);

        using var wine = new WinePrefix(Path.Combine(work, "prefix"));
        var install = wine.Must("msiexec", "/i", WinePrefix.Windows(builds.WindowsInstaller), "/qn");
        wine.Settle();
        var profile = wine.Profile;
        var programs = Path.Combine(profile, "AppData", "Local", "Programs", "ModCompanion");
        var exe = Path.Combine(programs, "ModCompanion.Desktop.exe");
        Assert.True(File.Exists(exe), "installed into the user's programs folder:\n" + install);
        Assert.Equal(Files(builds.Windows), Files(programs));
        Assert.False(Directory.Exists(Path.Combine(wine.Folder, "drive_c", "Program Files", "ModCompanion")), "nothing goes where only administrators write");
        var shortcut = Path.Combine(profile, "AppData", "Roaming", "Microsoft", "Windows", "Start Menu", "Programs", "ModCompanion.lnk");
        Assert.True(File.Exists(shortcut), "the Start menu has the app");
        var link = LinkStrings(shortcut);
        var target = link.FirstOrDefault(s => s.EndsWith(@"\AppData\Local\Programs\ModCompanion\ModCompanion.Desktop.exe", StringComparison.OrdinalIgnoreCase));
        Assert.True(target is not null, "the shortcut starts the installed program: " + string.Join(", ", link));
        Assert.Contains(link, s => s.EndsWith(".ico", StringComparison.OrdinalIgnoreCase)); // the shortcut's icon
        AssertListed(wine, version);

        // What a user types is not what the installed program prints to: the options still answer through pipes.
        var (code, said) = wine.Run(exe, "--version");
        Assert.True(code == 0 && said.Trim().EndsWith(version, StringComparison.Ordinal), $"--version printed ({code}): {said}");
        (code, said) = wine.Run(exe, "--no-such-option");
        Assert.True(code == 2 && said.Contains("--no-such-option", StringComparison.Ordinal), $"a wrong option gives status 2 and says which ({code}): {said}");

        // The shortcut's target, started with the user's own data folder, draws and answers a click. (Started
        // through Wine's start.exe from the test host, the shortcut now and then launched nothing at all.)
        var data = Path.Combine(profile, "AppData", "Roaming", AppId);
        using (var display = new PrivateDisplay())
        {
            var app = new RunningApp(display.Name, "wine", new[] { target! }.Concat(WindowsBuildTests.Args(null)), wine.Env);
            // Nothing in the fresh prefix opens .mcaddon files: Wine's answer is told as no program, not a failure.
            var (home, skins) = WindowsBuildTests.Tour(app, "installed", work,
                (a, w) =>
                {
                    WindowsBuildTests.Rating(a, w, work, "installed").Dispose();
                    WindowsBuildTests.HandOff(a, w, "no program opens");
                });
            Assert.DoesNotContain(app.Lines, l => l.Contains("handing", StringComparison.Ordinal) && l.Contains("over failed", StringComparison.Ordinal));
            home.Dispose();
            skins.Dispose();
        }
        wine.Kill();
        File.WriteAllText(Path.Combine(data, "kept.txt"), "the user's own");

        var upgrade = wine.Must("msiexec", "/i", WinePrefix.Windows(newer), "/qn");
        wine.Settle();
        Assert.True(File.Exists(exe), "the newer version is in the same place:\n" + upgrade);
        Assert.Equal(Files(builds.Windows), Files(programs));
        AssertListed(wine, newerVersion);
        Assert.True(File.Exists(Path.Combine(data, "kept.txt")) && File.Exists(Path.Combine(data, "modcompanion.log")), "an upgrade keeps the data folder");

        var removal = wine.Must("msiexec", "/x", WinePrefix.Windows(newer), "/qn");
        wine.Settle();
        Assert.False(Directory.Exists(programs), "removal takes the program folder whole:\n" + removal);
        Assert.DoesNotContain("Violet Forge", wine.Must("reg", "query", @"HKCU\Software"));
        Assert.False(File.Exists(shortcut), "removal takes the Start menu entry");
        Assert.DoesNotContain("ModCompanion", wine.Must("uninstaller", "--list"));
        Assert.True(File.Exists(Path.Combine(data, "kept.txt")), "removal leaves the user's data");
    }

    /// <summary>The installed programs list has the app once, at this version, with its publisher and icon.</summary>
    private static void AssertListed(WinePrefix wine, string version)
    {
        var listed = wine.Must("uninstaller", "--list").Split('\n').Where(l => l.Trim().EndsWith("|||ModCompanion", StringComparison.Ordinal)).ToList();
        Assert.Single(listed);
        var productCode = listed[0][..listed[0].IndexOf('|')];
        var entry = wine.Must("reg", "query", $@"HKLM\Software\Microsoft\Windows\CurrentVersion\Uninstall\{productCode}");
        Assert.Matches($@"DisplayVersion\s+REG_SZ\s+{Regex.Escape(version)}\s", entry);
        Assert.Matches(@"Publisher\s+REG_SZ\s+Violet Forge\s", entry);
        // The list's icon: the installer keeps it in the user's installer cache and names it for the product.
        var icon = Regex.Match(wine.Must("reg", "query", @"HKCU\Software\Microsoft\Installer\Products", "/s"), @"ProductIcon\s+REG_SZ\s+(\S.*\.ico)");
        Assert.True(icon.Success, "the product has an icon");
        var iconFile = Path.Combine(wine.Folder, "drive_c", icon.Groups[1].Value.Trim()[3..].Replace('\\', '/'));
        Assert.True(File.Exists(iconFile), $"{iconFile} is there");
    }

    private static string[] Files(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>The paths a shell link holds (its target, working folder, icon), in whichever encoding it keeps them.</summary>
    private static string[] LinkStrings(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var texts = Encoding.Latin1.GetString(bytes) + "\0" + Encoding.Unicode.GetString(bytes) + "\0" + Encoding.Unicode.GetString(bytes, 1, bytes.Length - 1);
        return Regex.Matches(texts, @"[A-Za-z]:\\[ -~]+").Select(m => m.Value).ToArray();
    }

    public void Dispose()
    {
        var keep = Environment.GetEnvironmentVariable("MC_KEEP_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep))
            foreach (var png in Directory.GetFiles(work, "*.png")) File.Copy(png, Path.Combine(keep, "msi-" + Path.GetFileName(png)), true);
        Directory.Delete(work, true);
    }
}
