#!/usr/bin/env bash
# Plays the scripted first jump (tools/scripts/first-jump.txt, --seed 1, --lang en so that every
# system plays it in one language) headless with a built program, from a fresh data folder, and
# keeps its two state dumps in OUT: flight.json in flight, state.json on the result screen, with
# the program's log.txt beside them.
#   bash tools/smoke-play.sh PROGRAM OUT [NAME=VALUE...]   (the variables are set for the program)
# The release pipeline plays each system's archive so and compares the dumps with the Linux one's
# (dotnet run --project tools/Velmora.Release -- compare-dumps); tools/native-check.sh plays the
# native and the JIT build so.
set -euo pipefail
[ $# -ge 2 ] || { echo "usage: bash tools/smoke-play.sh PROGRAM OUT [NAME=VALUE...]" >&2; exit 2; }
program=$1
out=$2
shift 2
script=$(cd "$(dirname "$0")" && pwd)/scripts/first-jump.txt
mkdir -p "$out"
out=$(cd "$out" && pwd)
rm -rf "$out/data" "$out/flight.json" "$out/state.json"
(cd "$out" && env "$@" "$program" --headless --seed 1 --lang en --data-dir "$out/data" --script "$script" 2>"$out/log.txt") \
  || { cat "$out/log.txt"; echo "smoke-play: $program failed to play the first jump" >&2; exit 1; }
for dump in flight.json state.json; do
  [ -s "$out/$dump" ] || { cat "$out/log.txt"; echo "smoke-play: $program wrote no $dump" >&2; exit 1; }
done
echo "smoke-play: $program played the first jump (last run: $(tr -d ' \r\n' <"$out/state.json" | grep -o '"lastRun":{[^}]*}'))"
