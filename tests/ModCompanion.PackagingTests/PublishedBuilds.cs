namespace ModCompanion.PackagingTests;

/// <summary>
/// The builds a user downloads, each published once per test run by the same script the README gives
/// (scripts/publish.sh), into the repository's artifacts folder.
/// </summary>
public sealed class PublishedBuilds
{
    private readonly Lazy<string> linux = new(() => Publish("linux-x64"));
    private readonly Lazy<string> windows = new(() => Publish("win-x64"));

    public string Linux => linux.Value;

    public string Windows => windows.Value;

    /// <summary>The Windows installer that the publish makes beside the zip.</summary>
    public string WindowsInstaller
    {
        get
        {
            _ = windows.Value;
            var msi = Path.Combine(Repo.Root, "artifacts", "publish", "ModCompanion-win-x64.msi");
            Assert.True(File.Exists(msi), "the installer is made beside the zip");
            return msi;
        }
    }

    private static string Publish(string rid)
    {
        Repo.Must("bash", new[] { "scripts/publish.sh", rid }, null, 600);
        var folder = Path.Combine(Repo.Root, "artifacts", "publish", rid, "ModCompanion");
        Assert.True(File.Exists(Path.Combine(Repo.Root, "artifacts", "publish", $"ModCompanion-{rid}.zip")), "the zip is made beside the folder");
        return folder;
    }
}

[CollectionDefinition("published")]
public sealed class PublishedCollection : ICollectionFixture<PublishedBuilds>;
