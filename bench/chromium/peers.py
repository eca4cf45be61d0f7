#!/usr/bin/env python3
"""The guide against what a museum would build instead, page type by page type: the same content in
headless Chromium, side by side under one virtual X server, at 1280x800, with the same synthetic
input (the same pointer paths at the same pace; the guide's through the X server, Chromium's
through its DevTools protocol).

    bench/chromium/peers.py [--runs N] [--markdown] [--only web,film,map,3d] [--guide PROGRAM [--resources DIR]]

- web view: a still page served from 127.0.0.1, shown by the guide's web view (tapped from the
  "Visitor Information" page) and by plain Chromium. CPU per second at rest, the wait from the tap
  to the page shown (plain Chromium: from its launch to the load event), memory (PSS).
- film: a 1080p30 H.264 film made with ffmpeg, played by the guide's film page and by a <video>
  element filling the page. CPU per second while it plays; frames dropped (the guide's log,
  Chromium's getVideoPlaybackQuality).
- map: the guide's town map (its street pack, offline) and Leaflet 1.9.4 on the same tiles, served
  from the same pack, with markers and labels; a drag back and forth after one that warms both up.
  CPU per screen update.
- 3D: the cathedral model, in the guide's model page and in three.js 0.187 (GLTFLoader, OrbitControls,
  drawn on change); a drag after one that warms both up. CPU per drawn frame.

CPU is user plus system time summed over each program's process tree (the guide with its Chromium
and ffmpeg children); memory the sum of PSS. Runs alternate between the two programs; the table gives
medians and the ratio guide / peer. npm packages are installed into a cache folder by this script
(npm must be on PATH); pages, tiles and the film are made in a temporary folder and removed at the end.
"""
import argparse
import ctypes
import functools
from collections import defaultdict
import http.server
import json
import os
import re
import shutil
import signal
import sqlite3
import subprocess
import sys
import tempfile
import threading
import time
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent))
import run  # noqa: E402  (the harness's processes, display and DevTools client)
from run import Lines, cpu_seconds, pss_mb, now_ms  # noqa: E402

ROOT = Path(__file__).resolve().parents[2]
W, H = 1280, 800
SETTLE, REST, PLAY = 3.0, 10.0, 10.0
PACKAGES = ["leaflet@1.9.4", "three@0.187.0"]
CACHE = Path(os.environ.get("XDG_CACHE_HOME", Path.home() / ".cache")) / "cicerone-bench" / "npm"
CENTER, ZOOM = (44.6227, 19.9063), 15.6   # the map page's view (its 512-pixel tiles at 14.6)


def npm_packages():
    """The peers' libraries, installed once into the cache folder by npm."""
    if not all((CACHE / "node_modules" / p.split("@")[0] / "package.json").exists() for p in PACKAGES):
        CACHE.mkdir(parents=True, exist_ok=True)
        subprocess.run(["npm", "install", "--no-audit", "--no-fund", "--prefix", str(CACHE), *PACKAGES], check=True,
                       stdout=subprocess.DEVNULL)
    return CACHE / "node_modules"


# ---- what both programs show ---------------------------------------------------------------------

STILL = ("<!doctype html><html><head><meta charset=utf-8><title>Visitor information</title></head>"
         "<body style='font-family:sans-serif;margin:2em;max-width:60em'><h1>Visitor information</h1>"
         + "<p>The tourist office on the Old Market Square has maps, guided walks, bicycle hire and tickets. " * 60
         + "</p></body></html>")

FILM = f"""<!doctype html><html><body style="margin:0;background:#000;overflow:hidden">
<video id=v src="film.mp4" autoplay muted playsinline style="width:{W}px;height:{H}px;object-fit:contain"></video>
</body></html>"""

MAP = """<!doctype html><html><head><meta charset=utf-8><link rel=stylesheet href="node_modules/leaflet/dist/leaflet.css">
<style>html,body,#m{margin:0;width:100%;height:100%}</style></head><body><div id=m></div>
<script src="node_modules/leaflet/dist/leaflet.js"></script><script>
const map = L.map('m', {zoomSnap: 0, zoomControl: true}).setView([%LAT%, %LON%], %ZOOM%);
L.tileLayer('tiles/{z}/{x}/{y}.png', {maxZoom: 18, attribution: 'Map of Varenta'}).addTo(map);
const names = ['Orlovac Fortress', 'Old Cellars', 'Old Bridge', 'Cathedral of St. Lucian', 'Town Museum', 'Mount Vida Cable Car', 'Sirin Harbour', 'Station'];
names.forEach((n, i) => L.marker([%LAT% + 0.004 * Math.sin(i * 0.8), %LON% + 0.008 * Math.cos(i * 0.8)]).addTo(map)
  .bindTooltip(n, {permanent: true, direction: 'right'}));
window.updates = 0; let moved = false;
map.on('move', () => moved = true);
(function tick() { if (moved) { window.updates++; moved = false; } requestAnimationFrame(tick); })();
window.ready = true;
</script></body></html>"""

MODEL = """<!doctype html><html><head><style>body{margin:0;overflow:hidden;background:#e6ecef}</style>
<script type=importmap>{"imports": {"three": "./node_modules/three/build/three.module.js",
  "three/addons/": "./node_modules/three/examples/jsm/"}}</script></head><body><script type=module>
import * as THREE from 'three';
import {GLTFLoader} from 'three/addons/loaders/GLTFLoader.js';
import {OrbitControls} from 'three/addons/controls/OrbitControls.js';
const renderer = new THREE.WebGLRenderer({antialias: false});
renderer.setSize(innerWidth, innerHeight);
document.body.appendChild(renderer.domElement);
const scene = new THREE.Scene();
scene.background = new THREE.Color(0xe6ecef);
const camera = new THREE.PerspectiveCamera(30, innerWidth / innerHeight, 5, 3000);
camera.position.set(0, 0, 300);
scene.add(new THREE.HemisphereLight(0xffffff, 0x666666, 1.2));
const sun = new THREE.DirectionalLight(0xfff6ea, 1.0); sun.position.set(-1, 2, 3); scene.add(sun);
const controls = new OrbitControls(camera, renderer.domElement);
window.renders = 0;
function draw() { renderer.render(scene, camera); window.renders++; }
controls.addEventListener('change', draw);
new GLTFLoader().load('model.glb', g => {
  const box = new THREE.Box3().setFromObject(g.scene), size = box.getSize(new THREE.Vector3()).length();
  g.scene.position.sub(box.getCenter(new THREE.Vector3()));
  g.scene.scale.multiplyScalar(160 / size);
  scene.add(g.scene); draw(); window.ready = true;
});
</script></body></html>"""


class Site:
    """The peers' pages, the libraries, the film, the model and the map's tiles (from the guide's own
    street pack) on one local HTTP server."""

    def __init__(self, film):
        self.dir = Path(tempfile.mkdtemp(prefix="bench-peers-"))
        (self.dir / "node_modules").symlink_to(npm_packages())
        (self.dir / "still.html").write_text(STILL)
        (self.dir / "film.html").write_text(FILM)
        (self.dir / "map.html").write_text(MAP.replace("%LAT%", str(CENTER[0])).replace("%LON%", str(CENTER[1])).replace("%ZOOM%", str(ZOOM)))
        (self.dir / "model.html").write_text(MODEL)
        (self.dir / "film.mp4").symlink_to(film)
        (self.dir / "model.glb").symlink_to(ROOT / "src/Cicerone/resources/models/cathedral.glb")
        pack = str(ROOT / "src/Cicerone/resources/maps/varenta-streets.mbtiles")
        directory = str(self.dir)

        class Handler(http.server.SimpleHTTPRequestHandler):
            def __init__(self, *a, **k):
                super().__init__(*a, directory=directory, **k)

            def log_message(self, *a):
                pass

            def do_GET(self):
                m = re.match(r"/tiles/(\d+)/(\d+)/(\d+)\.png$", self.path)
                if not m:
                    return super().do_GET()
                z, x, y = map(int, m.groups())
                with sqlite3.connect(f"file:{pack}?mode=ro", uri=True) as db:
                    row = db.execute("select tile_data from tiles where zoom_level=? and tile_column=? and tile_row=?",
                                     (z, x, (1 << z) - 1 - y)).fetchone()
                if not row:
                    self.send_error(404)
                    return
                self.send_response(200)
                self.send_header("Content-Type", "image/png")
                self.send_header("Content-Length", str(len(row[0])))
                self.end_headers()
                self.wfile.write(row[0])

        self.server = http.server.ThreadingHTTPServer(("127.0.0.1", 0), Handler)
        threading.Thread(target=self.server.serve_forever, daemon=True).start()
        self.url = f"http://127.0.0.1:{self.server.server_address[1]}/"

    def close(self):
        self.server.shutdown()
        shutil.rmtree(self.dir, ignore_errors=True)


def make_film(path):
    subprocess.run(["ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=1920x1080:rate=30",
                    "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000", "-t", "40", "-c:v", "libx264",
                    "-preset", "veryfast", "-b:v", "5M", "-g", "60", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest",
                    str(path)], check=True)


def guide_content(site, film, resources):
    """The sample content with the film in place of the town film, the first start-page tile opening
    it, and the visitor page's web link pointing at the still page."""
    content = Path(tempfile.mkdtemp(prefix="bench-content-"))
    shutil.copytree(resources, content, dirs_exist_ok=True)
    shutil.copy(film, content / "video/varenta.mp4")
    for lang in ("en", "de", "rs"):
        main = content / "data" / lang / "main.xml"
        main.write_text(re.sub(r"(<tile>\s*<icon>[^<]*</icon>\s*<text>[^<]*</text>\s*)<action>list</action>\s*<data>sights</data>",
                               r"\1<action>video</action><data>video/varenta</data>", main.read_text(), count=1))
        visit = content / "data" / lang / "visit.xml"
        visit.write_text(visit.read_text().replace("https://www.openstreetmap.org/", site.url + "still.html"))
    return content


# ---- the two programs ----------------------------------------------------------------------------

class Guide(run.Launched):
    name = "guide"

    def __init__(self, display, content):
        self.display, self.content = display, content

    def start(self, *args):
        self.tmp = tempfile.mkdtemp(prefix="bench-guide-")
        env = dict(os.environ, DISPLAY=self.display.name, CICERONE_SOUND="off")
        self.proc = subprocess.Popen([str(run.GUIDE), "--content", str(self.content), "--size", f"{W}x{H}", "--log", os.path.join(self.tmp, "log"),
                                      "--prefs", os.path.join(self.tmp, "prefs.json"), "--offline", *args],
                                     env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, start_new_session=True)
        self.out = Lines(self.proc.stderr)
        self.out.wait_for(r"first frame after")
        time.sleep(0.5)
        run.W = W
        self.origin = self.display.window_origin("Varenta")
        time.sleep(SETTLE - 0.5)

    def tap(self, x, y):
        ox, oy = self.origin
        return self.display.click(ox + x, oy + y)

    def drag(self, path):
        ox, oy = self.origin
        self.display.move(ox + path[0][0], oy + path[0][1])
        time.sleep(0.05)
        self.display.button(1, True)
        start = time.time()
        for i, (x, y) in enumerate(path[1:]):
            self.display.move(ox + x, oy + y)
            time.sleep(max(0, start + (i + 1) / 60.0 - time.time()))
        self.display.button(1, False)

    def back(self):
        """The Escape key (the guide's back key), through the X server as a keyboard would."""
        d = self.display
        d.x11.XKeysymToKeycode.restype = ctypes.c_ubyte
        d.x11.XKeysymToKeycode.argtypes = [ctypes.c_void_p, ctypes.c_ulong]
        d.xtst.XTestFakeKeyEvent.argtypes = [ctypes.c_void_p, ctypes.c_uint, ctypes.c_int, ctypes.c_ulong]
        code = d.x11.XKeysymToKeycode(d.dpy, 0xFF1B)
        for down in (1, 0):
            d.xtst.XTestFakeKeyEvent(d.dpy, code, down, 0)
            d.x11.XFlush(d.dpy)
            time.sleep(0.03)

    def presented(self):
        """Quits and returns the frames the loop presented over the whole run."""
        os.kill(self.proc.pid, signal.SIGTERM)
        _, m, _ = self.out.wait_for(r"frame loop: \d+ frames run, (\d+) presented", 15)
        return int(m.group(1))


class Peer(run.Launched):
    name = "chromium"

    def start(self, url, ready="document.readyState === 'complete'"):
        self.tmp = tempfile.mkdtemp(prefix="bench-peer-")
        launched = now_ms()
        self.proc = subprocess.Popen(
            [run.CHROMIUM, "--headless=new", "--no-sandbox", "--no-first-run", "--hide-scrollbars", "--mute-audio",
             "--enable-unsafe-swiftshader", "--autoplay-policy=no-user-gesture-required", f"--user-data-dir={self.tmp}",
             "--remote-debugging-port=0", f"--window-size={W},{H}", url],
            stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, start_new_session=True)
        _, m, _ = Lines(self.proc.stderr).wait_for(r"DevTools listening on (ws://\S+)")
        self.cdp = run.DevTools(m.group(1))
        target = next(t for t in self.cdp.send("Target.getTargets")["targetInfos"] if t["type"] == "page")
        self.session = self.cdp.send("Target.attachToTarget", targetId=target["targetId"], flatten=True)["sessionId"]
        deadline = time.time() + 30
        while time.time() < deadline:
            try:
                if self.evaluate(f"location.href.startsWith('http') && ({ready})"):
                    return self.evaluate("performance.timeOrigin + performance.getEntriesByType('navigation')[0].loadEventEnd") - launched
            except RuntimeError:
                pass
            time.sleep(0.02)
        raise TimeoutError(f"Chromium did not get ready on {url}")

    def evaluate(self, expression):
        r = self.cdp.send("Runtime.evaluate", self.session, expression=expression, awaitPromise=True, returnByValue=True)
        return r["result"].get("value")

    def drag(self, path):
        mouse = functools.partial(self.cdp.send, "Input.dispatchMouseEvent", self.session)
        mouse(type="mouseMoved", x=path[0][0], y=path[0][1])
        mouse(type="mousePressed", x=path[0][0], y=path[0][1], button="left", buttons=1, clickCount=1)
        start = time.time()
        for i, (x, y) in enumerate(path[1:]):
            mouse(type="mouseMoved", x=x, y=y, button="left", buttons=1)
            time.sleep(max(0, start + (i + 1) / 60.0 - time.time()))
        mouse(type="mouseReleased", x=path[-1][0], y=path[-1][1], button="left", buttons=0, clickCount=1)


def cpu_over(app, seconds, action=None):
    c0, t0 = cpu_seconds(app.pid()), time.time()
    if action:
        action()
    else:
        time.sleep(seconds)
    return (cpu_seconds(app.pid()) - c0) * 1000.0, time.time() - t0


def pan_path():
    """The same pointer path for both: from the middle 400 pixels left and back, then 200 up and back, 2 s at 60 steps a second."""
    path = [(W // 2, H // 2)]
    for i in range(1, 61):
        path.append((W // 2 - 400 * (i if i <= 30 else 60 - i) / 30, H // 2))
    for i in range(1, 61):
        path.append((W // 2, H // 2 - 200 * (i if i <= 30 else 60 - i) / 30))
    return path


# ---- the measures --------------------------------------------------------------------------------

def web_guide(display, site, content, results):
    g = Guide(display, content)
    try:
        g.start("--page", "infoAlt:visit")
        try:
            g.out.wait_for(r"web view: .* ready after", 20)  # started ahead, while the visitor reads
        except TimeoutError:
            pass  # a guide that starts the browser on the tap
        tapped = g.tap(W * 7 // 8, H - 40)                   # the footer's "Online map"
        try:
            t, _, _ = g.out.wait_for(r'web view: ".*" shown \d+ ms', 20)
            results["web: tap to page shown (peer: launch to load)", "ms"].append(t - tapped)
        except TimeoutError:
            time.sleep(SETTLE)  # a guide that does not say when the page shows
        time.sleep(SETTLE)
        cpu, secs = cpu_over(g, REST)
        results["web: CPU at rest, still page", "ms/s"].append(cpu / secs)
        results["web: memory (PSS)", "MB"].append(pss_mb(g.pid()))
    finally:
        g.close()


def web_peer(site, results):
    p = Peer()
    try:
        results["web: tap to page shown (peer: launch to load)", "ms"].append(p.start(site.url + "still.html"))
        time.sleep(SETTLE)
        cpu, secs = cpu_over(p, REST)
        results["web: CPU at rest, still page", "ms/s"].append(cpu / secs)
        results["web: memory (PSS)", "MB"].append(pss_mb(p.pid()))
    finally:
        p.close()


def film_guide(display, site, content, results):
    g = Guide(display, content)
    try:
        g.start()
        g.tap(135, 250)  # the first tile, turned into the film
        g.out.wait_for(r'page "video" fully drawn', 15)
        time.sleep(SETTLE)
        cpu, secs = cpu_over(g, PLAY)
        results["film: CPU while playing 1080p30", "ms/s"].append(cpu / secs)
        results["film: memory (PSS)", "MB"].append(pss_mb(g.pid()))
        g.back()  # leaving the page ends the film, which logs its frames
        try:
            _, m, _ = g.out.wait_for(r"Video .*: played \d+ s, (\d+) frames shown, (\d+) dropped, (\d+) late", 10)
            print(f"    guide film: {m.group(2)} of {int(m.group(1)) + int(m.group(2))} frames dropped, {m.group(3)} late", file=sys.stderr)
        except TimeoutError:
            pass  # a guide that does not count them
    finally:
        g.close()


def film_peer(site, results):
    p = Peer()
    try:
        p.start(site.url + "film.html", "document.getElementById('v').currentTime > 0.2")
        time.sleep(SETTLE)
        cpu, secs = cpu_over(p, PLAY)
        results["film: CPU while playing 1080p30", "ms/s"].append(cpu / secs)
        results["film: memory (PSS)", "MB"].append(pss_mb(p.pid()))
        q = p.evaluate("(q => [q.droppedVideoFrames, q.totalVideoFrames])(document.getElementById('v').getVideoPlaybackQuality())")
        print(f"    chromium film: {q[0]} of {q[1]} frames dropped", file=sys.stderr)
    finally:
        p.close()


def warm_up(app):
    """A first drag, not measured: both programs compile their hot code on first use (the guide's
    .NET tiers it up, Chromium's V8 optimises), as a visitor's first gesture pays once."""
    app.drag(pan_path())
    time.sleep(1.5)


def drag_guide(display, content, results, label, page):
    """CPU per screen update over a drag: the frames presented with the drag, less those of the same run without it."""
    counts = []
    for with_drag in (False, True):
        g = Guide(display, content)
        try:
            g.start("--page", page)
            warm_up(g)
            cpu, _ = cpu_over(g, 0, (lambda: g.drag(pan_path())) if with_drag else (lambda: time.sleep(2.0)))
            time.sleep(0.3)
            counts.append((cpu, g.presented()))
        finally:
            g.close()
    (cpu0, n0), (cpu1, n1) = counts
    updates = max(1, n1 - n0)
    results[label, "ms"].append(cpu1 / updates)
    print(f"    guide {label}: {updates} screen updates, {cpu1:.0f} ms of CPU (at rest the same time: {cpu0:.0f} ms)", file=sys.stderr)


def drag_peer(site, results, label, page, counter):
    p = Peer()
    try:
        p.start(site.url + page, "window.ready === true")
        time.sleep(SETTLE)
        warm_up(p)
        before = p.evaluate(counter)
        cpu, _ = cpu_over(p, 0, lambda: p.drag(pan_path()))
        time.sleep(0.3)
        updates = max(1, p.evaluate(counter) - before)
        results[label, "ms"].append(cpu / updates)
        print(f"    chromium {label}: {updates} screen updates, {cpu:.0f} ms of CPU", file=sys.stderr)
    finally:
        p.close()


SCENES = {
    "web": (lambda d, s, c, r: web_guide(d, s, c, r), lambda s, r: web_peer(s, r)),
    "film": (lambda d, s, c, r: film_guide(d, s, c, r), lambda s, r: film_peer(s, r)),
    "map": (lambda d, s, c, r: drag_guide(d, c, r, "map: CPU per screen update, panning", "map:map"),
            lambda s, r: drag_peer(s, r, "map: CPU per screen update, panning", "map.html", "window.updates")),
    "3d": (lambda d, s, c, r: drag_guide(d, c, r, "3D: CPU per drawn frame, dragging", "model:cathedralModel"),
           lambda s, r: drag_peer(s, r, "3D: CPU per drawn frame, dragging", "model.html", "window.renders")),
}


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--runs", type=int, default=5, help="interleaved runs of each measure for each program (default 5)")
    ap.add_argument("--markdown", action="store_true", help="print the table as Markdown")
    ap.add_argument("--only", default="web,film,map,3d", help="comma-separated page types (default: web,film,map,3d)")
    ap.add_argument("--guide", help="the guide's program to measure (default: the one ./cicerone builds)")
    ap.add_argument("--resources", help="the sample content that program comes with (default: this checkout's)")
    args = ap.parse_args()
    # Stopped from outside, it still ends what it started (the programs, the display, the files).
    signal.signal(signal.SIGTERM, lambda *_: sys.exit(1))
    if args.guide:
        run.GUIDE = Path(args.guide).resolve()
    else:
        subprocess.run([str(ROOT / "cicerone"), "--help"], stdout=subprocess.DEVNULL, check=True)
    scenes = [s.strip() for s in args.only.split(",") if s.strip()]
    unknown = [s for s in scenes if s not in SCENES]
    if unknown:
        ap.error(f"unknown page types: {', '.join(unknown)}")

    work = Path(tempfile.mkdtemp(prefix="bench-film-"))
    film = work / "film.mp4"
    make_film(film)
    site = Site(film)
    content = guide_content(site, film, Path(args.resources or ROOT / "src/Cicerone/resources"))
    display = run.Display()
    results = {"guide": {}, "chromium": {}}
    try:
        for n in range(args.runs):
            for scene in scenes:
                guide_side, peer_side = SCENES[scene]
                for side in ("guide", "chromium") if n % 2 == 0 else ("chromium", "guide"):
                    into = defaultdict(list)
                    if side == "guide":
                        guide_side(display, site, content, into)
                    else:
                        peer_side(site, into)
                    for key, values in into.items():
                        results[side].setdefault(key, []).extend(values)
                        print(f"  {key[0]}: {side} {values[-1]:.1f} {key[1]}", file=sys.stderr)
    finally:
        display.close()
        site.close()
        shutil.rmtree(content, ignore_errors=True)
        shutil.rmtree(work, ignore_errors=True)

    run.print_table([(key[0], key[1], values, results["chromium"][key]) for key, values in results["guide"].items() if key in results["chromium"]],
                    "peer", args.markdown)
    print(f"medians of {args.runs} interleaved runs, {W}x{H}, {time.strftime('%Y-%m-%d')}")


if __name__ == "__main__":
    main()
