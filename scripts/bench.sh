#!/usr/bin/env bash
# Publishes the app and the bare-window baseline as they ship (Release, precompiled), then runs the
# benchmarks and prints one table; window benchmarks run under Xvfb when there is no display.
# Usage: scripts/bench.sh [all | startup | idle | drag | resize | memory | session | install | growth | check]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet publish src/ModCompanion.Desktop -c Release --use-current-runtime -o artifacts/app -v q -nologo >/dev/null
dotnet publish bench/BareWindow -c Release --use-current-runtime -o artifacts/bare -v q -nologo >/dev/null
dotnet build -c Release bench/ModCompanion.Bench -v q -nologo >/dev/null
# The drag's anchor: the app as it drew before its renderer's shortcuts, built once from that commit.
anchor=5988114df2575c43d7adf69ae685a08dfc5e1cc3
if [ "${1:-all}" = all ] || [ "${1:-}" = drag ]; then
  if [ "$(cat artifacts/anchor/.commit 2>/dev/null)" != "$anchor" ]; then
    src=$(mktemp -d)
    git archive "$anchor" | tar -x -C "$src"
    rm -rf artifacts/anchor
    dotnet publish "$src/src/ModCompanion.Desktop" -c Release --use-current-runtime -o artifacts/anchor -v q -nologo >/dev/null
    echo "$anchor" > artifacts/anchor/.commit
    rm -rf "$src"
  fi
fi
# The package check is measured as the app ships it: precompiled, without dynamic PGO.
if [ "${1:-all}" = all ] || [ "${1:-all}" = check ]; then
  dotnet publish bench/ModCompanion.Bench -c Release --use-current-runtime -p:PublishReadyToRun=true -p:TieredPGO=false \
    -o artifacts/bench-check -v q -nologo >/dev/null
fi
run=(dotnet bench/ModCompanion.Bench/bin/Release/net10.0/ModCompanion.Bench.dll "${1:-all}")
if [ -z "${DISPLAY:-}" ]; then
  export MC_BENCH_XVFB=1
  exec xvfb-run -a -s "-screen 0 2560x1600x24" "${run[@]}"
fi
exec "${run[@]}"
