using System.Collections.Concurrent;
using ModCompanion.Engine.Accessibility;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.UI;
using Tmds.DBus.Protocol;

namespace ModCompanion.Desktop.Accessibility;

/// <summary>
/// The app on the Linux accessibility bus (AT-SPI2 over D-Bus): an application with one frame, whose children
/// are the model's controls, answering what a screen reader asks and telling it what changed. It joins the
/// bus only while the desktop says assistive technology is on (org.a11y.Status), and until then only watches
/// that setting on the session bus; once joined it reads the scene only after frames that drew something, and
/// sends events only for what changed, so an app at rest sends and computes nothing.
/// </summary>
/// <remarks>
/// Method calls arrive on the D-Bus library's threads and read the model's immutable snapshot; actions are
/// posted to the frame loop. The window's bounds come with each drawn frame.
/// </remarks>
public sealed partial class AtSpiBridge : IPathMethodHandler, IDisposable
{
    private const string NodePrefix = "/org/a11y/atspi/accessible/n";
    private const string FramePath = "/org/a11y/atspi/accessible/frame";

    private readonly FrameLoop loop;
    private readonly AccessibilityModel model;
    private readonly Log log;
    private readonly string appName;
    private readonly string locale;
    private readonly ConcurrentDictionary<string, int> numbers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<int, string> ids = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly List<IDisposable> watches = new();
    private int nextNumber;
    private DBusConnection? session;
    private DBusConnection? a11y;
    private string uniqueName = "";
    private (string Bus, string Path) desktop = ("", AtSpi.NullPath);
    private volatile bool joined;
    private int joining;
    private volatile WindowPlace place;
    private int appId;

    /// <summary>Where the window is on the screen and how big, in pixels; with the mapping of the canvas onto it.</summary>
    public sealed record WindowPlace(int X, int Y, int Width, int Height, CanvasMapping Mapping);

    public AtSpiBridge(FrameLoop loop, AccessibilityModel model, Log log, string appName, string locale)
    {
        this.loop = loop;
        this.model = model;
        this.log = log;
        this.appName = appName;
        this.locale = locale;
        place = new WindowPlace(0, 0, 0, 0, CanvasMapping.ForWindow(1, 1));
    }

    /// <summary>True once the app is on the accessibility bus.</summary>
    public bool Joined => joined;

    string IPathMethodHandler.Path => "/org/a11y/atspi";

    bool IPathMethodHandler.HandlesChildPaths => true;

    /// <summary>
    /// Looks at the desktop's accessibility setting and joins the bus when it is on; otherwise watches it and
    /// joins when it is switched on. Never throws: without a session bus the app simply stays off it.
    /// </summary>
    public async Task StartAsync()
    {
        try
        {
            if (DBusAddress.Session is not { Length: > 0 } address) return;
            session = new DBusConnection(address);
            await session.ConnectAsync().ConfigureAwait(false);
            // The setting's owner may come later (a screen reader starting activates it), and may change it.
            watches.Add(await session.WatchSignalAsync("org.a11y.Bus", "/org/a11y/bus", AtSpi.Properties, "PropertiesChanged",
                (Action<Notification>)Recheck, ObserverFlags.None, false, null).ConfigureAwait(false));
            var owner = new MatchRule { Type = MessageType.Signal, Sender = "org.freedesktop.DBus", Interface = "org.freedesktop.DBus", Member = "NameOwnerChanged", Arg0 = "org.a11y.Bus" };
            watches.Add(await session.AddMatchAsync(owner, (Action<Notification>)Recheck, false, ObserverFlags.None, null).ConfigureAwait(false));
            await CheckAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is DBusExceptionBase or IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            log.Info($"accessibility: the session bus cannot be reached, the screen reader bridge is off ({ex.Message})");
        }
    }

    private void Recheck(Notification signal)
    {
        if (signal.Type == NotificationType.Value) _ = CheckAsync();
    }

    private async Task CheckAsync()
    {
        if (joined || session is null || stopping.IsCancellationRequested) return;
        try
        {
            // Without its owner no assistive technology runs: asking would start the launcher for nothing.
            if (!await session.CallMethodAsync(Call(session, "org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "NameHasOwner", "s", "org.a11y.Bus"),
                    static (m, _) => m.GetBodyReader().ReadBool(), null).ConfigureAwait(false))
                return;
            var on = await StatusAsync("IsEnabled").ConfigureAwait(false) || await StatusAsync("ScreenReaderEnabled").ConfigureAwait(false);
            if (!on || Interlocked.Exchange(ref joining, 1) == 1) return;
            await JoinAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is DBusExceptionBase or IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Interlocked.Exchange(ref joining, 0);
            log.Info($"accessibility: the accessibility bus cannot be joined: {ex.Message}");
        }
    }

    private Task<bool> StatusAsync(string property) =>
        session!.CallMethodAsync(Call(session!, "org.a11y.Bus", "/org/a11y/bus", AtSpi.Properties, "Get", "ss", "org.a11y.Status", property),
            static (m, _) => m.GetBodyReader().ReadVariantValue().GetBool(), null);

    private async Task JoinAsync()
    {
        var address = await session!.CallMethodAsync(Call(session!, "org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", null),
            static (m, _) => m.GetBodyReader().ReadString(), null).ConfigureAwait(false);
        a11y = new DBusConnection(address);
        await a11y.ConnectAsync().ConfigureAwait(false);
        uniqueName = a11y.UniqueName ?? "";
        a11y.AddMethodHandler(this);
        MessageBuffer embed;
        using (var w = a11y.GetMessageWriter())
        {
            w.WriteMethodCallHeader(AtSpi.Registry, AtSpi.RootPath, AtSpi.Socket, "Embed", "(so)", MessageFlags.None);
            w.WriteStructureStart();
            w.WriteString(uniqueName);
            w.WriteObjectPath(AtSpi.RootPath);
            embed = w.CreateMessage();
        }
        desktop = await a11y.CallMethodAsync(embed, static (m, _) =>
        {
            var r = m.GetBodyReader();
            r.AlignStruct();
            return (r.ReadString(), r.ReadObjectPath().ToString());
        }, null).ConfigureAwait(false);
        joined = true;
        // On the bus for good: the setting no longer matters.
        foreach (var w in watches) w.Dispose();
        log.Info("accessibility: on the accessibility bus, screen readers can read the app");
        // A screen reader speaks for the active window: the frame is the app's one window.
        Event(FramePath, AtSpi.EventWindow, "Activate", "", 0, 0, appName);
        // The next frame reads the scene and draws, so the tree is there for the first question.
        loop.Queue.Post(loop.Invalidate);
    }

    /// <summary>
    /// After a frame that drew (frame loop only): the window's place, and when on the bus, the scene read again
    /// and its changes told. Off the bus this keeps the place and nothing more.
    /// </summary>
    public void Drawn(Scene? scene, int x, int y, int width, int height, CanvasMapping mapping)
    {
        // A new place only when the window moved, was sized or maps the canvas anew: a drag's frames make none.
        var now = place;
        if (now.X != x || now.Y != y || now.Width != width || now.Height != height || now.Mapping != mapping)
            place = now = new WindowPlace(x, y, width, height, mapping);
        if (!joined) return;
        var changes = model.Update(scene, now.Mapping);
        if (!ReferenceEquals(changes, AccessibleChanges.None)) Tell(changes);
    }

    private static MessageBuffer Call(DBusConnection connection, string destination, string path, string iface, string member, string? signature, params string[] args)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(destination, path, iface, member, signature, MessageFlags.NoAutoStart);
        foreach (var a in args) w.WriteString(a);
        return w.CreateMessage();
    }

    /// <summary>The D-Bus path of a node: a number given on first sight, kept for the run.</summary>
    private string PathOf(AccessibleNode node)
    {
        var n = numbers.GetOrAdd(node.Id, id =>
        {
            var number = Interlocked.Increment(ref nextNumber);
            ids[number] = id;
            return number;
        });
        return NodePrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private AccessibleNode? NodeAt(string path)
    {
        if (!path.StartsWith(NodePrefix, StringComparison.Ordinal)
            || !int.TryParse(path.AsSpan(NodePrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            || !ids.TryGetValue(n, out var id))
            return null;
        return model.Current.Find(id);
    }

    public void Dispose()
    {
        stopping.Cancel();
        foreach (var w in watches) w.Dispose();
        a11y?.Dispose();
        session?.Dispose();
        stopping.Dispose();
    }
}
