#!/usr/bin/env python3
"""Side-by-side benchmark: the guide's window against headless Chromium showing the same pages as a
static web guide (built by make_pages.py). Interleaved runs under one virtual X server; prints a
table with medians and the ratio guide / Chromium (below 1: the guide costs less).

    bench/chromium/run.py [--runs N] [--markdown]

Figures: cold start to the first fully drawn frame of the start page (the guide: its own "first
frame after" line, measured from this script's launch; Chromium: the load event, all pictures in),
a page change (tap on the "Old Town Walk" tile until the new page is fully drawn), CPU per second at
rest on the start page and the info page, CPU per frame while scrolling the info page (60 wheel
steps a second of 60 pixels, 2 s, after a first scroll to warm up), and memory (PSS of every process, after the start page settled).
CPU is user plus system time of all the program's processes, read from /proc.
"""
import argparse
import base64
import ctypes
import json
import os
import re
import shutil
import signal
import socket
import statistics
import struct
import subprocess
import sys
import tempfile
import threading
import time
from pathlib import Path

ROOT = Path(__file__).resolve().parents[2]
GUIDE = ROOT / "out/cicerone/Cicerone.Desktop"
CHROMIUM = os.environ.get("CHROMIUM", "/usr/bin/chromium")
W, H = 540, 960
TICK = os.sysconf("SC_CLK_TCK")
SETTLE = 3.0      # seconds a page gets to settle before it is measured
REST = 10.0       # seconds of rest measured (CPU time is counted in 10 ms ticks)
SCROLL_STEPS = 120
SCROLL_PIXELS = 60  # the guide's wheel step on a 540-wide window (120 canvas units at scale 0.5)


def now_ms():
    return time.time() * 1000.0


# ---- processes ---------------------------------------------------------------------------------

def tree(pid):
    """pid and all its descendants."""
    children = {}
    for d in os.listdir("/proc"):
        if d.isdigit():
            try:
                with open(f"/proc/{d}/stat") as f:
                    ppid = int(f.read().rsplit(")", 1)[1].split()[1])
                children.setdefault(ppid, []).append(int(d))
            except (OSError, IndexError, ValueError):
                pass
    out, todo = [], [pid]
    while todo:
        p = todo.pop()
        out.append(p)
        todo.extend(children.get(p, []))
    return out


def cpu_seconds(pid):
    total = 0
    for p in tree(pid):
        try:
            with open(f"/proc/{p}/stat") as f:
                fields = f.read().rsplit(")", 1)[1].split()
            total += int(fields[11]) + int(fields[12])  # utime, stime
        except (OSError, IndexError, ValueError):
            pass
    return total / TICK


def pss_mb(pid):
    total = 0
    for p in tree(pid):
        try:
            with open(f"/proc/{p}/smaps_rollup") as f:
                for line in f:
                    if line.startswith("Pss:"):
                        total += int(line.split()[1])
        except OSError:
            pass
    return total / 1024.0


def stop(proc):
    if proc.poll() is None:
        try:
            os.killpg(proc.pid, signal.SIGTERM)
            proc.wait(5)
        except (subprocess.TimeoutExpired, ProcessLookupError):
            os.killpg(proc.pid, signal.SIGKILL)
            proc.wait()


class Lines:
    """Reads a process's output in the background, each line with the time it arrived."""

    def __init__(self, stream):
        self.lines, self.cond = [], threading.Condition()
        threading.Thread(target=self._read, args=(stream,), daemon=True).start()

    def _read(self, stream):
        for raw in stream:
            with self.cond:
                self.lines.append((now_ms(), raw.decode("utf-8", "replace").rstrip("\n")))
                self.cond.notify_all()

    def wait_for(self, pattern, timeout=30.0, after=0):
        rx, deadline = re.compile(pattern), time.time() + timeout
        with self.cond:
            while True:
                for i in range(after, len(self.lines)):
                    m = rx.search(self.lines[i][1])
                    if m:
                        return self.lines[i][0], m, i + 1
                left = deadline - time.time()
                if left <= 0:
                    raise TimeoutError(f"no line matching {pattern!r}; last lines: {self.lines[-5:]}")
                self.cond.wait(left)


# ---- the virtual display and its input ---------------------------------------------------------

class Display:
    def __init__(self):
        r, w = os.pipe()
        self.proc = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-screen", "0", "1920x1080x24", "-nolisten", "tcp"],
                                     pass_fds=(w,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, start_new_session=True)
        os.close(w)
        number = b""
        while not number.endswith(b"\n"):
            chunk = os.read(r, 16)
            if not chunk:
                raise SystemExit("Xvfb did not start")
            number += chunk
        os.close(r)
        self.name = ":" + number.decode().strip()
        x11 = ctypes.CDLL("libX11.so.6")
        self.xtst = ctypes.CDLL("libXtst.so.6")
        x11.XOpenDisplay.restype = ctypes.c_void_p
        x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
        x11.XFlush.argtypes = [ctypes.c_void_p]
        self.x11 = x11
        self.dpy = x11.XOpenDisplay(self.name.encode())
        for f in (self.xtst.XTestFakeMotionEvent, self.xtst.XTestFakeButtonEvent):
            f.argtypes = [ctypes.c_void_p, ctypes.c_int, ctypes.c_int, ctypes.c_ulong] if f is self.xtst.XTestFakeButtonEvent \
                else [ctypes.c_void_p, ctypes.c_int, ctypes.c_int, ctypes.c_int, ctypes.c_ulong]

    def move(self, x, y):
        self.xtst.XTestFakeMotionEvent(self.dpy, -1, int(x), int(y), 0)
        self.x11.XFlush(self.dpy)

    def button(self, number, down):
        self.xtst.XTestFakeButtonEvent(self.dpy, number, 1 if down else 0, 0)
        self.x11.XFlush(self.dpy)

    def click(self, x, y):
        """Moves the pointer there and clicks; returns the time the button went up."""
        self.move(x, y)
        time.sleep(0.05)
        self.button(1, True)
        time.sleep(0.03)
        up = now_ms()
        self.button(1, False)
        return up

    def window_origin(self, title_part):
        out = subprocess.run(["xwininfo", "-root", "-tree", "-display", self.name], capture_output=True, text=True).stdout
        for line in out.splitlines():
            if title_part in line:
                m = re.search(r"(\d+)x(\d+)\+(-?\d+)\+(-?\d+)\s+\+(-?\d+)\+(-?\d+)", line)
                if m and int(m.group(1)) == W:
                    return int(m.group(5)), int(m.group(6))
        raise RuntimeError("the guide's window was not found")

    def close(self):
        stop(self.proc)


# ---- the guide ---------------------------------------------------------------------------------

class Launched:
    """A program the bench starts: its process (the root of the tree that is measured) and a folder of
    its own, both gone when it is closed."""
    name = "program"
    proc = None
    tmp = ""

    def pid(self):
        return self.proc.pid

    def close(self):
        if self.proc:
            stop(self.proc)
        shutil.rmtree(self.tmp, ignore_errors=True)

    def __enter__(self):
        self.tmp = tempfile.mkdtemp(prefix=f"bench-{self.name}-")
        return self

    def __exit__(self, *exc):
        self.close()


class Guide(Launched):
    name = "guide"

    def __init__(self, display):
        self.display = display

    def start(self, page=None, frames=None):
        env = dict(os.environ, DISPLAY=self.display.name, CICERONE_SOUND="off", CICERONE_LAUNCHED_AT=str(int(now_ms())))
        args = [str(GUIDE), "--size", f"{W}x{H}", "--log", os.path.join(self.tmp, "guide.log"), "--prefs", os.path.join(self.tmp, "prefs.json")]
        if page:
            args += ["--page", page]
        if frames:
            args += ["--frames", str(frames)]
        self.proc = subprocess.Popen(args, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, start_new_session=True)
        self.out = Lines(self.proc.stderr)
        _, m, self.seen = self.out.wait_for(r"first frame after (\d+) ms")
        return float(m.group(1))

    def cold_start(self):
        ms = self.start(frames=1)
        self.proc.wait(30)
        return ms

    def open(self, page):
        self.start(page)
        time.sleep(0.5)
        self.origin = self.display.window_origin("Varenta")
        time.sleep(SETTLE - 0.5)

    def tap(self, x, y):
        ox, oy = self.origin
        t0 = self.display.click(ox + x, oy + y)
        t1, _, self.seen = self.out.wait_for(r'page "[^"]+" fully drawn', 10, self.seen)
        return t1 - t0

    def scroll(self, x, y, steps):
        ox, oy = self.origin
        self.display.move(ox + x, oy + y)
        time.sleep(0.3)
        start = time.time()
        for i in range(steps):
            button = 5 if i < steps // 2 else 4
            self.display.button(button, True)
            self.display.button(button, False)
            time.sleep(max(0, start + (i + 1) / 60.0 - time.time()))


# ---- Chromium ------------------------------------------------------------------------------------

class DevTools:
    """A minimal DevTools protocol client over one WebSocket (no libraries needed)."""

    def __init__(self, url):
        m = re.match(r"ws://([^:/]+):(\d+)(/.*)", url)
        self.sock = socket.create_connection((m.group(1), int(m.group(2))))
        key = base64.b64encode(os.urandom(16)).decode()
        self.sock.sendall((f"GET {m.group(3)} HTTP/1.1\r\nHost: {m.group(1)}:{m.group(2)}\r\nUpgrade: websocket\r\n"
                           f"Connection: Upgrade\r\nSec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n").encode())
        response = b""
        while b"\r\n\r\n" not in response:
            response += self.sock.recv(4096)
        self.buffer = response.split(b"\r\n\r\n", 1)[1]
        self.next_id, self.events = 0, []

    def _recv_exact(self, n):
        while len(self.buffer) < n:
            chunk = self.sock.recv(1 << 16)
            if not chunk:
                raise ConnectionError("DevTools closed the connection")
            self.buffer += chunk
        out, self.buffer = self.buffer[:n], self.buffer[n:]
        return out

    def _recv(self):
        message = b""
        while True:
            b0, b1 = self._recv_exact(2)
            n = b1 & 0x7F
            if n == 126:
                n = struct.unpack(">H", self._recv_exact(2))[0]
            elif n == 127:
                n = struct.unpack(">Q", self._recv_exact(8))[0]
            message += self._recv_exact(n)
            if b0 & 0x80:
                return json.loads(message)

    def send(self, method, session=None, **params):
        self.next_id += 1
        payload = {"id": self.next_id, "method": method, "params": params}
        if session:
            payload["sessionId"] = session
        data = json.dumps(payload).encode()
        mask = os.urandom(4)
        header = bytes([0x81]) + (bytes([0x80 | len(data)]) if len(data) < 126 else bytes([0x80 | 126]) + struct.pack(">H", len(data)))
        self.sock.sendall(header + mask + bytes(c ^ mask[i % 4] for i, c in enumerate(data)))
        while True:
            msg = self._recv()
            if msg.get("id") == self.next_id:
                if "error" in msg:
                    raise RuntimeError(f"{method}: {msg['error']}")
                return msg.get("result", {})
            self.events.append(msg)

    def wait_event(self, method, timeout=10.0):
        deadline = time.time() + timeout
        while True:
            for i, e in enumerate(self.events):
                if e.get("method") == method:
                    return self.events.pop(i)
            if time.time() > deadline:
                raise TimeoutError(method)
            self.sock.settimeout(max(0.01, deadline - time.time()))
            try:
                self.events.append(self._recv())
            finally:
                self.sock.settimeout(None)


class Chromium(Launched):
    name = "chromium"

    def __init__(self, site):
        self.site = site

    def start(self, page):
        launched = now_ms()
        profile = tempfile.mkdtemp(dir=self.tmp)
        self.proc = subprocess.Popen(
            [CHROMIUM, "--headless=new", "--no-sandbox", "--no-first-run", "--hide-scrollbars", "--mute-audio",
             f"--user-data-dir={profile}", "--remote-debugging-port=0", f"--window-size={W},{H}",
             f"file://{self.site}/{page}.html"],
            stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, start_new_session=True)
        out = Lines(self.proc.stderr)
        _, m, _ = out.wait_for(r"DevTools listening on (ws://\S+)")
        self.cdp = DevTools(m.group(1))
        targets = self.cdp.send("Target.getTargets")["targetInfos"]
        page_target = next(t for t in targets if t["type"] == "page")
        self.session = self.cdp.send("Target.attachToTarget", targetId=page_target["targetId"], flatten=True)["sessionId"]
        # The first context may still be the blank page before the file's; ask again until the file answers.
        deadline = time.time() + 30
        while True:
            try:
                loaded = self.evaluate(
                    "location.protocol !== 'file:' ? null : new Promise(r => { const f = () => {"
                    " const n = performance.getEntriesByType('navigation')[0]; r(performance.timeOrigin + n.loadEventEnd); };"
                    " if (document.readyState === 'complete' && performance.getEntriesByType('navigation')[0].loadEventEnd > 0) f();"
                    " else addEventListener('load', () => setTimeout(f, 0)); })")
            except RuntimeError as e:
                if "context" not in str(e) or time.time() > deadline:
                    raise
                loaded = None
            if loaded:
                return loaded - launched
            if time.time() > deadline:
                raise TimeoutError("Chromium did not load the page")
            time.sleep(0.01)

    def evaluate(self, expression):
        r = self.cdp.send("Runtime.evaluate", self.session, expression=expression, awaitPromise=True, returnByValue=True)
        return r["result"].get("value")

    def cold_start(self):
        ms = self.start("main")
        stop(self.proc)
        return ms

    def open(self, page):
        self.start({"main": "main", "infoFinal:oldtown": "oldtown"}[page])
        time.sleep(SETTLE)

    def tap(self, x, y):
        self.cdp.send("Page.enable", self.session)
        self.cdp.send("Input.dispatchMouseEvent", self.session, type="mouseMoved", x=x, y=y)
        self.cdp.send("Input.dispatchMouseEvent", self.session, type="mousePressed", x=x, y=y, button="left", clickCount=1)
        time.sleep(0.03)
        t0 = now_ms()
        self.cdp.send("Input.dispatchMouseEvent", self.session, type="mouseReleased", x=x, y=y, button="left", clickCount=1)
        self.cdp.wait_event("Page.loadEventFired")
        done = self.evaluate("performance.timeOrigin + performance.getEntriesByType('navigation')[0].loadEventEnd")
        return done - t0

    def scroll(self, x, y, steps):
        self.cdp.send("Input.dispatchMouseEvent", self.session, type="mouseMoved", x=x, y=y)
        time.sleep(0.3)
        start = time.time()
        for i in range(steps):
            dy = SCROLL_PIXELS if i < steps // 2 else -SCROLL_PIXELS
            self.cdp.send("Input.dispatchMouseEvent", self.session, type="mouseWheel", x=x, y=y, deltaX=0, deltaY=dy)
            time.sleep(max(0, start + (i + 1) / 60.0 - time.time()))


# ---- the measurements ----------------------------------------------------------------------------

def rest_cpu(app, page):
    app.open(page)
    c0 = cpu_seconds(app.pid())
    time.sleep(REST)
    return (cpu_seconds(app.pid()) - c0) / REST * 1000.0  # ms of CPU per second


def scroll_cpu(app):
    app.open("infoFinal:oldtown")
    # A first scroll warms up both (the guide's hot code is compiled again, optimised, on first use).
    app.scroll(W // 2, H // 2, 240)
    time.sleep(2.0)
    c0 = cpu_seconds(app.pid())
    app.scroll(W // 2, H // 2, SCROLL_STEPS)
    time.sleep(0.5)  # the last steps' frames
    return (cpu_seconds(app.pid()) - c0) * 1000.0 / SCROLL_STEPS  # ms of CPU per frame


def page_change(app):
    app.open("main")
    return app.tap(270, 180)  # the "Old Town Walk" tile, middle of the first row


def memory(app):
    app.open("main")
    return pss_mb(app.pid())


# label, unit, measure, runs per --runs (the quick, noisy ones are repeated more)
MEASURES = [
    ("cold start to fully drawn", "ms", lambda app: app.cold_start(), 3),
    ("page change, tap to fully drawn", "ms", page_change, 2),
    ("CPU at rest, start page", "ms/s", lambda app: rest_cpu(app, "main"), 1),
    ("CPU at rest, info page", "ms/s", lambda app: rest_cpu(app, "infoFinal:oldtown"), 1),
    ("CPU per frame, scrolling", "ms", scroll_cpu, 1),
    ("memory (PSS)", "MB", memory, 1),
]


def print_table(measured, peer, markdown):
    """Prints the medians of (label, unit, the guide's values, the peer's values) and their ratio, as Markdown or plain text."""
    rows = []
    for label, unit, guide, other in measured:
        g, c = statistics.median(guide), statistics.median(other)
        rows.append((label, unit, g, c, g / c if c else float("inf")))
    if markdown:
        print(f"| measure | guide | {peer} | guide / {peer} |")
        print("|---|---:|---:|---:|")
        for label, unit, g, c, r in rows:
            print(f"| {label} | {g:,.1f} {unit} | {c:,.1f} {unit} | {r:.2f}x |")
    else:
        width = max([len("measure")] + [len(r[0]) for r in rows]) + 1
        print(f"{'measure':{width}} {'guide':>14} {peer:>14} {'ratio':>8}")
        for label, unit, g, c, r in rows:
            print(f"{label:{width}} {g:>9.1f} {unit:<4} {c:>9.1f} {unit:<4} {r:>7.2f}x")


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--runs", type=int, default=3, help="runs of each measure for each program (default 3; cold starts 3 times as many, page changes twice)")
    ap.add_argument("--markdown", action="store_true", help="print the table as Markdown")
    ap.add_argument("--guide", help="the guide's program to measure (default: the one ./cicerone builds)")
    ap.add_argument("--only", help="comma-separated words; only measures whose name holds one of them")
    args = ap.parse_args()
    global GUIDE
    if args.guide:
        GUIDE = Path(args.guide).resolve()
    measures = [m for m in MEASURES if not args.only or any(w in m[0] for w in args.only.split(","))]

    if not args.guide:
        subprocess.run([str(ROOT / "cicerone"), "--help"], stdout=subprocess.DEVNULL, check=True)  # build outside the measurement
    site = Path(tempfile.mkdtemp(prefix="bench-site-"))
    subprocess.run([sys.executable, str(Path(__file__).with_name("make_pages.py")), str(site)], stdout=subprocess.DEVNULL, check=True)
    display = Display()
    results = {}
    try:
        for label, unit, measure, repeat in measures:
            for run in range(args.runs * repeat):
                # Interleaved, so a slow moment of the machine falls on both.
                for app_type in (Guide, Chromium):
                    with (app_type(display) if app_type is Guide else app_type(site)) as app:
                        value = measure(app)
                    results.setdefault((label, app.name), []).append(value)
                    print(f"  {label}: {app.name} {value:.2f} {unit}", file=sys.stderr)
    finally:
        display.close()
        shutil.rmtree(site, ignore_errors=True)

    print_table([(label, unit, results[(label, "guide")], results[(label, "chromium")]) for label, unit, _, _ in measures], "Chromium", args.markdown)
    print(f"medians of interleaved runs ({args.runs * 3} cold starts, {args.runs * 2} page changes, {args.runs} of the rest), {W}x{H}, {time.strftime('%Y-%m-%d')}")


if __name__ == "__main__":
    main()
