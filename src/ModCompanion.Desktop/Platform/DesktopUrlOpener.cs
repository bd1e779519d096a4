using System.Diagnostics;
using System.Reflection;
using System.Web;
using ModCompanion.Desktop.Opening;
using ModCompanion.Engine.Logging;
using ModCompanion.Platform;

namespace ModCompanion.Desktop.Platform;

/// <summary>
/// Opens links with the system's opener: web and mail addresses in their default programs, a
/// "market://details?id=X" link in a program registered for market: links, and where there is none (or it
/// fails) the store's web page for X. Only these schemes are opened, each as one argument, never through a shell.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Log log;
    private readonly string storeWebPage;
    private readonly Func<string, bool> hasSchemeHandler;
    private readonly Func<string, Task<bool>> open;
    private readonly Action<NotOpened, string>? notOpened;

    /// <param name="log">Where each link opened or refused is written.</param>
    /// <param name="storeWebPage">The store's web page address, to which an app id is appended.</param>
    /// <param name="hasSchemeHandler">Whether a program is registered for a URL scheme such as "market".</param>
    /// <param name="open">Hands a URL to the system's opener; completes with whether the opener took it.</param>
    /// <param name="notOpened">Tells the user that no program took a link, with what they can copy instead.</param>
    public DesktopUrlOpener(Log log, string storeWebPage, Func<string, bool> hasSchemeHandler, Func<string, Task<bool>> open,
        Action<NotOpened, string>? notOpened = null)
    {
        this.log = log;
        this.storeWebPage = storeWebPage;
        this.hasSchemeHandler = hasSchemeHandler;
        this.open = open;
        this.notOpened = notOpened;
    }

    /// <summary>The store's web page for an app id, a build setting (StoreWebPage) to which the id is appended.</summary>
    public static string BuildStoreWebPage =>
        typeof(DesktopUrlOpener).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "StoreWebPage")?.Value
        ?? "https://play.google.com/store/apps/details?id=";

    public static DesktopUrlOpener ForThisSystem(Log log, Action<NotOpened, string>? notOpened = null) =>
        new(log, BuildStoreWebPage, SystemHasSchemeHandler, SystemOpen, notOpened);

    public void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            log.Error($"link not opened: '{url}' is not an absolute address");
            return;
        }
        switch (uri.Scheme)
        {
            case "http" or "https" or "mailto":
                Hand(url, fallback: null);
                break;
            case "market":
                if (WebPageFor(uri) is not { } page)
                {
                    log.Error($"link not opened: '{url}' names no app id");
                    return;
                }
                if (hasSchemeHandler("market")) Hand(url, fallback: page);
                else Hand(page, fallback: null);
                break;
            default:
                log.Error($"link not opened: the scheme '{uri.Scheme}' is not one the app opens");
                break;
        }
    }

    /// <summary>The store's web page for the app id of a "market://details?id=X" link; null when it names none.</summary>
    public string? WebPageFor(Uri market)
    {
        var id = HttpUtility.ParseQueryString(market.Query)["id"];
        if (market.Host != "details" || string.IsNullOrEmpty(id)) return null;
        return storeWebPage + Uri.EscapeDataString(id);
    }

    /// <summary>A text to send to others: a store link as the store's web page, anything else as it is.</summary>
    public string ForOthers(string text) =>
        text.StartsWith("market:", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(text, UriKind.Absolute, out var uri) && WebPageFor(uri) is { } page
            ? page
            : text;

    private void Hand(string url, string? fallback) => _ = Task.Run(async () =>
    {
        if (await open(url).ConfigureAwait(false))
        {
            log.Info($"link opened: {url}");
            return;
        }
        if (fallback is not null && await open(fallback).ConfigureAwait(false))
        {
            log.Info($"link opened: {fallback} (no program opened {url})");
            return;
        }
        var last = fallback ?? url;
        log.Error($"link not opened: no program opened {last}");
        // The way on: a web link to paste into a browser; for a message, the text it would have carried.
        if (last.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) notOpened?.Invoke(NotOpened.Mail, MailBody(last) ?? last);
        else notOpened?.Invoke(NotOpened.Link, last);
    });

    /// <summary>The body of a mailto: address, decoded; null when it carries none.</summary>
    public static string? MailBody(string mailto) =>
        Uri.TryCreate(mailto, UriKind.Absolute, out var uri) && HttpUtility.ParseQueryString(uri.Query)["body"] is { Length: > 0 } body ? body : null;

    /// <summary>Linux asks the freedesktop registry, Windows the registry of URL protocols; elsewhere none is assumed.</summary>
    private static bool SystemHasSchemeHandler(string scheme)
    {
        if (OperatingSystem.IsWindows())
        {
            using var key = Microsoft.Win32.Registry.ClassesRoot.OpenSubKey(scheme);
            return key?.GetValue("URL Protocol") is not null;
        }
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var start = new ProcessStartInfo("xdg-mime") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("query");
            start.ArgumentList.Add("default");
            start.ArgumentList.Add("x-scheme-handler/" + scheme);
            using var p = Process.Start(start);
            if (p is null) return false;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return p.ExitCode == 0 && output.Trim().Length > 0;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    private static async Task<bool> SystemOpen(string url)
    {
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { RedirectStandardOutput = true, RedirectStandardError = true };
                start.ArgumentList.Add(url);
            }
            using var p = Process.Start(start);
            if (p is null) return OperatingSystem.IsWindows();
            if (OperatingSystem.IsWindows()) return true;
            await p.WaitForExitAsync().ConfigureAwait(false);
            // xdg-open reports "no program for this" with a non-zero status.
            return p.ExitCode == 0;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
