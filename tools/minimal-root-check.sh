#!/usr/bin/env bash
# Plays the Linux archive on a minimal Debian 12 system, adding the packages README lists one at a
# time: each missing piece must end the game with exit code 3 and a message naming it (never the
# runtime's abort, 134, or a crash, 139), and with all of them the game must play.
#   bash tools/minimal-root-check.sh ARCHIVE [ROOT]
# ROOT, when given, is a `debootstrap --variant=minbase bookworm` system to copy instead of making
# one. Needs root (a chroot in a mount namespace of its own), debootstrap, Xvfb and the network to
# Debian's mirror.
set -euo pipefail
[ $# -ge 1 ] || { echo "usage: bash tools/minimal-root-check.sh ARCHIVE [ROOT]" >&2; exit 2; }
archive=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
here=$(cd "$(dirname "$0")" && pwd)
work=$(mktemp -d)
xvfb=
cleanup() {
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
root=$work/root
if [ -n "${2:-}" ]; then
  cp -a "$2" "$root"
else
  debootstrap --variant=minbase bookworm "$root" http://deb.debian.org/debian >"$work/debootstrap.log" 2>&1 \
    || { tail -20 "$work/debootstrap.log"; echo "minimal-root-check: debootstrap failed" >&2; exit 1; }
fi
cp /etc/resolv.conf "$root/etc/resolv.conf"
mkdir -p "$root/opt/game"
tar -xJf "$archive" -C "$root/opt/game"
game=$(cd "$root/opt/game" && ls -d velmora-*)
cp "$here/scripts/first-jump.txt" "$root/opt/first-jump.txt"

# An X server of its own, whose socket the chroot is given.
exec 3>"$work/display"
Xvfb -displayfd 3 -screen 0 1366x768x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb=$!
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
display=$(cat "$work/display")
[ -n "$display" ] || { cat "$work/xvfb.log"; echo "minimal-root-check: Xvfb did not start" >&2; exit 1; }

# In the chroot, with nothing of this machine's environment: play [ENV=VALUE...] -- ARGS...
play() {
  local env=(HOME=/root)
  while [ "$1" != "--" ]; do env+=("$1"); shift; done
  shift
  unshare -m --fork sh -c '
    root=$1; n=$2; shift 2
    mount -t proc proc "$root/proc"; mount --rbind /dev "$root/dev"
    mkdir -p "$root/tmp/.X11-unix"; touch "$root/tmp/.X11-unix/X$n"; mount --bind "/tmp/.X11-unix/X$n" "$root/tmp/.X11-unix/X$n"
    exec chroot "$root" "$@"' sh "$root" "$display" /usr/bin/env -i "${env[@]}" \
    sh -c 'cd /tmp && rm -rf data flight.json state.json && exec "$0" "$@" --data-dir /tmp/data' "/opt/game/$game/velmora" "$@"
}

# expect CODE TEXT [ENV=VALUE...] -- ARGS...: the game ends with CODE and says TEXT (if any) on standard error.
failures=0
expect() {
  local code=$1 text=$2
  shift 2
  local got=0
  play "$@" >"$work/out.txt" 2>"$work/err.txt" || got=$?
  if [ "$got" = "$code" ] && { [ -z "$text" ] || grep -qF -- "$text" "$work/err.txt"; }; then
    echo "  exit $got${text:+: $(grep -F -- "$text" "$work/err.txt" | head -1)}"
  else
    echo "  expected exit $code saying \"$text\", got exit $got:"
    sed 's/^/    /' "$work/err.txt" | tail -5
    failures=$((failures + 1))
  fi
}
install() {
  echo "with $*:"
  chroot "$root" apt-get install -y -qq --no-install-recommends "$@" >"$work/apt.log" 2>&1 \
    || { tail -20 "$work/apt.log"; echo "minimal-root-check: apt-get install $* failed" >&2; exit 1; }
}

echo "the C library only:"
expect 3 "no OpenSSL library could be loaded" -- --headless --frames 5
install libssl3
expect 0 "" -- --headless --seed 1 --script /opt/first-jump.txt
grep -q '"outcome"' "$root/tmp/state.json" || { echo "  the headless run wrote no result"; failures=$((failures + 1)); }
expect 3 "libX11.so.6 could not be loaded" DISPLAY=":$display" -- --frames 5
install libx11-6
expect 3 "no OpenGL library could be loaded" DISPLAY=":$display" -- --frames 5
expect 3 "this Wayland session has no XWayland" WAYLAND_DISPLAY=wayland-0 -- --frames 5
install libgl1
chroot "$root" dpkg --remove --force-depends libgl1-mesa-dri >/dev/null 2>&1
echo "without the GL driver (libgl1-mesa-dri removed):"
expect 3 "OpenGL 3.3 is not available" DISPLAY=":$display" -- --frames 5
install libgl1-mesa-dri
expect 0 "" DISPLAY=":$display" -- --seed 1 --script /opt/first-jump.txt --fixed-frame-time
grep -q '"outcome"' "$root/tmp/state.json" || { echo "  the window's run wrote no result"; failures=$((failures + 1)); }

if [ "$failures" -gt 0 ]; then
  echo "minimal-root-check: $failures case(s) did not end as they should" >&2
  exit 1
fi
echo "minimal-root-check: every missing piece was named with exit code 3, and with libssl3, libx11-6 and libgl1 the game played"
