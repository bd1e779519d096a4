#!/usr/bin/env bash
# Runs every test. Window tests need a display: without one, this starts a virtual one (Xvfb).
# Ends with one line of totals: "N passed, N failed".
set -euo pipefail
cd "$(dirname "$0")/.."
# The IAB's reference TC string decoder, which a consent test runs with node where node and npm are installed.
tcf=tests/ModCompanion.Desktop.Tests/Tcf
if command -v node >/dev/null && command -v npm >/dev/null && [ ! -f "$tcf/node_modules/@iabtcf/core/package.json" ]; then
  npm ci --prefix "$tcf" --no-audit --no-fund --loglevel=error || echo "note: the TC string decoder could not be installed; its test is skipped"
fi
run=(dotnet test ModCompanion.sln "$@")
if [ -z "${DISPLAY:-}" ]; then
  run=(xvfb-run -a -s "-screen 0 2560x1600x24" "${run[@]}")
fi
log=$(mktemp)
trap 'rm -f "$log"' EXIT
set +e
"${run[@]}" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
# Without a GPU the window draws with SDL's software renderer; a machine with one draws through OpenGL. The
# window tests that draw the most (the first frames, the tour with its 3D model, the sizes) run again through
# OpenGL (Mesa's llvmpipe here), so that road stays tested. Only on a whole run: arguments pick tests.
if [ "$#" -eq 0 ]; then
  gl=(env SDL_RENDER_DRIVER=opengl dotnet test tests/ModCompanion.WindowTests --no-build
    --filter "FullyQualifiedName~StartupTests|FullyQualifiedName~TourTests|FullyQualifiedName~WindowSizeTests")
  if [ -z "${DISPLAY:-}" ]; then gl=(xvfb-run -a -s "-screen 0 2560x1600x24" "${gl[@]}"); fi
  echo "The window tests that draw the most, again through OpenGL:"
  "${gl[@]}" 2>&1 | tee -a "$log"
  gl_status=${PIPESTATUS[0]}
  if [ "$status" -eq 0 ]; then status=$gl_status; fi
fi
set -e
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{n += $2} END {print n + 0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{n += $2} END {print n + 0}')
echo "$passed passed, $failed failed"
# A project that does not build, or a run that aborts, fails no single test: say so after the totals.
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then echo "the test run failed (status $status): a project did not build or a run aborted; see above"; fi
exit "$status"
