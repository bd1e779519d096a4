#!/usr/bin/env bash
# Builds in Release and runs the benchmarks; window benchmarks run under Xvfb when there is no display.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/ModCompanion.Desktop -v q -nologo
dotnet build -c Release bench/BareWindow -v q -nologo
dotnet build -c Release bench/ModCompanion.Bench -v q -nologo
run=(dotnet bench/ModCompanion.Bench/bin/Release/net10.0/ModCompanion.Bench.dll "${1:-all}")
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"; fi
exec "${run[@]}"
