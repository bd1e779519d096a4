#!/usr/bin/env bash
# Builds the app as it ships (Release, precompiled) into artifacts/app and runs it in a window; options are
# passed on (see --help). The build is skipped when no source, content or build file changed since the last.
set -euo pipefail
cd "$(dirname "$0")/.."
stamp=artifacts/app/.published
inputs=(src content build Directory.Build.props BannedSymbols.txt .editorconfig)
# Folders count too: adding, removing or renaming a file changes its folder's time.
if [ ! -f "$stamp" ] || [ -n "$(find "${inputs[@]}" \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]; then
  mkdir -p artifacts
  # The build's own bin and obj folders would make their projects' folders newer than the stamp.
  for project in src/*/; do mkdir -p "$project/bin" "$project/obj"; done
  started=$(mktemp artifacts/.publish.XXXXXX) # the time before the build: a file saved during it is newer
  trap 'rm -f "$started"' EXIT
  rm -f "$stamp"
  dotnet publish src/ModCompanion.Desktop -c Release --use-current-runtime -o artifacts/app -v q -nologo >/dev/null
  mv "$started" "$stamp"
fi
exec dotnet artifacts/app/ModCompanion.Desktop.dll "$@"
