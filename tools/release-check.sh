#!/usr/bin/env bash
# Unpacks a release archive and smoke-plays its own program (tools/smoke-play.sh) into OUT; given the
# dumps of a reference build, compares this one's with them (tools/Velmora.Release compare-dumps):
# the same turns, outcome, reward and new best, distances within a metre, and with
# --same-instruction-set the same bytes.
#   bash tools/release-check.sh ARCHIVE OUT [REFERENCE [--same-instruction-set]]
# OUT/unpacked holds the unpacked archive, OUT/program names its program. The release pipeline runs
# this on each system's archive against the Linux archive's dumps; .ci/run runs it here.
set -euo pipefail
[ $# -ge 2 ] || { echo "usage: bash tools/release-check.sh ARCHIVE OUT [REFERENCE [--same-instruction-set]]" >&2; exit 2; }
cd "$(dirname "$0")/.."
archive=$1
out=$2
reference=${3:-}
rm -rf "$out/unpacked"
mkdir -p "$out/unpacked"
case $archive in
  *.tar.xz) tar -xJf "$archive" -C "$out/unpacked" ;;
  *.zip) dotnet run --project tools/Velmora.Release -c Release -- unpack "$archive" "$out/unpacked" ;;
  *) echo "release-check: $archive is neither a .tar.xz nor a .zip" >&2; exit 2 ;;
esac
program=$(find "$out/unpacked" -type f \( -name velmora -o -name Velmora.exe -o -path '*/Contents/MacOS/Velmora' \) | head -1)
[ -n "$program" ] || { echo "release-check: $archive holds no program" >&2; exit 1; }
program=$(cd "$(dirname "$program")" && pwd)/$(basename "$program")
echo "$program" >"$out/program"
bash tools/smoke-play.sh "$program" "$out"
if [ -n "$reference" ]; then
  shift 3
  dotnet run --project tools/Velmora.Release -c Release -- compare-dumps "$reference" "$out" "$@"
fi
