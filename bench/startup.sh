#!/usr/bin/env bash
# Start-up and memory of each way to run the game, launches alternating between the builds:
#   bash bench/startup.sh [ROUNDS]            (default 5; window passes need a display or xvfb-run)
# Builds: Debug through `dotnet run`, Release JIT, ReadyToRun, native AOT. Each round launches every
# build once, in a rotating order, each on a fresh data folder, and reports medians:
#   window   command to the first drawn frame, and to the first frame of the top screen (after the
#            one-second splash), from VELMORA_STARTUP_TIMES lines read as they arrive
#   headless command to exit of `--headless --frames 1`
#   memory   peak resident memory (GNU time's maximum RSS) over 600 window frames of the top screen
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"; fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
echo "building the four builds..." >&2
dotnet build -c Debug src/Velmora.Desktop -v q -nologo >/dev/null
dotnet build -c Release src/Velmora.Desktop -v q -nologo >/dev/null
dotnet publish src/Velmora.Desktop -c Release -r linux-x64 --no-self-contained -p:PublishReadyToRun=true -o "$work/r2r" -v q -nologo >/dev/null
dotnet publish src/Velmora.Desktop -c Release -r linux-x64 -p:PublishAot=true -o "$work/aot" -v q -nologo >/dev/null
declare -A cmd=(
  [debug]="dotnet run --project src/Velmora.Desktop --no-launch-profile --"
  [jit]="src/Velmora.Desktop/bin/Release/net10.0/Velmora.Desktop"
  [r2r]="$work/r2r/Velmora.Desktop"
  [aot]="$work/aot/Velmora.Desktop"
)
builds=(debug jit r2r aot)
now() { date +%s.%N; }
since() { awk -v a="$(now)" -v b="$1" 'BEGIN { printf "%.3f", a - b }'; }

window() { # build -> "first top"
  local start line first="" top=""
  rm -rf "$work/data"
  start=$(now)
  while IFS= read -r line; do
    case $line in
      "startup: first frame"*) first=$(since "$start") ;;
      "startup: top screen"*) top=$(since "$start") ;;
    esac
  done < <(VELMORA_STARTUP_TIMES=1 ${cmd[$1]} --frames 120 --data-dir "$work/data" 2>&1)
  echo "$first $top"
}

headless() {
  local start
  rm -rf "$work/data"
  start=$(now)
  ${cmd[$1]} --headless --frames 1 --data-dir "$work/data" >/dev/null 2>&1
  since "$start"; echo
}

memory() { # KB of the game's own process
  rm -rf "$work/data"
  /usr/bin/time -f %M -o "$work/rss" ${cmd[$1]} --frames 600 --data-dir "$work/data" >/dev/null 2>&1
  cat "$work/rss"
}

for ((r = 0; r < rounds; r++)); do
  for ((i = 0; i < ${#builds[@]}; i++)); do
    b=${builds[$(((i + r) % ${#builds[@]}))]}
    read -r first top < <(window "$b")
    echo "$first" >>"$work/$b.first"; echo "$top" >>"$work/$b.top"
    headless "$b" >>"$work/$b.headless"
    [ "$b" = debug ] || memory "$b" >>"$work/$b.rss"
  done
  echo "round $((r + 1)) of $rounds" >&2
done

median() { sort -g "$1" | awk '{v[NR]=$1} END {if (NR == 0) print "-"; else printf "%.2f", (NR % 2 ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2)}'; }
printf '| build | command to first drawn frame | to top screen | headless `--frames 1` | peak RSS, 600 window frames |\n| --- | --- | --- | --- | --- |\n'
for b in "${builds[@]}"; do
  rss=-
  [ -s "$work/$b.rss" ] && rss="$(awk '{print $1/1024}' "$work/$b.rss" >"$work/$b.mb"; median "$work/$b.mb") MB"
  printf '| %s | %s s | %s s | %s s | %s |\n' "$b" "$(median "$work/$b.first")" "$(median "$work/$b.top")" "$(median "$work/$b.headless")" "$rss"
done
