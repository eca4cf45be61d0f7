#!/usr/bin/env bash
# Runs the test projects as several test hosts side by side (called by test.sh, inside its display):
# the slowest test classes and namespaces each in a host of their own, everything else in one host
# per project. Each host is a process of its own, with its own statics (the running scene graph,
# the log, the clock), so they cannot disturb one another. Usage:
# tests/shards.sh RESULTS [dotnet test arguments...]; with a --filter among the arguments
# everything runs in one host per project, as the filter says.
set -uo pipefail
cd "$(dirname "$(readlink -f "${BASH_SOURCE[0]}")")/.."
results="$1"; shift
common=(--no-build --nologo --logger trx --blame-hang-timeout 15m)
for arg in "$@"; do
    case "$arg" in
        --filter|--filter=*) exec dotnet test Cicerone.slnx "${common[@]}" --results-directory "$results/all" "$@" ;;
    esac
done

# PROJECT NAME-PREFIX: the tests whose full name starts with the prefix run in a host of their own.
# A prefix inside another one takes its tests out of the wider one's host. The split follows the
# measured durations (docs/benchmarks.md, "Test suite"): no host should take much longer than the rest.
apart=(
    "tests/Cicerone.Tests Cicerone.Tests.Robustness.MutatedGuideTests"
    "tests/Cicerone.Tests Cicerone.Tests.Robustness."
    "tests/Cicerone.Tests Cicerone.Tests.Tools.SampleFlowTests"
    "tests/Cicerone.Tests Cicerone.Tests.Tools."
    "tests/Cicerone.Desktop.Tests Cicerone.Desktop.Tests.WebViewWindowTests"
)

rest=""
pids=()
n=0
for entry in "${apart[@]}"; do
    project=${entry%% *}; prefix=${entry#* }
    filter="FullyQualifiedName~$prefix"
    for other in "${apart[@]}"; do
        inner=${other#* }
        [ "$inner" != "$prefix" ] && [[ "$inner" == "$prefix"* ]] && filter="$filter&FullyQualifiedName!~$inner"
    done
    rest="${rest:+$rest&}FullyQualifiedName!~$prefix"
    n=$((n + 1))
    dotnet test "$project/$(basename "$project").csproj" "${common[@]}" --results-directory "$results/apart-$n" --filter "$filter" "$@" &
    pids+=($!)
done
dotnet test Cicerone.slnx "${common[@]}" --results-directory "$results/rest" --filter "$rest" "$@" &
pids+=($!)
rc=0
for pid in "${pids[@]}"; do wait "$pid" || rc=1; done
exit "$rc"
