using ModCompanion.Platform;

namespace ModCompanion.Desktop.Install;

/// <summary>
/// The game's com.mojang folder: the one given on the command line, else the first of the usual places that
/// exists. Changes, and the folder's making where it is not there yet, are noticed by the system's file change
/// notification.
/// </summary>
public sealed class GameFolder : IGameFolder
{
    private readonly string? given;

    public GameFolder(string? given) => this.given = string.IsNullOrWhiteSpace(given) ? null : System.IO.Path.GetFullPath(given);

    public string? Path => given ?? Defaults().FirstOrDefault(Directory.Exists);

    /// <summary>Where the game keeps com.mojang on this system, most likely first.</summary>
    public static IEnumerable<string> Defaults()
    {
        if (OperatingSystem.IsWindows())
        {
            var roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            yield return System.IO.Path.Combine(roaming, "Minecraft Bedrock", "Users", "Shared", "games", "com.mojang");
            yield return System.IO.Path.Combine(local, "Packages", "Microsoft.MinecraftUWP_8wekyb3d8bbwe", "LocalState", "games", "com.mojang");
        }
        else if (!OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var data = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg) ? xdg : System.IO.Path.Combine(home, ".local", "share");
            yield return System.IO.Path.Combine(data, "mcpelauncher", "games", "com.mojang");
            yield return System.IO.Path.Combine(home, ".var", "app", "io.mrarm.mcpelauncher", "data", "mcpelauncher", "games", "com.mojang");
        }
    }

    public IDisposable Watch(string folder, Action changed) => new PackFolderWatch(folder, changed);

    /// <summary>The folder given, else every usual place: the game makes its folder in one of them on its first start.</summary>
    public IDisposable WhenMade(Action made) => new FolderMadeWatch(given is not null ? new[] { given } : Defaults(), made);
}
