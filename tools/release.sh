#!/usr/bin/env bash
# Builds the release archives, one command:
#   bash tools/release.sh [OUT]            (default OUT: artifacts/release)
# linux-x64   native AOT binary, Raylib's library, the resources, a .desktop entry and the icon (.tar.xz)
# win-x64     self-contained, trimmed single-file GUI program (no console window), Raylib's DLL, resources (.zip)
# osx-arm64, osx-x64   a self-contained, trimmed .app bundle with Info.plist and icon, unsigned (.zip)
# Every build finds its resources beside its executable, so it runs from any folder.
# Needs the .NET 10 SDK, and for the native build clang, lld and zlib1g-dev; tar, xz and zip.
# RELEASE_TARGETS="linux-x64 win-x64" builds only those.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
version=1.0.0
out=$(realpath -m "${1:-artifacts/release}")
targets=${RELEASE_TARGETS:-linux-x64 win-x64 osx-arm64 osx-x64}
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
mkdir -p "$out"
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
bundle_id=$(sed -n 's/.*"packageId": *"\([^"]*\)".*/\1/p' src/Velmora/resources/BuildConfig.json)

publish() { # rid folder extra-args...
  local rid=$1 dir=$2
  shift 2
  dotnet publish src/Velmora.Desktop -c Release -r "$rid" -o "$dir" -p:DebugType=none -p:DebugSymbols=false "$@" >"$stage/publish-$rid.log" \
    || { cat "$stage/publish-$rid.log"; echo "release: the $rid build failed" >&2; exit 1; }
  # Symbols and API documentation stay out of a player's download.
  rm -f "$dir"/*.pdb "$dir"/*.dbg "$dir"/*.xml
}

self_contained=(--self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true -p:EnableCompressionInSingleFile=true)

for rid in $targets; do
  name=velmora-$version-$rid
  case $rid in
    linux-x64)
      dir=$stage/$name
      publish "$rid" "$dir" -p:PublishAot=true
      mv "$dir/Velmora.Desktop" "$dir/velmora"
      cp packaging/icons/velmora.png packaging/linux/velmora.desktop packaging/linux/add-to-menu.sh "$dir/"
      tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -C "$stage" -cf - "$name" | xz -9e -T1 >"$out/$name.tar.xz"
      archive=$out/$name.tar.xz
      # The download's budget (README, "Release builds"): binary and Raylib 3.5 MB, fonts 6.5 MB,
      # sounds 4 MB, images, data and icon 1 MB.
      if [ "$(stat -c %s "$archive")" -gt $((15 * 1000 * 1000)) ]; then
        echo "release: $archive is over its 15 MB budget" >&2
        exit 1
      fi
      ;;
    win-*)
      dir=$stage/$name
      publish "$rid" "$dir" "${self_contained[@]}" -p:ApplicationIcon="$root/packaging/icons/velmora.ico"
      mv "$dir/Velmora.Desktop.exe" "$dir/Velmora.exe"
      rm -f "$out/$name.zip"
      (cd "$stage" && zip -qr -9 -X "$out/$name.zip" "$name")
      archive=$out/$name.zip
      ;;
    osx-*)
      app=$stage/$rid/Velmora.app
      publish "$rid" "$app/Contents/MacOS" "${self_contained[@]}"
      mv "$app/Contents/MacOS/Velmora.Desktop" "$app/Contents/MacOS/Velmora"
      mkdir -p "$app/Contents/Resources"
      cp packaging/icons/velmora.icns "$app/Contents/Resources/"
      sed -e "s/@VERSION@/$version/g" -e "s/@BUNDLE_ID@/$bundle_id/g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
      printf 'APPL????' >"$app/Contents/PkgInfo"
      rm -f "$out/$name.zip"
      # zip keeps the executable bits, which Finder's unpacking restores.
      (cd "$stage/$rid" && zip -qr -9 -X -y "$out/$name.zip" Velmora.app)
      archive=$out/$name.zip
      ;;
    *) echo "release: unknown target $rid" >&2; exit 2 ;;
  esac
  printf '%s  %s bytes\n' "$archive" "$(stat -c %s "$archive")"
done
