#!/usr/bin/env bash
# Builds the release archives, one command:
#   bash tools/release.sh [OUT]            (default OUT: artifacts/release)
# Each system builds its own archives, natively (native AOT): Linux the linux-x64 .tar.xz, Windows
# (Git Bash) the win-x64 .zip, macOS the osx-arm64 and osx-x64 .zip. The release workflow
# (.github/workflows/release.yml) runs this script on each of the three.
# RELEASE_TARGETS="win-x64" on Linux builds another system's archive the only way it can be built
# here, self-contained and trimmed but not native, to look at under Wine; that is not the shipped build.
#
# Every archive is the same bytes from any checkout folder: a deterministic build
# (ContinuousIntegrationBuild), entries in ordinal order, dated by the commit, owned by no one.
# Each part must stay within its budget (README, "Release builds"); the Linux binary may need no
# newer C library than README states, and no macOS library a newer system than Info.plist states.
# Needs the .NET 10 SDK; on Linux clang, lld, zlib1g-dev and xz; on Windows the C++ build tools
# native AOT asks for; on macOS Xcode's command-line tools.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-artifacts/release}
mkdir -p "$out"
out=$(cd "$out" && pwd)

# The oldest C library the Linux archive may need; README's requirements say the same.
glibc_floor=2.35

case $(uname -s) in
  Linux) native="linux-x64" ;;
  Darwin) native="osx-arm64 osx-x64" ;;
  MINGW* | MSYS* | CYGWIN*) native="win-x64" ;;
  *) echo "release: $(uname -s) is not a system this script builds on" >&2; exit 2 ;;
esac
targets=${RELEASE_TARGETS:-$native}
echo "release: this system builds $native natively; the release workflow (.github/workflows/release.yml) builds the other systems' archives on them"

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
# The commit dates every entry, so the same commit packs the same bytes; outside a checkout, SOURCE_DATE_EPOCH does.
stamp=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 0)}
version=$(dotnet msbuild src/Velmora.Desktop -getProperty:Version -nologo)
bundle_id=$(sed -n 's/.*"packageId": *"\([^"]*\)".*/\1/p' src/Velmora/resources/BuildConfig.json)

dotnet build tools/Velmora.Release -c Release -o "$stage/tool" -nologo -v q >"$stage/tool.log" \
  || { cat "$stage/tool.log"; echo "release: the release helper did not build" >&2; exit 1; }
helper() { dotnet "$stage/tool/Velmora.Release.dll" "$@"; }

publish() { # rid folder extra-args...
  local rid=$1 dir=$2
  shift 2
  # Without the commit in the version string, a copy of the files outside a checkout builds the same bytes.
  dotnet publish src/Velmora.Desktop -c Release -r "$rid" -o "$dir" -p:ContinuousIntegrationBuild=true -p:IncludeSourceRevisionInInformationalVersion=false \
    -p:DebugType=none -p:DebugSymbols=false -p:StripSymbols=true "$@" >"$stage/publish-$rid.log" \
    || { cat "$stage/publish-$rid.log"; echo "release: the $rid build failed" >&2; exit 1; }
  # Symbols and API documentation stay out of a player's download.
  rm -f "$dir"/*.pdb "$dir"/*.dbg "$dir"/*.xml
}

for rid in $targets; do
  case " $native " in
    *" $rid "*) kind=(-p:PublishAot=true); shipped=true ;;
    *) kind=(--self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true -p:EnableCompressionInSingleFile=true); shipped=false ;;
  esac
  name=velmora-$version-$rid
  case $rid in
    linux-x64)
      dir=$stage/$name
      publish "$rid" "$dir" "${kind[@]}"
      mv "$dir/Velmora.Desktop" "$dir/velmora"
      # velmora.png, the window's icon, came with the build; the desktop entry names it too.
      cp packaging/linux/velmora.desktop packaging/linux/add-to-menu.sh "$dir/"
      helper glibc-floor "$dir" --at-most "$glibc_floor"
      helper pack "$dir" "$stage/$name.tar" --time "$stamp"
      xz -9e -T1 -c "$stage/$name.tar" >"$out/$name.tar.xz"
      archive=$out/$name.tar.xz
      packed=$dir
      resources=$dir/resources
      ;;
    win-*)
      dir=$stage/$name
      publish "$rid" "$dir" "${kind[@]}"
      mv "$dir/Velmora.Desktop.exe" "$dir/Velmora.exe"
      helper windows-version "$dir/Velmora.exe" --product Velmora --version "$version"
      archive=$out/$name.zip
      helper pack "$dir" "$archive" --time "$stamp"
      packed=$dir
      resources=$dir/resources
      ;;
    osx-*)
      app=$stage/$rid/Velmora.app
      publish "$rid" "$app/Contents/MacOS" "${kind[@]}"
      mv "$app/Contents/MacOS/Velmora.Desktop" "$app/Contents/MacOS/Velmora"
      # The bundle's icon is the .icns; the window's PNG is for the other systems.
      rm -f "$app/Contents/MacOS/velmora.png"
      mkdir -p "$app/Contents/Resources"
      cp packaging/icons/velmora.icns "$app/Contents/Resources/"
      sed -e "s/@VERSION@/$version/g" -e "s/@BUNDLE_ID@/$bundle_id/g" packaging/macos/Info.plist >"$app/Contents/Info.plist"
      printf 'APPL????' >"$app/Contents/PkgInfo"
      helper macos-floor "$app"
      archive=$out/$name.zip
      helper pack "$app" "$archive" --time "$stamp"
      packed=$app
      resources=$app/Contents/MacOS/resources
      ;;
    *) echo "release: unknown target $rid" >&2; exit 2 ;;
  esac
  # The test scenes and their art are for the tests and tools; a player's download holds the game only.
  for test_only in Scenes/Sample.json Scenes/RunTest.json Sample Prefabs/Sample; do
    if [ -e "$resources/$test_only" ]; then echo "release: $archive holds the test resource $test_only" >&2; exit 1; fi
  done
  echo "$archive  $(($(wc -c <"$archive"))) bytes"
  if $shipped; then
    helper parts "$packed" "$archive" --enforce
  else
    echo "  not native: built here to look at, not to ship (its own system builds the shipped one); sizes for reference:"
    helper parts "$packed" "$archive"
  fi
done
