#!/usr/bin/python3
"""Reads the app as a screen reader would, through AT-SPI (pyatspi), and prints one line per step:
"ok STEP: detail", "pending STEP: why", or "fail STEP: detail" (then exits with status 1).

    read_app.py enable            switch the desktop's accessibility setting on (org.a11y.Status.IsEnabled)
    read_app.py tour en|ru        the walk for that language (the app must be started in it)
"""
import subprocess
import sys
import time

from gi.repository import GLib, Gio

# The test's own words: the app's texts in the languages it runs in.
WORDS = {
    "en": {"home": ["Skins", "Wallpapers", "About"], "manage": "Manage options", "save_choices": "Save choices",
           "addon": "Mythic Dragons", "download": "Download", "skins": "Skins", "skin": "Violet Knight",
           "save": "Save", "saved": "Saved to Gallery", "close_ad": "Close the ad"},
    "ru": {"home": ["Скины", "Обои", "О приложении"]},
}


def say(kind, step, detail=""):
    print(f"{kind} {step}: {detail}", flush=True)
    if kind == "fail":
        sys.exit(1)


def enable():
    bus = Gio.bus_get_sync(Gio.BusType.SESSION, None)
    bus.call_sync("org.a11y.Bus", "/org/a11y/bus", "org.freedesktop.DBus.Properties", "Set",
                  GLib.Variant("(ssv)", ("org.a11y.Status", "IsEnabled", GLib.Variant("b", True))),
                  None, Gio.DBusCallFlags.NONE, 10000, None)
    say("ok", "enabled")


import pyatspi  # noqa: E402  (after Gio: enable needs no registry)

heard = []


def on_event(event):
    if event.type.startswith("object:announcement"):
        heard.append(str(event.any_data))
    elif event.type.startswith("object:state-changed:focused") and event.detail1 == 1:
        heard.append("focus " + (event.source.name or ""))


def pump(seconds):
    """Lets events arrive for a while, as a screen reader's main loop would."""
    end = time.time() + seconds
    context = GLib.MainContext.default()
    while time.time() < end:
        while context.iteration(False):
            pass
        time.sleep(0.05)


def wait(what, test, seconds=30):
    end = time.time() + seconds
    while time.time() < end:
        try:
            found = test()
        except Exception:  # a node gone while it was read: read again
            found = None
        if found:
            return found
        pump(0.2)
    say("fail", what, "not seen in %d s; the tree: %s" % (seconds, describe(app_of())))


def app_of():
    desktop = pyatspi.Registry.getDesktop(0)
    for a in desktop:
        if a is not None and a.name == "ModCompanion":
            return a
    return None


def frame():
    a = app_of()
    return a[0] if a is not None and a.childCount > 0 else None


def nodes():
    """The frame's controls in order, a dialog's controls after it."""
    f = frame()
    out = []
    if f is None:
        return out
    for c in f:
        out.append(c)
        for d in c:
            out.append(d)
    return out


def describe(a, depth=0):
    if a is None:
        return "(none)"
    try:
        parts = ["%s%s '%s'" % ("  " * depth, a.getRoleName(), a.name)]
        for c in a:
            parts.append(describe(c, depth + 1))
        return "\n".join(parts)
    except Exception as e:
        return "(gone: %s)" % e


def find(role, name):
    for n in nodes():
        if n.getRoleName() == role and n.name == name:
            return n
    return None


def dialog():
    f = frame()
    if f is not None and f.childCount == 1 and f[0].getRoleName() == "dialog":
        return f[0]
    return None


def act(node):
    action = node.queryAction()
    assert action.nActions >= 1, "no action"
    return action.doAction(0)


def close_ads(w):
    """An interstitial takes every second screen switch: close it through its button once it shows."""
    end = time.time() + 3
    while time.time() < end:
        d = dialog()
        close = find("push button", w["close_ad"]) if d is not None else None
        if close is not None:
            act(close)
            pump(0.5)
            return True
        pump(0.2)
    return False


def press(w, role, name, step):
    node = wait(step, lambda: find(role, name))
    if not act(node):
        say("fail", step, "DoAction answered false")
    close_ads(w)
    return node


def quiet_for(seconds, sender):
    """What the app sends on the accessibility bus while nothing happens, as dbus-monitor sees it."""
    bus = Gio.bus_get_sync(Gio.BusType.SESSION, None)
    address = bus.call_sync("org.a11y.Bus", "/org/a11y/bus", "org.a11y.Bus", "GetAddress", None,
                            GLib.VariantType("(s)"), Gio.DBusCallFlags.NONE, 10000, None).unpack()[0]
    monitor = subprocess.Popen(["dbus-monitor", "--address", address, "sender='%s'" % sender],
                               stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    time.sleep(seconds)
    monitor.terminate()
    out, _ = monitor.communicate(timeout=10)
    return [l for l in out.splitlines() if " sender=%s " % sender in l]


def tour(language):
    w = WORDS[language]
    pyatspi.Registry.registerEventListener(on_event, "object:announcement", "object:state-changed:focused")
    app = wait("application", app_of, 40)
    say("ok", "application", app.name)
    f = wait("frame", frame)
    say("ok", "frame", "%s, %s" % (f.getRoleName(), f.name))

    if language == "en":
        # The consent form is a dialog over the splash; its switches are toggles.
        wait("consent dialog", lambda: dialog() is not None and find("push button", w["manage"]))
        say("ok", "consent dialog", dialog().name)
        press(w, "push button", w["manage"], "manage options")
        toggles = wait("consent switches", lambda: [n for n in nodes() if n.getRoleName() == "toggle button"] or None)
        first = toggles[0]
        was = first.getState().contains(pyatspi.STATE_CHECKED)
        act(first)
        wait("switch toggled", lambda: first.getState().contains(pyatspi.STATE_CHECKED) != was)
        say("ok", "switch toggled", "%s: %s -> %s" % (first.name, was, not was))
        press(w, "push button", w["save_choices"], "save choices")

    buttons = wait("home screen", lambda: [n.name for n in nodes() if n.getRoleName() == "push button"]
                   if all(find("push button", h) for h in w["home"]) else None, 40)
    say("ok", "home screen", ", ".join(buttons))
    b = find("push button", w["home"][0])
    x, y, width, height = b.queryComponent().getExtents(pyatspi.WINDOW_COORDS)
    say("ok", "bounds", "%s at %d,%d %dx%d" % (b.name, x, y, width, height))
    if language != "en":
        return

    # A screen left alone: the app sends nothing at all.
    pump(1.5)
    seen = quiet_for(4, app.app.bus_name)
    say("ok" if not seen else "fail", "at rest", "%d messages on the bus in 4 s%s" % (len(seen), (": " + "; ".join(seen[:5])) if seen else ""))

    # Tab moves the keyboard focus through the buttons in reading order; the reader hears where it went.
    window = subprocess.check_output(["xdotool", "search", "--name", "^ModCompanion$"], text=True).split()[-1]
    moves = []
    for _ in range(2):
        del heard[:]
        subprocess.run(["xdotool", "key", "--window", window, "Tab"], check=True)
        moves.append(wait("focus with Tab", lambda: next((h[6:] for h in heard if h.startswith("focus ")), None), 10))
    focused = find("push button", moves[-1])
    if focused is None or not focused.getState().contains(pyatspi.STATE_FOCUSED):
        say("fail", "focus with Tab", "%s is not in the focused state" % moves[-1])
    say("ok", "focus with Tab", " -> ".join(moves))

    press(w, "push button", w["addon"], "add-on card")
    wait("add-on page", lambda: find("push button", w["download"]))
    say("ok", "add-on page", "Download shows")
    press(w, "push button", w["download"], "download")
    bar = wait("install screen", lambda: next((n for n in nodes() if n.getRoleName() == "progress bar"), None))
    say("ok", "install screen", "%s at %s%%" % (bar.name, bar.queryValue().currentValue))

    # Back home, then a skin's page, and its Save: the confirmation is announced.
    press(w, "push button", "Back", "back to the add-on page")
    press(w, "push button", "Back", "back home")
    press(w, "push button", w["skins"], "skins")
    press(w, "push button", w["skin"], "skin card")
    model = wait("skin page", lambda: next((n for n in nodes() if n.getRoleName() == "slider"), None))
    value = model.queryValue()
    say("ok", "skin page", "%s (%s) %g-%g by %g at %g" % (model.name, model.description, value.minimumValue,
                                                        value.maximumValue, value.minimumIncrement, value.currentValue))
    # A screen reader may turn it by setting its value.
    value.currentValue = 90.0
    wait("model turned", lambda: model.queryValue().currentValue == 90.0, 10)
    say("ok", "model turned", "%g" % model.queryValue().currentValue)
    del heard[:]
    press(w, "push button", w["save"], "save")
    wait("saved announced", lambda: w["saved"] in heard, 20)
    say("ok", "saved announced", "; ".join(heard))


if __name__ == "__main__":
    if sys.argv[1] == "enable":
        enable()
    else:
        tour(sys.argv[2])
