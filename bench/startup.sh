#!/usr/bin/env bash
# Cold start of the window: runs the guide for one frame RUNS times (default 10) and reports the
# "first frame after N ms" figures the program logs (from launch to the first frame shown).
# Extra arguments go to the program (e.g. --content DIR, --size WxH). Without DISPLAY one virtual
# X server serves all runs, so its own start is not counted.
set -euo pipefail
ROOT="$(cd "$(dirname "$(readlink -f "${BASH_SOURCE[0]}")")/.." && pwd)"
RUNS="${RUNS:-10}"
"$ROOT/cicerone" --help >/dev/null   # build first, outside the measurement

xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
    # The server picks a free display and writes its number once it accepts clients.
    ready="$(mktemp)"
    Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$ready" >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 100); do [ -s "$ready" ] && break; sleep 0.05; done
    export DISPLAY=":$(tr -d '\n' < "$ready")"
    rm -f "$ready"
fi
# The runs log into a folder of their own, removed at the end.
logs="$(mktemp -d "${TMPDIR:-/tmp}/cicerone-startup.XXXXXX")"
trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid"; rm -rf "$logs"' EXIT

figures=()
for _ in $(seq "$RUNS"); do
    out="$(CICERONE_SOUND="${CICERONE_SOUND:-off}" "$ROOT/cicerone" --frames 1 --log "$logs/startup.log" "$@" 2>&1 || true)"
    line="$(echo "$out" | grep -o 'first frame after [0-9]* ms.*' || true)"
    [ -n "$line" ] || { echo "a run showed no first frame:" >&2; echo "$out" >&2; exit 1; }
    echo "$line"
    figures+=("$(echo "$line" | grep -o '[0-9]*' | head -1)")
done
sorted=($(printf '%s\n' "${figures[@]}" | sort -n))
echo "first frame: min ${sorted[0]} ms, median ${sorted[$(( ${#sorted[@]} / 2 ))]} ms, max ${sorted[-1]} ms over ${#sorted[@]} runs"
