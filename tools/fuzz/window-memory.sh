#!/usr/bin/env bash
# Peak resident memory of the guide after N page changes on the sample guide, in the window (under
# a virtual X server when there is no display) and headless: runs a generated flow that goes
# main -> Sights -> a sight -> back... N times, under /usr/bin/time. Usage: window-memory.sh [N ...]
# (default 10 100).
set -euo pipefail
ROOT="$(cd "$(dirname "$(readlink -f "${BASH_SOURCE[0]}")")/../.." && pwd)"
work="$(mktemp -d "${TMPDIR:-/tmp}/cicerone-memory.XXXXXX")"
trap 'rm -rf "$work"' EXIT
"$ROOT/cicerone" --help >/dev/null   # build first
[ $# -gt 0 ] || set -- 10 100
for n in "$@"; do
    flow="$work/nav-$n.yaml"
    printf 'content: %s\nlanguage: en\nsize: 540x960\n---\n' "$ROOT/src/Cicerone/resources" > "$flow"
    done=0
    while [ "$done" -lt "$n" ]; do
        printf -- '- tapOn: "Sights"\n- tapOn: "Cathedral of St. Lucian"\n- back\n- tapOn: "Town Museum"\n- back\n- back\n' >> "$flow"
        done=$((done + 6))
    done
    for mode in window headless; do
        run=(/usr/bin/time -o "$work/kb" -f '%M' "$ROOT/cicerone" flow "$flow")
        if [ "$mode" = window ]; then
            run+=(--window)
            [ -n "${DISPLAY:-}" ] || run=(xvfb-run -a "${run[@]}")
        fi
        start=$(date +%s.%N)
        CICERONE_SOUND=off "${run[@]}" >/dev/null 2>"$work/err" || { echo "the $mode flow failed:" >&2; tail -5 "$work/err" >&2; exit 1; }
        end=$(date +%s.%N)
        printf '%s navigations, %s: peak %s MB (%.0f s)\n' "$done" "$mode" "$(( $(tail -1 "$work/kb") / 1024 ))" "$(echo "$end - $start" | bc)"
    done
done
