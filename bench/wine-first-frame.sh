#!/usr/bin/env bash
# Time to the first frame a user sees, on the first launch (the consent form shows) and on later launches (the
# decision is stored: the splash shows), for the Windows build under Wine against the Linux build, in the same
# run on the same private display:
#   bash bench/wine-first-frame.sh [RUNS]        (3 runs of each by default; publishes the builds when missing)
# "presented" is the app's own first-frame line; "seen" is the first screenshot of the window that is not all
# black (polled every 100 ms or so), which is what the user waits for.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
for rid in linux-x64 win-x64; do
  [ -d artifacts/publish/$rid/ModCompanion ] || bash scripts/publish.sh $rid >/dev/null
done
work=$(mktemp -d)
display=""
for n in $(seq 150 199); do [ -e /tmp/.X11-unix/X$n ] || { display=:$n; break; }; done
Xvfb $display -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
export WINEPREFIX=$work/prefix WINEDEBUG=-all
cleanup() { WINEPREFIX=$work/prefix wineserver -k 2>/dev/null || true; kill $xvfb 2>/dev/null || true; rm -rf "$work"; }
trap cleanup EXIT
sleep 1
export DISPLAY=$display
WINEDLLOVERRIDES="mscoree,mshtml=;winedbg.exe=d;winemenubuilder.exe=d" wineboot -i >/dev/null 2>&1
wineserver -w
export WINEDLLOVERRIDES="winedbg.exe=d;winemenubuilder.exe=d"
now() { date +%s%N; }

# One launch: prints "presented seen" in ms after the spawn; on a first launch, accepts the form once seen.
launch() {
  local build=$1 data=$2 first=$3 log=$work/run.log
  # Long enough for a splash that stays black to show its next change (its title, 7 s in).
  local args=(--consent-zone gdpr --ad-fill 0 --language en --quit-after 12)
  local start=$(now) seen="" win="" pid
  if [ "$build" = linux ]; then
    artifacts/publish/linux-x64/ModCompanion/ModCompanion.Desktop "${args[@]}" --data-dir "$data" >"$log" 2>&1 &
  else
    wine artifacts/publish/win-x64/ModCompanion/ModCompanion.Desktop.exe "${args[@]}" --data-dir "Z:${data//\//\\}" >"$log" 2>&1 &
  fi
  pid=$!
  while kill -0 $pid 2>/dev/null && [ -z "$seen" ]; do
    [ -n "$win" ] || win=$(xdotool search --onlyvisible --name '^ModCompanion$' 2>/dev/null | head -1 || true)
    if [ -n "$win" ] && import -window "$win" "$work/shot.png" 2>/dev/null \
      && [ "$(convert "$work/shot.png" -format '%[fx:maxima.r+maxima.g+maxima.b > 0]' info: 2>/dev/null)" = 1 ]; then
      seen=$(( ($(now) - start) / 1000000 ))
    else
      sleep 0.05
    fi
  done
  if [ "$first" = 1 ] && [ -n "$win" ]; then
    sleep 1
    xdotool mousemove --window "$win" 427 830 click 1 # Accept
    for _ in $(seq 1 50); do grep -q "consent: the user decided" "$log" && break; sleep 0.1; done
    sleep 0.5 # the decision is written
  fi
  kill $pid 2>/dev/null || true
  wait $pid 2>/dev/null || true
  local presented
  presented=$(sed -n 's/.*first frame presented \([0-9]*\) ms after start.*/\1/p' "$log" | head -1)
  if [ "$first" = 1 ] && ! grep -q "consent: the user decided" "$log"; then echo "the form was not accepted:" >&2; cat "$log" >&2; exit 1; fi
  echo "${presented:-?} ${seen:-?}"
}

median() { tr ' ' '\n' | sort -n | awk '{a[NR]=$1} END {print (NR ? a[int((NR+1)/2)] : "?")}'; }
declare -A presented seen
for i in $(seq 1 "$runs"); do
  for build in linux windows; do
    data=$work/data-$build-$i
    mkdir -p "$data"
    read -r p s < <(launch $build "$data" 1)
    presented[$build-first]+="$p "; seen[$build-first]+="$s "
    read -r p s < <(launch $build "$data" 0)
    presented[$build-later]+="$p "; seen[$build-later]+="$s "
  done
done
printf '\n%-34s %16s %16s\n' "first frame, ms (median of $runs)" "Linux build" "Windows, Wine"
for launch in first later; do
  for what in presented seen; do
    declare -n m=$what
    printf '%-34s %16s %16s\n' "$launch launch, $what" "$(echo ${m[linux-$launch]} | median)" "$(echo ${m[windows-$launch]} | median)"
  done
done
echo "(presented: after Main, the app's own count; seen: after the spawn, Wine's start included. Machine: $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg).)"
