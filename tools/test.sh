#!/usr/bin/env bash
# Runs the test suite as CI does on this system: under a virtual X display where Xvfb is installed and
# no display is set, so the window tests run too (they open a real window through X11); on a system
# without one (Windows, macOS, a Linux without Xvfb) the window tests skip themselves and the rest run.
#   bash tools/test.sh [dotnet test options...]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  # On a virtual screen the real-input tests may move the pointer: nobody else is using it.
  VELMORA_REAL_INPUT_TESTS=1 xvfb-run -a -s "-screen 0 1920x2048x24" dotnet test "$@"
else
  dotnet test "$@"
fi
