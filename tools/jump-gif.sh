#!/usr/bin/env bash
# Makes docs/images/jump.gif, five seconds of a first jump, from the game's own frames:
#   bash tools/jump-gif.sh [OUT.gif]
# The window plays tools/scripts/first-jump.txt on --fixed-frame-time (every frame is 1/60 s, so
# the clip does not depend on the machine's frame rate) and saves every second frame as PNG;
# ffmpeg turns them into a 15 fps GIF with one palette. Needs ffmpeg, and a display or xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-docs/images/jump.gif}")
first=330 last=630
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/shots" "$work/data"
dotnet build -c Release src/Velmora.Desktop -v q -nologo >/dev/null
{
  grep -v -E '^[0-9]+ (dump|quit)' tools/scripts/first-jump.txt
  for ((f = first; f < last; f += 2)); do printf '%d screenshot %s/shots/f%04d.png\n' "$f" "$work" "$f"; done
  echo "$last quit"
} >"$work/script.txt"
run=(src/Velmora.Desktop/bin/Release/net10.0/Velmora.Desktop --seed 1 --fixed-frame-time --data-dir "$work/data" --script "$work/script.txt")
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x1024x24" "${run[@]}"); fi
"${run[@]}" 2>"$work/log.txt" || { cat "$work/log.txt"; exit 1; }
ffmpeg -loglevel error -y -framerate 30 -pattern_type glob -i "$work/shots/*.png" \
  -vf "fps=15,scale=270:-1:flags=lanczos,split[a][b];[a]palettegen=stats_mode=diff[p];[b][p]paletteuse=dither=bayer:bayer_scale=5" "$out"
echo "$out $(stat -c %s "$out") bytes"
