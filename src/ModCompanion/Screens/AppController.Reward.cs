using ModCompanion.Engine.Core;
using ModCompanion.Engine.UI;
using ModCompanion.Gallery;

namespace ModCompanion.Screens;

// The rewarded-video reward: what a finished video serves, and the handlers that withdraw a pending save.
public sealed partial class AppController
{
    private const double ToastDelaySeconds = 1.0;
    private const double ToastSeconds = 2.0;

    public void onRewardedVideoFinished(double amount, string name) => OnLoop(() =>
    {
        if (isDown)
        {
            // The reward serves the install it was watched for, nothing more: no picture goes into the user's
            // gallery that they did not ask for.
            StartSequence(load());
            isDown = false;
            Back(s8);
        }
        else
        {
            RewardedSave();
        }
        Log("onRewardedVideoFinished. Reward: " + Invariant(amount) + " " + name);
    });

    /// <summary>Saves the first pending item (skins before wallpapers), withdraws its flag, shows its panel.</summary>
    private void RewardedSave()
    {
        if (SaveSkin.isSkin1) Serve(saveskin!.save1, () => SaveSkin.isSkin1 = false, s9);
        else if (SaveSkin.isSkin2) Serve(saveskin!.save2, () => SaveSkin.isSkin2 = false, s10);
        else if (SaveSkin.isSkin3) Serve(saveskin!.save3, () => SaveSkin.isSkin3 = false, s11);
        else if (SaveSkin.isSkin4) Serve(saveskin!.save4, () => SaveSkin.isSkin4 = false, s12);
        else if (SaveSkin.isSkin5) Serve(saveskin!.save5, () => SaveSkin.isSkin5 = false, s13);
        else if (SaveSkin.isSkin6) Serve(saveskin!.save6, () => SaveSkin.isSkin6 = false, s14);
        else if (wallpaper.wall1) Serve(savewall!.savewall1, () => wallpaper.wall1 = false, s2);
        else if (wallpaper.wall2) Serve(savewall!.savewall2, () => wallpaper.wall2 = false, s2);
    }

    private void Serve(Func<SaveOutcome?, IEnumerable<Wait?>> save, Action lowerFlag, SceneObject panel)
    {
        var outcome = new SaveOutcome();
        StartSequence(save(outcome));
        lowerFlag();
        Back(panel);
        Toast(outcome);
    }

    private (RectPlacement Rect, RectPlacement? Wide)? toastHome;

    /// <summary>
    /// Puts the controller's label where the panel shown shows its own save message, clear of that page's buttons;
    /// a panel without one (home, the install offer) has it at the label's own place at the foot.
    /// </summary>
    private void PlaceToast()
    {
        // Placed as it shows: the user may have moved to another panel during the delay.
        if (PanelNavigator.For(this).Shown is { } panel) PlaceToastOver(panel);
    }

    /// <inheritdoc cref="PlaceToast"/>
    public void PlaceToastOver(SceneObject panel)
    {
        var label = toast.Object;
        toastHome ??= (label.Rect, label.WideRect);
        var (rect, wide) = panel.Find("Saving/SaveToast") is { } own ? (own.Rect, own.WideRect) : toastHome.Value;
        (label.Rect, label.WideRect) = (rect, wide);
    }

    /// <summary>Shows what became of the save on the controller's label, a second from now, for two seconds.</summary>
    public void Toast(SaveOutcome outcome) => StartSequence(GallerySaver.Confirm(toast, outcome, ToastDelaySeconds, PlaceToast));

    /// <summary>Leaves the offer: back to the first pending skin's page, or home for a wallpaper, withdrawing that save.</summary>
    [LayoutApi]
    public void BackSkin()
    {
        SceneObject[] pages = { s9, s10, s11, s12, s13, s14, s15 };
        var skin = SaveSkin.isSkin1 ? 1 : SaveSkin.isSkin2 ? 2 : SaveSkin.isSkin3 ? 3 : SaveSkin.isSkin4 ? 4 : SaveSkin.isSkin5 ? 5 : SaveSkin.isSkin6 ? 6 : 0;
        if (skin != 0)
        {
            s2.SetActive(false);
            for (var i = 0; i < pages.Length; i++) pages[i].SetActive(i == skin - 1);
            switch (skin)
            {
                case 1: SaveSkin.isSkin1 = false; break;
                case 2: SaveSkin.isSkin2 = false; break;
                case 3: SaveSkin.isSkin3 = false; break;
                case 4: SaveSkin.isSkin4 = false; break;
                case 5: SaveSkin.isSkin5 = false; break;
                default: SaveSkin.isSkin6 = false; break;
            }
        }
        else if (wallpaper.wall1 || wallpaper.wall2)
        {
            s2.SetActive(true);
            foreach (var page in pages) page.SetActive(false);
            wallpaper.wall1 = false;
            wallpaper.wall2 = false;
        }
    }

    /// <summary>Withdraws the pending saves of skins 1 to 4; skins 5 and 6 and the wallpapers keep theirs.</summary>
    [LayoutApi]
    public void isSkinFalse()
    {
        SaveSkin.isSkin1 = false;
        SaveSkin.isSkin2 = false;
        SaveSkin.isSkin3 = false;
        SaveSkin.isSkin4 = false;
    }

    /// <summary>A video closed before its end serves nothing; a page waiting to save, or the install offer, says so.</summary>
    private void VideoClosedEarly()
    {
        if (isDown)
        {
            StartSequence(Say(SaveTexts.VideoClosedEarlyForInstall(LaunchState.Current.Pictures.Language)));
            return;
        }
        if (!(SaveSkin.isSkin1 || SaveSkin.isSkin2 || SaveSkin.isSkin3 || SaveSkin.isSkin4 || SaveSkin.isSkin5 || SaveSkin.isSkin6
              || wallpaper.wall1 || wallpaper.wall2)) return;
        StartSequence(Notice());
    }

    private IEnumerable<Wait?> Notice() => Say(SaveTexts.VideoClosedEarly(LaunchState.Current.Pictures.Language));

    /// <summary>A line on the controller's label for the toast's time.</summary>
    private IEnumerable<Wait?> Say(string text)
    {
        PlaceToast();
        toast.Text = text;
        toast.Object.SetActive(true);
        yield return Wait.Seconds(ToastSeconds);
        toast.Object.SetActive(false);
    }
}
