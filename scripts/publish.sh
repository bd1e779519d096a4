#!/usr/bin/env bash
# Publishes the app for one platform as a self-contained folder (the app, its content, the .NET runtime: no
# .NET needed where it runs) and a zip of that folder:
#   bash scripts/publish.sh linux-x64 | win-x64 | osx-arm64    ->  artifacts/publish/<rid>/ModCompanion/
#                                                                  artifacts/publish/ModCompanion-<rid>.zip
# and for win-x64 the installer beside the zip (wixl, Debian package wixl):  artifacts/publish/ModCompanion-win-x64.msi
# The build's application id and version can be set as for any build: APP_ID=com.example.mod VERSION=1.2.0 bash scripts/publish.sh ...
set -euo pipefail
cd "$(dirname "$0")/.."
rid=${1:-}
case "$rid" in
  linux-x64|linux-arm64|win-x64|win-arm64|osx-arm64|osx-x64) ;;
  *) echo "usage: bash scripts/publish.sh linux-x64|win-x64|osx-arm64" >&2; exit 2 ;;
esac
out=artifacts/publish/$rid
folder=$out/ModCompanion
props=()
[ -n "${APP_ID:-}" ] && props+=("-p:ApplicationId=$APP_ID")
[ -n "${VERSION:-}" ] && props+=("-p:Version=$VERSION")
rm -rf "$folder"
echo "publishing $rid into $folder"
dotnet publish src/ModCompanion.Desktop -c Release -r "$rid" --self-contained -o "$folder" \
  -p:DebugType=none "${props[@]}" -v q -nologo
# Debug symbols (the native libraries bring theirs), API docs and the runtime's crash-dump tool are of no use
# to the user (and the tool sat beside the program as a second executable to pick from).
find "$folder" -maxdepth 1 \( -name '*.pdb' -o -name 'ModCompanion*.xml' -o -name 'createdump' -o -name 'createdump.exe' \) -delete
case "$rid" in win-*)
  # The compiler names the assembly (.dll) as the original and internal file in the version resource, which
  # the executable copies: the file's own name, of the same length, goes in its place.
  python3 - "$folder/ModCompanion.Desktop.exe" <<'PY'
import sys
path = sys.argv[1]
data = open(path, "rb").read()
for key in ("OriginalFilename", "InternalName"):
    old = f"{key}\0ModCompanion.Desktop.dll".encode("utf-16-le")
    if data.count(old) != 1: sys.exit(f"{path}: the version resource's {key} is not where it was expected")
    data = data.replace(old, f"{key}\0ModCompanion.Desktop.exe".encode("utf-16-le"))
open(path, "wb").write(data)
PY
  ;;
esac
zip=$PWD/artifacts/publish/ModCompanion-$rid.zip
rm -f "$zip"
(cd "$out" && python3 - "$zip" <<'PY'
import os, sys, zipfile
# Stored with fixed times and in name order, so the same build gives the same zip; executables keep their mode.
with zipfile.ZipFile(sys.argv[1], "w", zipfile.ZIP_DEFLATED) as z:
    for root, dirs, files in os.walk("ModCompanion"):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(root, name)
            info = zipfile.ZipInfo(path, date_time=(2024, 1, 1, 0, 0, 0))
            info.external_attr = (os.stat(path).st_mode & 0o777 | 0o100000) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read())
PY
)
echo "zipped into artifacts/publish/ModCompanion-$rid.zip ($(du -h "$zip" | cut -f1))"
if [ "$rid" = win-x64 ]; then
  # The build's one version, as Directory.Build.props (or -p:Version through VERSION) gives it.
  [ -n "${VERSION:-}" ] && version=$VERSION || version=$(dotnet msbuild src/ModCompanion.Desktop -getProperty:Version -nologo)
  msi=artifacts/publish/ModCompanion-$rid.msi
  bash scripts/msi.sh "$folder" "$version" "$msi"
  echo "installer artifacts/publish/ModCompanion-$rid.msi (version $version, $(du -h "$msi" | cut -f1))"
fi
