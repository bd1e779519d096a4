using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;

namespace ModCompanion.Screens;

/// <summary>The splash's two labels: the studio name at once, the app title 7 s later.</summary>
public sealed class sp : Component
{
    public static bool StartApp { get => LaunchState.Current.SplashShown; set => LaunchState.Current.SplashShown = value; }

    [LayoutApi]
    public TextLabel text = null!;
    [LayoutApi]
    public TextLabel text1 = null!;

    protected override void OnFirstRun()
    {
        StartSequence(ShowTitle());
        text.Text = ModCatalog.AccountName1;
        text1.Text = ModCatalog.AccountName2;
        StartApp = true;
    }

    private IEnumerable<Wait?> ShowTitle()
    {
        yield return Wait.Seconds(7);
        text.Text = ModCatalog.AppName1;
        text1.Text = ModCatalog.AppName2;
    }
}
