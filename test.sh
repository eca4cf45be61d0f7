#!/usr/bin/env bash
# Builds and runs every test project. First it makes sure the system packages of setup/packages.txt
# are there: as root with apt it installs what is missing, otherwise it names the command to type
# and stops before building. Window tests need a display: without DISPLAY the run goes under a
# virtual X server (xvfb-run). Ends with one line "N passed, N failed[, N skipped]" counted
# from the test result files, and exits non-zero when anything failed.
set -uo pipefail

ROOT="$(cd "$(dirname "$(readlink -f "${BASH_SOURCE[0]}")")" && pwd)"
cd "$ROOT"
# shellcheck source=setup/system.sh
source "$ROOT/setup/system.sh"
if ! command -v dotnet >/dev/null 2>&1; then
    echo "test.sh: the .NET 10 SDK (dotnet) is not installed: https://dotnet.microsoft.com/download" >&2
    exit 1
fi
sys_ensure test.sh run page test || exit 1

RESULTS="$(mktemp -d "${TMPDIR:-/tmp}/cicerone-tests.XXXXXX")"
trap 'rm -rf "$RESULTS"' EXIT

if ! dotnet build Cicerone.slnx -nologo -v quiet -clp:NoSummary; then
    echo "The build failed; no tests ran."
    echo "0 passed, 1 failed"
    exit 1
fi

# Without a sound card (CI, servers) the run gets ALSA's null device, which takes sound and
# discards it, so the tests of the sound-device back end run instead of skipping.
if [ -z "${ALSA_CONFIG_PATH:-}" ] && [ -f /usr/share/alsa/alsa.conf ] && ! grep -qs '^ *[0-9]' /proc/asound/cards; then
    printf '</usr/share/alsa/alsa.conf>\npcm.!default {\n    type null\n}\n' > "$RESULTS/alsa-null.conf"
    export ALSA_CONFIG_PATH="$RESULTS/alsa-null.conf"
fi

# Everything the run starts carries this mark in its environment, so what outlives it is found below.
RUN_MARK="$$-$(date +%s%N)"
# A test host that hangs is ended (and reported) instead of holding the run until CI gives up.
# The slowest namespaces run in test hosts of their own beside the rest (tests/shards.sh).
run=(env CICERONE_TEST_RUN="$RUN_MARK" "$ROOT/tests/shards.sh" "$RESULTS" "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
    if ! command -v xvfb-run >/dev/null 2>&1; then
        echo "test.sh: no display and no xvfb-run; install xvfb (see setup/packages.txt)" >&2
        exit 1
    fi
    run=(env CICERONE_TEST_RUN="$RUN_MARK" xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}")
fi
"${run[@]}"
rc=$?

# No process the tests started (decoders, browsers, guides) may outlive them. Those still ending
# get a few seconds; what is left is named, ended, and counted as a failure.
marked_processes() {
    local dir pid
    for dir in /proc/[0-9]*; do
        pid=${dir#/proc/}
        [ "$pid" = "$$" ] && continue
        grep -qszxF "CICERONE_TEST_RUN=$RUN_MARK" "$dir/environ" || continue
        [ -n "$(tr -d '\0' < "$dir/cmdline" 2>/dev/null)" ] && echo "$pid"
    done
}
survivors=""
if [ -d /proc/self ]; then
    for _ in $(seq 1 100); do
        survivors="$(marked_processes)"
        [ -z "$survivors" ] && break
        sleep 0.2
    done
fi

passed=0 failed=0 skipped=0 files=0
shopt -s nullglob
for trx in "$RESULTS"/*.trx "$RESULTS"/*/*.trx; do
    files=$((files + 1))
    while read -r outcome; do
        case "$outcome" in
            Passed) passed=$((passed + 1)) ;;
            Failed|Error|Timeout|Aborted) failed=$((failed + 1)) ;;
            *) skipped=$((skipped + 1)) ;;
        esac
    done < <(grep -o '<UnitTestResult [^>]*' "$trx" | grep -o ' outcome="[A-Za-z]*"' | cut -d'"' -f2)
done

if [ "$rc" -ne 0 ] && [ "$failed" -eq 0 ]; then
    # A test host that crashed leaves no failed result behind; count the broken run itself.
    echo "The test run ended abnormally (exit code $rc, $files result files)."
    failed=1
fi

if [ -n "$survivors" ]; then
    echo "Processes started by the tests were still running after them:"
    for pid in $survivors; do
        echo "  $pid $(tr '\0' ' ' < "/proc/$pid/cmdline" 2>/dev/null | cut -c1-200)"
        kill -KILL "$pid" 2>/dev/null
    done
    failed=$((failed + 1))
fi

line="$passed passed, $failed failed"
[ "$skipped" -gt 0 ] && line="$line, $skipped skipped"
echo "$line"
[ "$failed" -eq 0 ] && [ "$rc" -eq 0 ]
