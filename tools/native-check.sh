#!/usr/bin/env bash
# Checks the native AOT build against the JIT build: both play tools/scripts/first-jump.txt
# headless from a fresh data folder with --seed 1, and their state dumps, the one in flight and
# the one on the result screen, must agree byte for byte.
#   bash tools/native-check.sh [AOT_FOLDER]   (a folder with a published linux-x64 AOT build;
#                                              without one, it publishes it first)
# The AOT build targets the baseline x86-64-v2 instruction set (IlcInstructionSet in the host's
# project); the JIT run gets DOTNET_EnableAVX=0 so that it uses the same vector width, since
# floating-point sums may round differently with wider vectors and move a run by a metre.
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
aot=${1:-}
if [ -z "$aot" ]; then
  aot=$work/aot
  dotnet publish src/Velmora.Desktop -c Release -r linux-x64 -p:PublishAot=true -o "$aot" -v q -nologo >"$work/publish.log" \
    || { cat "$work/publish.log"; echo "native-check: the AOT build failed" >&2; exit 1; }
fi
dotnet build -c Release src/Velmora.Desktop -v q -nologo >"$work/build.log" || { cat "$work/build.log"; exit 1; }
jit=$PWD/src/Velmora.Desktop/bin/Release/net10.0/Velmora.Desktop
script=$PWD/tools/scripts/first-jump.txt

play() { # name binary [env...]
  local name=$1 binary=$2
  shift 2
  mkdir -p "$work/$name"
  (cd "$work/$name" && env "$@" "$binary" --headless --seed 1 --data-dir "$work/$name/data" --script "$script" 2>"$work/$name/log.txt") \
    || { cat "$work/$name/log.txt"; echo "native-check: the $name build failed to play the run" >&2; exit 1; }
}
play jit "$jit" DOTNET_EnableAVX=0
play aot "$aot/Velmora.Desktop"
same=true
for dump in flight.json state.json; do
  if ! cmp -s "$work/jit/$dump" "$work/aot/$dump"; then
    diff "$work/jit/$dump" "$work/aot/$dump" || true
    same=false
  fi
done
$same || { echo "native-check: the AOT build played the run differently from the JIT build" >&2; exit 1; }
echo "native-check: the AOT and JIT builds played the run alike (last run: $(tr -d ' \n' <"$work/aot/state.json" | grep -o '"lastRun":{[^}]*}'))"
