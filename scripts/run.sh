#!/usr/bin/env bash
# Runs the app in a window; any options are passed on (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run --project src/ModCompanion.Desktop -c Release -- "$@"
