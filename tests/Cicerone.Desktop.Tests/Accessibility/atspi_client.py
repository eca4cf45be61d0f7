#!/usr/bin/python3
"""A screen reader's side of the accessibility test, run inside dbus-run-session.

Starts the accessibility bus (at-spi-bus-launcher), tells the test its address, waits for the
application "Cicerone" on the desktop, walks its frame, invokes "click" on a tile and sees the page
change, reads and sets the picture slider's value, then sends the guide calls a confused or hostile
client might. Every finding is one JSON
line on stdout; the test reads them. The launcher ends with this script."""
import ctypes
import json
import os
import signal
import subprocess
import sys
import time


def die_with_parent():
    ctypes.CDLL("libc.so.6", use_errno=True).prctl(1, signal.SIGTERM)  # PR_SET_PDEATHSIG


def say(**kw):
    print(json.dumps(kw), flush=True)


def wait(get, seconds):
    deadline = time.time() + seconds
    while time.time() < deadline:
        try:
            value = get()
            if value:
                return value
        except Exception:
            pass
        time.sleep(0.1)
    return None


def walk(node, depth=0, out=None):
    out = [] if out is None else out
    for child in node:
        if child is None:
            continue
        try:
            actions = [child.queryAction().getName(i) for i in range(child.queryAction().nActions)]
        except NotImplementedError:
            actions = []
        states = child.getState()
        out.append({"role": child.getRoleName(), "name": child.name, "depth": depth,
                    "showing": states.contains(pyatspi.STATE_SHOWING), "actions": actions})
        walk(child, depth + 1, out)
    return out


def find(node, role, name):
    for child in node:
        if child is None:
            continue
        if child.getRoleName() == role and child.name == name:
            return child
        found = find(child, role, name)
        if found is not None:
            return found
    return None


def slider_value(frame):
    """The picture slider through the Value interface: its range, then set as a screen reader sets it."""
    slider = wait(lambda: next((i for i in [frame] + list(all_items(frame)) if i.getRoleName() == "slider"), None), 20)
    if slider is None:
        say(event="error", what="no slider on the page")
        return None
    value = slider.queryValue()
    read = dict(name=slider.name, current=value.currentValue, minimum=value.minimumValue,
                maximum=value.maximumValue, step=value.minimumIncrement)
    value.currentValue = 3.0
    moved = wait(lambda: slider.name if slider.name != read["name"] else None, 20)
    say(event="value", moved=moved, after=slider.queryValue().currentValue, **read)
    return slider


def all_items(node):
    for child in node:
        if child is None:
            continue
        yield child
        yield from all_items(child)


def hostile(bus_address, slider_path):
    """Calls no screen reader makes: each must come back as a D-Bus error, and the guide must still answer after."""
    import dbus
    conn = dbus.bus.BusConnection(bus_address)
    root = "/org/a11y/atspi/accessible/root"
    # The desktop's children name the applications' bus names.
    apps = conn.call_blocking("org.a11y.atspi.Registry", root, "org.a11y.atspi.Accessible", "GetChildren", "", [], timeout=10)
    app_bus_name = next(str(name) for name, path in apps
                        if conn.call_blocking(str(name), str(path), "org.freedesktop.DBus.Properties", "Get", "ss",
                                              ["org.a11y.atspi.Accessible", "Name"], timeout=10) == "Cicerone")
    calls = [
        ("huge child index", root, "org.a11y.atspi.Accessible", "GetChildAtIndex", "i", [2 ** 31 - 1]),
        ("negative child index", root, "org.a11y.atspi.Accessible", "GetChildAtIndex", "i", [-5]),
        ("unknown path", "/org/a11y/atspi/accessible/i999999999", "org.a11y.atspi.Accessible", "GetRole", "", []),
        ("path outside the tree", "/some/where/else", "org.a11y.atspi.Accessible", "GetRole", "", []),
        ("wrong signature", root, "org.a11y.atspi.Accessible", "GetChildAtIndex", "s", ["zero"]),
        ("unknown method", root, "org.a11y.atspi.Accessible", "Explode", "", []),
        ("unknown interface", root, "org.example.Nothing", "GetRole", "", []),
        ("unknown property", root, "org.freedesktop.DBus.Properties", "Get", "ss", ["org.a11y.atspi.Accessible", "Nope"]),
        ("read-only property", root, "org.freedesktop.DBus.Properties", "Set", "ssv", ["org.a11y.atspi.Accessible", "Name", dbus.String("x", variant_level=1)]),
        ("cache with arguments", "/org/a11y/atspi/cache", "org.a11y.atspi.Cache", "GetItems", "i", [1]),
        ("value not a number", slider_path, "org.freedesktop.DBus.Properties", "Set", "ssv", ["org.a11y.atspi.Value", "CurrentValue", dbus.Double(float("nan"), variant_level=1)]),
        ("value as text", slider_path, "org.freedesktop.DBus.Properties", "Set", "ssv", ["org.a11y.atspi.Value", "CurrentValue", dbus.String("3", variant_level=1)]),
        ("value on a button", root, "org.freedesktop.DBus.Properties", "Set", "ssv", ["org.a11y.atspi.Value", "CurrentValue", dbus.Double(1.0, variant_level=1)]),
    ]
    for what, path, iface, member, sig, args in calls:
        try:
            conn.call_blocking(app_bus_name, path, iface, member, sig, args, timeout=10)
            say(event="hostile", what=what, error=None)
        except dbus.DBusException as e:
            say(event="hostile", what=what, error=e.get_dbus_name())
    name = conn.call_blocking(app_bus_name, root, "org.freedesktop.DBus.Properties", "Get", "ss",
                              ["org.a11y.atspi.Accessible", "Name"], timeout=10)
    say(event="still", name=str(name))


launcher = subprocess.Popen(["/usr/libexec/at-spi-bus-launcher", "--launch-immediately"], preexec_fn=die_with_parent)
try:
    import dbus

    def address():
        return str(dbus.SessionBus().get_object("org.a11y.Bus", "/org/a11y/bus").GetAddress(dbus_interface="org.a11y.Bus"))

    a11y = wait(address, 20)
    say(event="bus", session=os.environ["DBUS_SESSION_BUS_ADDRESS"], a11y=a11y)
    import pyatspi

    desktop = pyatspi.Registry.getDesktop(0)
    app = wait(lambda: next((a for a in desktop if a is not None and a.name == "Cicerone"), None), 60)
    if app is None:
        say(event="error", what="no application named Cicerone on the desktop")
        sys.exit(1)
    frame = app[0]
    say(event="app", name=app.name, role=app.getRoleName(), children=app.childCount,
        frame=frame.name, frameRole=frame.getRoleName())
    say(event="tree", items=walk(frame))

    tile = find(frame, "push button", "Old Town Walk")
    if tile is None:
        say(event="error", what="no tile named Old Town Walk")
        sys.exit(1)
    before = frame.name
    clicked = tile.queryAction().doAction(0)
    title = wait(lambda: app[0].name if app[0].name != before else None, 30)
    say(event="clicked", ok=bool(clicked), title=title)
    say(event="tree", items=walk(app[0]))
    slider = slider_value(app[0])
    hostile(a11y, slider.path if slider is not None else "/org/a11y/atspi/accessible/none")
finally:
    launcher.terminate()
    try:
        launcher.wait(10)
    except subprocess.TimeoutExpired:
        launcher.kill()
