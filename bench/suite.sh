#!/usr/bin/env bash
# The whole benchmark suite, one command: start-up, the top screen and a full run in the window
# against the bare Raylib loop (under Xvfb when there is no display), then the headless run from
# release to result and the encrypted-store save against the bare atomic save (BenchmarkDotNet).
#   bash bench/suite.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release bench/Velmora.RenderBench -v q -nologo
render=bench/Velmora.RenderBench/bin/Release/net10.0/Velmora.RenderBench
if [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1920x2048x24" "$render" suite
else
  "$render" suite
fi
dotnet run -c Release --project bench/Velmora.Bench -- --filter '*RunBench.WholeRun*' '*ProgressBenchmarks*'
