#!/usr/bin/env bash
# Runs every test. Window tests need a display: without one, this starts a virtual one (Xvfb).
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test ModCompanion.sln "$@"
fi
exec dotnet test ModCompanion.sln "$@"
