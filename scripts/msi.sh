#!/usr/bin/env bash
# Builds the Windows installer from a published win-x64 folder with wixl (Debian package wixl, from msitools):
#   bash scripts/msi.sh <published folder> <version> <msi file>
# scripts/publish.sh win-x64 runs it with the build's version; a test runs it to make a newer version.
set -euo pipefail
cd "$(dirname "$0")/.."
folder=$(cd "$1" && pwd)
version=$2
msi=$3
[ -f "$folder/ModCompanion.Desktop.exe" ] || { echo "error: $folder is not a win-x64 publish (no ModCompanion.Desktop.exe)" >&2; exit 2; }
command -v wixl >/dev/null || { echo "error: wixl is not installed (Debian package wixl)" >&2; exit 2; }
company=$(sed -n 's:.*<Company>\(.*\)</Company>.*:\1:p' Directory.Build.props)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# One component per file, under the install folder, in name order so the same folder gives the same list.
(cd "$folder" && find . -type f | LC_ALL=C sort) | wixl-heat -p ./ --component-group ProgramFiles \
  --var var.SourceDir --directory-ref INSTALLDIR --win64 > "$work/files.wxs"
# Removal takes a folder only where a component says so: each folder of the program gets one that does.
python3 - "$work/files.wxs" "$company" <<'PY'
import re, sys, uuid
path, company = sys.argv[1], sys.argv[2]
text = open(path, encoding="utf-8").read()
ids = []
def add(m):
    ids.append(m.group(2))
    guid = str(uuid.uuid5(uuid.NAMESPACE_URL, "modcompanion-folder:" + m.group(2))).upper()
    return (m.group(0) + f'\n{m.group(1)}  <Component Id="rm{m.group(2)}" Guid="{guid}" Win64="$(var.Win64)">'
            f'<RemoveFolder Id="rf{m.group(2)}" On="uninstall" />'
            f'<RegistryValue Root="HKCU" Key="Software\\{company}\\ModCompanion\\Folders" Name="{m.group(2)}" Type="integer" Value="1" KeyPath="yes" />'
            '</Component>')
text = re.sub(r'^( *)<Directory Id="(\w+)" Name="[^"]*">', add, text, flags=re.M)
refs = "".join(f'\n      <ComponentRef Id="rm{i}"/>' for i in ids)
text = text.replace('<ComponentGroup Id="ProgramFiles">', '<ComponentGroup Id="ProgramFiles">' + refs, 1)
open(path, "w", encoding="utf-8").write(text)
PY
# wixl takes sources relative to where it runs: the folder and the icon are linked into the work folder.
cp build/windows/ModCompanion.wxs "$work/"
ln -s "$folder" "$work/app"
ln -s "$PWD/content/icons/app.ico" "$work/app.ico"
case "$msi" in /*) ;; *) msi=$PWD/$msi ;; esac
(cd "$work" && wixl -a x64 -D SourceDir=app -D Win64=yes -D Version="$version" -D Company="$company" -D Icon=app.ico \
  -o "$msi" ModCompanion.wxs files.wxs)
