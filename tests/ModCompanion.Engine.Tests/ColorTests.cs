using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Tests;

public class ColorTests
{
    [Theory]
    [InlineData("#2D0238", 0x2D, 0x02, 0x38, 255)]
    [InlineData("#f1d6f8", 0xF1, 0xD6, 0xF8, 255)]
    [InlineData("#fff", 255, 255, 255, 255)]
    [InlineData("#9E46C680", 0x9E, 0x46, 0xC6, 0x80)]
    public void Html_codes_parse_to_channels(string code, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(code, out var c));
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("2D0238")]
    [InlineData("#2D023")]
    [InlineData("#2D0238FF00")]
    [InlineData("#GG0238")]
    [InlineData("# 2D023")]
    public void Anything_else_fails_to_parse(string? code) => Assert.False(Color.TryParseHtml(code, out _));
}
