#!/usr/bin/env bash
# Builds the app as it ships (Release, precompiled) into artifacts/app and runs it in a window; options are
# passed on (see --help).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet publish src/ModCompanion.Desktop -c Release --use-current-runtime -o artifacts/app -v q -nologo >/dev/null
exec dotnet artifacts/app/ModCompanion.Desktop.dll "$@"
