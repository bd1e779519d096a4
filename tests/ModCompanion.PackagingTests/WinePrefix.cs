namespace ModCompanion.PackagingTests;

/// <summary>
/// A Wine prefix of the test's own (two runs sharing one crash), made whole before anything runs in it, and
/// ended with every process in it.
/// </summary>
public sealed class WinePrefix : IDisposable
{
    public WinePrefix(string folder)
    {
        if (!File.Exists("/usr/bin/wine")) Assert.Fail("Wine is not installed: .ci/run installs the Debian packages wine and wine64");
        Folder = folder;
        Env = new Dictionary<string, string?>
        {
            ["WINEPREFIX"] = folder,
            ["WINEDEBUG"] = "-all",
            // No debugger that would hold a crashed run open; no menu entries written into the host's desktop
            // for the shortcuts an installer makes.
            ["WINEDLLOVERRIDES"] = "winedbg.exe=d;winemenubuilder.exe=d",
        };
        // Making the prefix asks for no Mono or Gecko: the app needs neither, and their set-up would stall it.
        // (Only while making it: .NET programs do not load with mscoree switched off.)
        var boot = new Dictionary<string, string?>(Env) { ["WINEDLLOVERRIDES"] = "mscoree,mshtml=;winedbg.exe=d;winemenubuilder.exe=d" };
        // A first run that makes the prefix races its set-up.
        Repo.Must("wineboot", new[] { "-i" }, boot, 120);
        Repo.Must("wineserver", new[] { "-w" }, Env, 120);
    }

    public string Folder { get; }

    public Dictionary<string, string?> Env { get; }

    /// <summary>The one user's profile folder (drive_c/users/NAME).</summary>
    public string Profile => Directory.GetDirectories(Path.Combine(Folder, "drive_c", "users")).Single(d => Path.GetFileName(d) != "Public");

    /// <summary>A Linux path as Windows programs in the prefix name it.</summary>
    public static string Windows(string path) => "Z:" + path.Replace('/', '\\');

    public (int Code, string Output) Run(params string[] args) => Repo.Run("wine", args, Env, 300);

    public string Must(params string[] args) => Repo.Must("wine", args, Env, 300);

    /// <summary>Waits until everything running in the prefix has ended (the registry written out).</summary>
    public void Settle() => Repo.Must("wineserver", new[] { "-w" }, Env, 120);

    /// <summary>Ends every program in the prefix.</summary>
    public void Kill() => Repo.Run("wineserver", new[] { "-k" }, Env, 30);

    public void Dispose() => Kill();
}
