#!/usr/bin/env bash
# 3D model benchmarks: generates textured GLB files of 10k, 100k and 1M triangles with the model
# generator and measures reading, the first frame that shows each, and a frame while orbiting.
# Runs in a virtual X server when there is no display. Figures: docs/benchmarks.md.
set -euo pipefail
cd "$(dirname "$0")/.."
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
for n in 10000 100000 1000000; do
    dotnet run -c Release --project tools/ModelGen -- --bench "$n" "$dir/bench-$n.glb" >/dev/null
done
dotnet build -c Release bench/Cicerone.ModelBench -v q -nologo >/dev/null
run=(dotnet bench/Cicerone.ModelBench/bin/Release/net10.0/Cicerone.ModelBench.dll "$dir"/bench-10000.glb "$dir"/bench-100000.glb "$dir"/bench-1000000.glb)
if [ -z "${DISPLAY:-}" ]; then xvfb-run -a "${run[@]}"; else "${run[@]}"; fi
