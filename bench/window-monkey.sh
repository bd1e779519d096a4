#!/usr/bin/env bash
# Random use of the real window by real X input, for a person to run (not CI): seeded clicks anywhere, drags,
# quick double clicks and back keys for a while, against the app as it ships. It fails on a crash or an error
# line, and reports resident memory after warm-up (it should stay flat).
#   bash bench/window-monkey.sh [SECONDS=600] [SEED=1]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-600}
seed=${2:-1}
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"; fi
dotnet publish src/ModCompanion.Desktop -c Release --use-current-runtime -o artifacts/app -v q -nologo >/dev/null
work=$(mktemp -d)
trap 'kill "$app" 2>/dev/null || true; rm -rf "$work"' EXIT
# The program the desktop opens add-ons, packs and folders with is a stand-in that only notes what it was
# given, registered in a freedesktop set-up of the run's own: hand-offs must not open windows of other
# programs over the one under test, and must not fail for want of a program.
mkdir -p "$work/bin" "$work/xdg-data/applications" "$work/xdg-config"
printf '#!/bin/sh\necho "$@" >> "%s/opened.log"\n' "$work" > "$work/bin/stand-in"
chmod +x "$work/bin/stand-in"
printf '[Desktop Entry]\nType=Application\nName=Stand-in\nExec=%s %%f\nMimeType=application/zip;inode/directory;application/x-mcaddon;\n' \
  "$work/bin/stand-in" > "$work/xdg-data/applications/stand-in.desktop"
printf '[Default Applications]\napplication/zip=stand-in.desktop\ninode/directory=stand-in.desktop\napplication/x-mcaddon=stand-in.desktop\n' \
  > "$work/xdg-config/mimeapps.list"
# Links go through xdg-open: the stand-in takes that name too.
cp "$work/bin/stand-in" "$work/bin/xdg-open"
export XDG_DATA_HOME="$work/xdg-data" XDG_CONFIG_HOME="$work/xdg-config" PATH="$work/bin:$PATH"
# Ads come quickly and sometimes fail, videos are short: every ad path is taken often.
dotnet artifacts/app/ModCompanion.Desktop.dll --data-dir "$work/data" --pictures-dir "$work/pictures" \
  --consent-zone gdpr --ad-latency 80 --ad-fill 0.8 --ad-seed "$seed" --video-seconds 2 >"$work/out.log" 2>&1 &
app=$!
win=$(xdotool search --sync --name '^ModCompanion$' | head -n 1)
RANDOM=$seed
rss() { awk '/VmRSS/ {print $2}' "/proc/$app/status"; }
events=0 start=$(date +%s) warm=0 warm_rss=0 samples=()
while [ $(( $(date +%s) - start )) -lt "$seconds" ]; do
  kill -0 "$app" 2>/dev/null || { echo "the app died after $events events:"; tail -n 30 "$work/out.log"; exit 1; }
  # Ten events to one xdotool call: starting a process per event would be most of the time.
  batch=()
  for _ in 1 2 3 4 5 6 7 8 9 10; do
    x=$((RANDOM % 540)) y=$((RANDOM % 960)) pick=$((RANDOM % 100))
    if [ $pick -lt 70 ]; then
      batch+=(mousemove --window "$win" $x $y click --delay 1 1)
    elif [ $pick -lt 80 ]; then
      batch+=(mousemove --window "$win" $x $y mousedown 1 mousemove --window "$win" $x $(( (y + RANDOM % 400) % 960 )) mouseup 1)
    elif [ $pick -lt 85 ]; then
      batch+=(mousemove --window "$win" $x $y click --repeat 2 --delay 30 1)
    else
      batch+=(key --window "$win" Escape)
    fi
    batch+=(sleep 0.02)
  done
  xdotool "${batch[@]}"
  events=$((events + 10))
  if [ $((events % 1000)) -eq 0 ]; then
    now=$(rss)
    samples+=("$now")
    # The first thousands of events fill caches (label textures up to their budget, each picture at its
    # sizes, code compiled on first use) and grow the heap once; growth after that is what leaks.
    if [ "$warm" -eq 0 ] && [ "$events" -ge 5000 ]; then warm=$events warm_rss=$now; fi
    echo "events $events: resident $((now / 1024)) MiB"
  fi
done
elapsed=$(( $(date +%s) - start ))
errors=$(grep -c '^error:' "$work/out.log" || true)
end_rss=$(rss)
echo "events: $events in $elapsed s ($(( events / (elapsed > 0 ? elapsed : 1) )) per second), seed $seed"
if [ "$warm" -gt 0 ] && [ "$events" -gt "$warm" ]; then
  echo "resident memory: $((warm_rss / 1024)) MiB after warm-up ($warm events), $((end_rss / 1024)) MiB at the end:" \
    "$(( (end_rss - warm_rss) * 1000 / (events - warm) )) KiB per 1000 events"
fi
echo "error lines: $errors; handed to the opener: $(wc -l < "$work/opened.log" 2>/dev/null || echo 0)"
[ "$errors" -eq 0 ] || { grep '^error:' "$work/out.log" | sort | uniq -c | head -n 20; exit 1; }
