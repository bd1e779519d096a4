#!/usr/bin/env bash
# The headless monkey at full length, for a person to run (CI runs a short one in the tests): seeded random
# use of every screen with scripted ad and consent services, checked after every event. Prints events per
# second and each failing seed with the shortest prefix of its run that fails; then the layout fuzzer; then
# rounds of parallel launches on one data folder with planted links (scripts/launch-soak.sh, under Xvfb when
# there is no display; LAUNCH_ROUNDS sets how many, default 20).
#   bash scripts/soak.sh [EVENTS=1000000] [SEEDS=1,2,...,20]
set -euo pipefail
cd "$(dirname "$0")/.."
events=${1:-1000000}
seeds=${2:-$(seq -s, 1 20)}
count=$(( $(tr -cd ',' <<<"$seeds" | wc -c) + 1 ))
report=$(mktemp)
trap 'rm -f "$report"' EXIT
echo "monkey: $events events over $count seeds ($((events / count)) each)"
set +e
MC_MONKEY_EVENTS=$((events / count)) MC_MONKEY_SEEDS=$seeds MC_MONKEY_REPORT=$report \
  dotnet test tests/ModCompanion.Tests --filter "FullyQualifiedName~MonkeyTests" -nologo -v q >/dev/null 2>&1
status=$?
set -e
cat "$report"
# The layout fuzzer at full length: broken copies of the real scene files, each refused at load with its file
# and line or run to the home screen. FUZZ_CASES sets how many (default 10,000).
fuzz_cases=${FUZZ_CASES:-10000}
echo "layout fuzzer: $fuzz_cases cases"
set +e
MC_FUZZ_CASES=$fuzz_cases MC_FUZZ_REPORT=$report \
  dotnet test tests/ModCompanion.Tests --filter "FullyQualifiedName~LayoutFuzzTests" -nologo -v q >/dev/null 2>&1
fuzz_status=$?
set -e
cat "$report"
set +e
if [ -n "${DISPLAY:-}" ]; then
  bash scripts/launch-soak.sh "${LAUNCH_ROUNDS:-20}" 10
else
  xvfb-run -a -s "-screen 0 1280x1024x24" bash scripts/launch-soak.sh "${LAUNCH_ROUNDS:-20}" 10
fi
launch_status=$?
set -e
[ "$status" -eq 0 ] || exit "$status"
[ "$fuzz_status" -eq 0 ] || exit "$fuzz_status"
exit $launch_status
