using ModCompanion.Desktop.Platform;

namespace ModCompanion.Desktop.Tests;

public class PlainFileNameTests
{
    [Theory]
    [InlineData("sldrog1.png", true)]
    [InlineData("mythic_dragons.mcaddon", true)]
    [InlineData("a b.png", true)]
    [InlineData("../secret.png", false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("sub/x.png", false)]
    [InlineData("sub\\x.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData(null, false)]
    [InlineData("x\0.png", false)]
    public void Only_plain_names_are_joined_under_their_folder(string? name, bool plain)
    {
        Assert.Equal(plain, PlainFileName.IsPlain(name));
        Assert.Equal(plain ? Path.Combine("/data", name!) : null, PlainFileName.Under("/data", name));
    }
}
