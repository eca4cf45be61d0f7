#!/usr/bin/env python3
"""Where the guide's CPU goes while it plays the 1080p30 film of peers.py, at 1280x800 under Xvfb:
user plus system time per thread of the guide (by thread name) and per child process, over 10 s of
playing, as ms per second. The guide is the one ./cicerone builds, or --guide PROGRAM.

    bench/chromium/film_threads.py [--guide PROGRAM] [--seconds N]
"""
import argparse
import os
import shutil
import subprocess
import sys
import tempfile
import time
from collections import defaultdict
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parent))
import peers  # noqa: E402
import run  # noqa: E402

TICK = os.sysconf("SC_CLK_TCK")


def times(pid):
    """CPU seconds per thread name of a process and per child process (name: seconds)."""
    out = defaultdict(float)
    for task in Path(f"/proc/{pid}/task").iterdir():
        try:
            name = (task / "comm").read_text().strip()
            fields = (task / "stat").read_text().rsplit(")", 1)[1].split()
            out[name] += (int(fields[11]) + int(fields[12])) / TICK
        except (FileNotFoundError, ProcessLookupError):
            pass
    for child in run.tree(pid)[1:]:
        try:
            name = Path(f"/proc/{child}/comm").read_text().strip()
            fields = Path(f"/proc/{child}/stat").read_text().rsplit(")", 1)[1].split()
            out["child " + name] += (int(fields[11]) + int(fields[12])) / TICK
        except (FileNotFoundError, ProcessLookupError):
            pass
    return out


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--guide", help="the guide's program (default: the one ./cicerone builds)")
    ap.add_argument("--seconds", type=float, default=10)
    args = ap.parse_args()
    if args.guide:
        run.GUIDE = Path(args.guide).resolve()
    else:
        subprocess.run([str(peers.ROOT / "cicerone"), "--help"], stdout=subprocess.DEVNULL, check=True)
    work = Path(tempfile.mkdtemp(prefix="bench-film-"))
    film = work / "film.mp4"
    peers.make_film(film)
    site = peers.Site(film)
    content = peers.guide_content(site, film, peers.ROOT / "src/Cicerone/resources")
    display = run.Display()
    g = peers.Guide(display, content)
    try:
        g.start()
        g.tap(135, 250)
        g.out.wait_for(r'page "video" fully drawn', 15)
        time.sleep(peers.SETTLE)
        a, t0 = times(g.pid()), time.monotonic()
        time.sleep(args.seconds)
        b, secs = times(g.pid()), time.monotonic() - t0
        rows = sorted(((b[k] - a.get(k, 0)) * 1000 / secs, k) for k in b)
        for ms, name in reversed(rows):
            if ms >= 1:
                print(f"{name:28s} {ms:7.0f} ms/s")
        print(f"{'all':28s} {sum(ms for ms, _ in rows):7.0f} ms/s")
        started = time.monotonic()
        g.close()
        for _, line in g.out.lines:
            if "frame loop:" in line:
                print(f"{line.split('frame loop:', 1)[1].strip()} (the guide ran about {started - t0 + peers.SETTLE + 4:.0f} s)")
    finally:
        g.close()
        display.close()
        site.close()
        shutil.rmtree(content, ignore_errors=True)
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
