#!/usr/bin/env bash
# Many launches at once on one data folder, with links planted at the names of the app's own files, over and
# over: each round must run exactly one app (the others hand over and exit 0), leave every planted link's
# target as it was, write the app's files at their own names, and keep a whole log. Needs a display (soak.sh
# starts Xvfb). Prints one line per failing round and the figures at the end.
#   bash scripts/launch-soak.sh [ROUNDS=20] [LAUNCHES=10]
set -uo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-20}
width=${2:-10}
dotnet build src/ModCompanion.Desktop -c Release -nologo -v q >/dev/null || exit 1
app=src/ModCompanion.Desktop/bin/Release/net10.0/ModCompanion.Desktop.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
failed=0
started=$(date +%s.%N)
for round in $(seq "$rounds"); do
  data=$work/data$round victims=$work/victims$round
  mkdir -p "$data" "$victims"
  for f in modcompanion.log modcompanion.log.1 instance.lock instance.sock; do
    echo "keep $f" >"$victims/$f"
    ln -s "$victims/$f" "$data/$f"
  done
  ln -s "$victims/absent" "$data/pending-writes"  # a dangling link where a folder of the app's belongs
  pids=()
  for i in $(seq "$width"); do
    dotnet "$app" --data-dir "$data" --consent-zone none --ad-fill 0 --ad-latency 50 --quit-after 3 >"$work/out$round.$i" 2>&1 &
    pids+=($!)
  done
  bad=""
  for i in "${!pids[@]}"; do
    wait "${pids[$i]}" 2>/dev/null && continue
    bad+=" launch $((i + 1)) exited $?: $(grep -v '^info: ' "$work/out$round.$((i + 1))" | head -3 | tr '\n' ' ');"
  done
  runs=$(cat "$work"/out$round.* | grep -c "ModCompanion starting")
  handed=$(cat "$work"/out$round.* | grep -c "already runs on")
  [ "$runs" -eq 1 ] || bad+=" $runs apps ran;"
  [ "$handed" -eq $((width - 1)) ] || bad+=" $handed launches handed over;"
  grep -h "^error: " "$work"/out$round.* | head -3 | sed 's/^/ /' | tr '\n' ';' | grep -q . && bad+=" error lines: $(grep -h '^error: ' "$work"/out$round.* | head -2 | tr '\n' ';')"
  for f in modcompanion.log modcompanion.log.1 instance.lock instance.sock; do
    [ "$(cat "$victims/$f")" = "keep $f" ] || bad+=" $f's link target was written;"
  done
  [ ! -e "$victims/absent" ] || bad+=" the dangling link's target was made;"
  # The log replaces a link at its name; a link at the lock's name is left alone (the lock takes the next name).
  [ ! -L "$data/modcompanion.log" ] || bad+=" the log is still a link;"
  [ "$(grep -c "ModCompanion starting" "$data/modcompanion.log")" -eq 1 ] || bad+=" the log lost its start line;"
  [ "$(grep -cvE '^[0-9]{4}-[0-9]{2}-[0-9]{2} [0-9:.]{12} (info|error): ' "$data/modcompanion.log")" -eq 0 ] || bad+=" the log holds a broken line;"
  [ -z "$(find "$data" -name '.*.part' -o -name '.*.done')" ] || bad+=" a temporary file was left;"
  if [ -n "$bad" ]; then
    failed=$((failed + 1))
    echo "round $round:$bad"
  fi
done
seconds=$(echo "$(date +%s.%N) - $started" | bc)
printf 'launches: %d rounds of %d at once on one data folder with planted links, %.0f s, %d failing\n' "$rounds" "$width" "$seconds" "$failed"
[ "$failed" -eq 0 ]
