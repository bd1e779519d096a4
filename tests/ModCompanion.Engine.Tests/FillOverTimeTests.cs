using ModCompanion.Engine.UI;

namespace ModCompanion.Engine.Tests;

public class FillOverTimeTests
{
    [Fact]
    public void The_line_fills_over_its_seconds_from_when_it_shows_and_starts_again_while_it_shows()
    {
        var rig = new Rig(frameSeconds: 0.1);
        var line = rig.Add("Line", active: false);
        var image = line.AddComponent(new Image { FillAmount = 0 });
        line.AddComponent(new FillOverTime { Seconds = 10 });
        rig.Frame(20); // hidden: nothing moves
        Assert.Equal(0, image.FillAmount);
        line.SetActive(true);
        rig.Frame(50);
        Assert.InRange(image.FillAmount, 0.45f, 0.55f);
        rig.Frame(51);
        Assert.Equal(1, image.FillAmount);
        rig.Frame(10);
        Assert.InRange(image.FillAmount, 0f, 0.1f); // round again
        line.SetActive(false);
        var left = image.FillAmount;
        rig.Frame(30);
        Assert.Equal(left, image.FillAmount);
    }
}
