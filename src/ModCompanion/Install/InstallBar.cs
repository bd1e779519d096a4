using ModCompanion.Catalog;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;
using ModCompanion.Platform;

namespace ModCompanion.Install;

/// <summary>
/// An install screen's bar: a press fills it from 1% to 100% in 100 steps of 0.05 s and captions the button;
/// once it has filled in this run, a press opens the variant's scene instead (or does nothing where it has
/// none). The variants differ only in what they pass: the scene, a percentage label, the caption's language,
/// and what else shows at the end.
/// </summary>
public abstract class InstallBar : Component
{
    private readonly int? sceneWhenFilled;
    private readonly bool localizedCaption;

    protected InstallBar(int? sceneWhenFilled, bool localizedCaption)
    {
        this.sceneWhenFilled = sceneWhenFilled;
        this.localizedCaption = localizedCaption;
    }

    [LayoutApi]
    public Image loadingImage = null!;
    [LayoutApi]
    public TextLabel btnText = null!;
    [LayoutApi]
    public Button btnInstall = null!;

    /// <summary>The label that shows the percentage as it fills; null for a bar without one.</summary>
    protected virtual TextLabel? Percent => null;

    /// <summary>Whether this variant's bar has filled in this run (by its component's name).</summary>
    protected static bool Filled(string variant) => LaunchState.Current.FilledBars.Contains(variant);

    protected static void SetFilled(string variant, bool filled)
    {
        if (filled) LaunchState.Current.FilledBars.Add(variant);
        else LaunchState.Current.FilledBars.Remove(variant);
    }

    [LayoutApi]
    public void LoadingFile()
    {
        if (Filled(GetType().Name))
        {
            if (sceneWhenFilled is { } scene) Loop?.Scenes.Load(scene);
            return;
        }
        StartSequence(Fill(loadingImage, Percent, () =>
        {
            WhenFilled();
            btnText.Text = localizedCaption ? InstallLabel.For(LanguageRule.Current(Loop!.Services.Get<IDevice>())) : UpperCaption(Loop);
            SetFilled(GetType().Name, true);
        }));
    }

    /// <summary>The caption "INSTALL" of the bars that say it in capitals, in the user's language where the scenes have texts.</summary>
    public static string UpperCaption(FrameLoop? loop) => Localized.Current(loop)?["install.now"] ?? "INSTALL";

    /// <summary>What else shows once the bar is full, before the caption changes.</summary>
    protected virtual void WhenFilled()
    {
    }

    /// <summary>
    /// The one fill of every install bar: 100 steps of 0.05 s, the first after a wait, the percentage (where
    /// there is a label) beside each, then <paramref name="filled"/>.
    /// </summary>
    public static IEnumerable<Wait?> Fill(Image bar, TextLabel? percent, Action filled)
    {
        // Single precision on purpose: the counter then stays below 1 for exactly 100 steps.
        var i = 0.01f;
        yield return Wait.Seconds(0.05);
        while (true)
        {
            bar.FillAmount = i;
            if (percent is not null) percent.Text = InstallLabel.Percent(i);
            i += 0.01f;
            if (i >= 1.0f) break;
            yield return Wait.Seconds(0.05);
        }
        filled();
    }
}
