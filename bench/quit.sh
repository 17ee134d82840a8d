#!/usr/bin/env bash
# How long the game takes to quit (SIGTERM to exit: the pause, the last save, the dump, the window
# closing) after a short session and after a long one of played runs, passes alternating:
#   bash bench/quit.sh [LONG_SECONDS] [ROUNDS]     (default 900 s, 1 round; needs a display or xvfb-run)
# Each session plays runs in the window from a script (start, crouch, jump, collect, again) on the
# Release JIT build, on a fresh data folder; the short one lasts 10 s. Prints every pass and the load.
set -euo pipefail
cd "$(dirname "$0")/.."
long=${1:-900}
rounds=${2:-1}
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1920x1080x24" bash "$0" "$@"; fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build -c Release src/Velmora.Desktop -v q -nologo >/dev/null
game=src/Velmora.Desktop/bin/Release/net10.0/Velmora.Desktop
# One run every 1200 frames, for longer than any session here.
for ((i = 0; i < 2000; i++)); do
  f=$((i * 1200))
  printf '%d down 540 1300\n%d up\n%d key space down\n%d key space up\n%d click button_collect\n' \
    $((f + 70)) $((f + 72)) $((f + 74)) $((f + 455)) $((f + 1000))
done > "$work/runs.txt"
pass() {
  local seconds=$1 dir
  dir=$(mktemp -d -p "$work")
  "$game" --data-dir "$dir/data" --fixed-frame-time --script "$work/runs.txt" --dump-state "$dir/state.json" >"$dir/out.txt" 2>&1 &
  local pid=$!
  sleep "$seconds"
  local t0 t1
  t0=$(date +%s.%N)
  kill -TERM "$pid"
  wait "$pid" || true
  t1=$(date +%s.%N)
  local plays
  plays=$(python3 -c "import json; print(json.load(open('$dir/state.json'))['player']['playCount'])" 2>/dev/null || echo "?")
  echo "session ${seconds} s (play count $plays): quit $(awk -v a="$t1" -v b="$t0" 'BEGIN { printf "%.3f", a - b }') s; load $(cut -d' ' -f1-3 /proc/loadavg)"
}
for ((r = 0; r < rounds; r++)); do
  pass 10
  pass "$long"
done
