/*
 * Records consent and ad callbacks as named, timed entries, so that a test can wait for them and
 * check their order. Callbacks may come from service threads and append under a lock, while the
 * test thread reads copies through Names or a time through When. WaitFor keeps the host's frames
 * running until a name has been seen often enough. A name is that of the callback method, and two
 * of the rewarded video callbacks add their arguments to it.
 */
using System.Diagnostics;
using ModCompanion.Engine.Hosting;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Tests;

/// <summary>Collects what the services report from their threads, and waits for it while the host runs frames.</summary>
public sealed class Events : IConsentInfoUpdateListener, IConsentFormListener, IBannerListener, IInterstitialListener, IRewardedVideoListener
{
    /// <summary>
    /// Also serves as the lock for itself: every read and write of the list happens while holding
    /// it.
    /// </summary>
    private readonly List<(string Name, TimeSpan At)> seen = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();

    /// <summary>
    /// Set before the event is added, so once WaitFor has returned, the consent that came with the
    /// event is in place. It becomes null when the form closes without one.
    /// </summary>
    public IConsent? LastConsent { get; private set; }

    public ConsentError? LastError { get; private set; }

    public IReadOnlyList<string> Names
    {
        // ToArray copies inside the lock. A lazy query would run later, outside it, while another
        // thread may be adding.
        get { lock (seen) return seen.Select(s => s.Name).ToArray(); }
    }

    public TimeSpan When(string name)
    {
        // Gives the first occurrence and throws if there is none, so wait for the event first.
        lock (seen) return seen.First(s => s.Name == name).At;
    }

    private void Add(string name)
    {
        // The clock is read inside the lock, which keeps the times in list order.
        lock (seen) seen.Add((name, clock.Elapsed));
    }

    /// <summary>Steps the host until the event arrived (real time: the services run on their own threads).</summary>
    public void WaitFor(HeadlessHost host, string name, int times = 1, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        // Counts from the start of the recording, not from this call. Waiting for a second
        // onBannerShown therefore needs times: 2, as a plain second wait returns at once.
        while (Names.Count(n => n == name) < times)
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"no {name}; saw: {string.Join(", ", Names)}");
            host.Step();
            Thread.Sleep(2);
        }
    }

    public void onConsentInfoUpdated(IConsent consent) { LastConsent = consent; Add(nameof(onConsentInfoUpdated)); }
    public void onFailedToUpdateConsentInfo(ConsentError error) { LastError = error; Add(nameof(onFailedToUpdateConsentInfo)); }
    public void onConsentFormLoaded() => Add(nameof(onConsentFormLoaded));
    public void onConsentFormError(ConsentError error) { LastError = error; Add(nameof(onConsentFormError)); }
    public void onConsentFormOpened() => Add(nameof(onConsentFormOpened));
    public void onConsentFormClosed(IConsent? consent) { LastConsent = consent; Add(nameof(onConsentFormClosed)); }
    public void onBannerLoaded(int height, bool precache) => Add(nameof(onBannerLoaded));
    public void onBannerFailedToLoad() => Add(nameof(onBannerFailedToLoad));
    public void onBannerShown() => Add(nameof(onBannerShown));
    public void onBannerClicked() => Add(nameof(onBannerClicked));
    public void onBannerExpired() => Add(nameof(onBannerExpired));
    public void onInterstitialLoaded(bool isPrecache) => Add(nameof(onInterstitialLoaded));
    public void onInterstitialFailedToLoad() => Add(nameof(onInterstitialFailedToLoad));
    public void onInterstitialShowFailed() => Add(nameof(onInterstitialShowFailed));
    public void onInterstitialShown() => Add(nameof(onInterstitialShown));
    public void onInterstitialClosed() => Add(nameof(onInterstitialClosed));
    public void onInterstitialClicked() => Add(nameof(onInterstitialClicked));
    public void onInterstitialExpired() => Add(nameof(onInterstitialExpired));
    public void onRewardedVideoLoaded(bool isPrecache) => Add(nameof(onRewardedVideoLoaded));
    public void onRewardedVideoFailedToLoad() => Add(nameof(onRewardedVideoFailedToLoad));
    public void onRewardedVideoShowFailed() => Add(nameof(onRewardedVideoShowFailed));
    public void onRewardedVideoShown() => Add(nameof(onRewardedVideoShown));
    /// <summary>
    /// The flag is part of the name, as in onRewardedVideoClosed(True), with the capital that .NET
    /// gives a bool.
    /// </summary>
    public void onRewardedVideoClosed(bool finished) => Add($"{nameof(onRewardedVideoClosed)}({finished})");
    public void onRewardedVideoFinished(double amount, string name) => Add($"{nameof(onRewardedVideoFinished)}({amount},{name})");
    public void onRewardedVideoExpired() => Add(nameof(onRewardedVideoExpired));
    public void onRewardedVideoClicked() => Add(nameof(onRewardedVideoClicked));
}
