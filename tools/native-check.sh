#!/usr/bin/env bash
# Checks the native AOT build against the JIT build: both play tools/scripts/first-jump.txt
# headless from a fresh data folder with --seed 1 (tools/smoke-play.sh), and their state dumps,
# the one in flight and the one on the result screen, must agree byte for byte.
#   bash tools/native-check.sh [PROGRAM]   (a published linux-x64 AOT build's executable, such as
#                                           an unpacked archive's velmora; without one, it
#                                           publishes the native build first)
# The AOT build targets the baseline x86-64-v2 instruction set (IlcInstructionSet in the host's
# project); the JIT run gets DOTNET_EnableAVX=0 so that it uses the same vector width, since
# floating-point sums may round differently with wider vectors and move a run by a metre.
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
program=${1:-}
if [ -z "$program" ]; then
  dotnet publish src/Velmora.Desktop -c Release -r linux-x64 -p:PublishAot=true -o "$work/aot" -v q -nologo >"$work/publish.log" \
    || { cat "$work/publish.log"; echo "native-check: the AOT build failed" >&2; exit 1; }
  program=$work/aot/Velmora.Desktop
fi
dotnet build -c Release src/Velmora.Desktop -v q -nologo >"$work/build.log" || { cat "$work/build.log"; exit 1; }
bash tools/smoke-play.sh "$PWD/src/Velmora.Desktop/bin/Release/net10.0/Velmora.Desktop" "$work/jit" DOTNET_EnableAVX=0
bash tools/smoke-play.sh "$program" "$work/aot"
dotnet run --project tools/Velmora.Release -c Release -- compare-dumps "$work/jit" "$work/aot" --same-instruction-set \
  || { echo "native-check: the AOT build played the run differently from the JIT build" >&2; exit 1; }
echo "native-check: the AOT and JIT builds played the run alike"
