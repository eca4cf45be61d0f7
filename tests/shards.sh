#!/usr/bin/env bash
# Runs the test projects as several test hosts side by side (called by test.sh, inside its display):
# the guide's slowest test namespaces each in a host of their own, everything else in one. Each host
# is a process of its own, with its own statics (the running scene graph, the log, the clock), so
# they cannot disturb one another. Usage: tests/shards.sh RESULTS [dotnet test arguments...];
# with a --filter among the arguments everything runs in one host, as the filter says.
set -uo pipefail
cd "$(dirname "$(readlink -f "${BASH_SOURCE[0]}")")/.."
results="$1"; shift
common=(--no-build --nologo --logger trx --blame-hang-timeout 15m)
for arg in "$@"; do
    case "$arg" in
        --filter|--filter=*) exec dotnet test Cicerone.slnx "${common[@]}" --results-directory "$results/all" "$@" ;;
    esac
done

apart=("Cicerone.Tests.Robustness." "Cicerone.Tests.Tools.")
rest=""
for ns in "${apart[@]}"; do rest="${rest:+$rest&}FullyQualifiedName!~$ns"; done

pids=()
dotnet test Cicerone.slnx "${common[@]}" --results-directory "$results/rest" --filter "$rest" "$@" &
pids+=($!)
n=0
for ns in "${apart[@]}"; do
    n=$((n + 1))
    dotnet test tests/Cicerone.Tests/Cicerone.Tests.csproj "${common[@]}" --results-directory "$results/apart-$n" --filter "FullyQualifiedName~$ns" "$@" &
    pids+=($!)
done
rc=0
for pid in "${pids[@]}"; do wait "$pid" || rc=1; done
exit "$rc"
