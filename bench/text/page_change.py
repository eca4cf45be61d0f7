#!/usr/bin/env python3
"""Page change of the guide's window in several languages, for programs side by side: the tap's
release on the start page's first tile ("Old Town Walk") until the new page is fully drawn, as
bench/chromium/run.py measures it, without Chromium. Runs interleave programs and languages.

    bench/text/page_change.py [--runs N] [--lang en,ar,zh] [--guide PROGRAM]...

Without --guide it measures the program ./cicerone builds. Prints the median of each program and
language, and each language's ratio to the first one.
"""
import argparse
import statistics
import subprocess
import sys
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parents[1] / "chromium"))
import run  # noqa: E402  (the harness: virtual display, guide process, taps)


class LanguageGuide(run.Guide):
    def __init__(self, display, program, lang):
        super().__init__(display)
        self.program, self.lang = program, lang

    def start(self, page=None, frames=None):
        run.GUIDE = self.program
        saved = run.subprocess.Popen
        lang = self.lang

        def popen(args, **kw):
            return saved(list(args) + ["--lang", lang], **kw)
        run.subprocess.Popen = popen
        try:
            return super().start(page, frames)
        finally:
            run.subprocess.Popen = saved


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--runs", type=int, default=6)
    ap.add_argument("--lang", default="en,ar,zh")
    ap.add_argument("--guide", action="append", help="a program to measure (repeatable)")
    args = ap.parse_args()
    programs = [Path(g).resolve() for g in args.guide] if args.guide else [run.GUIDE]
    if not args.guide:
        subprocess.run([str(run.ROOT / "cicerone"), "--help"], stdout=subprocess.DEVNULL, check=True)
    langs = args.lang.split(",")
    display = run.Display()
    results = {}
    try:
        for i in range(args.runs):
            for program in programs:
                for lang in langs:
                    with LanguageGuide(display, program, lang) as app:
                        value = run.page_change(app)
                    results.setdefault((program, lang), []).append(value)
                    print(f"  {program} {lang}: {value:.1f} ms", file=sys.stderr)
    finally:
        display.close()
    for program in programs:
        base = statistics.median(results[(program, langs[0])])
        for lang in langs:
            m = statistics.median(results[(program, lang)])
            print(f"{str(program):60} {lang:4} {m:7.1f} ms  {m / base:5.2f}x")


if __name__ == "__main__":
    main()
