#!/usr/bin/env bash
# Writes FOLDER/SHA256SUMS for every file in FOLDER, as `sha256sum -c SHA256SUMS` checks it.
#   bash tools/checksums.sh FOLDER
set -euo pipefail
cd "$1"
files=()
for f in *; do
  [ -f "$f" ] && [ "$f" != SHA256SUMS ] && files+=("$f")
done
[ ${#files[@]} -gt 0 ] || { echo "checksums: $1 holds no files" >&2; exit 1; }
if command -v sha256sum >/dev/null 2>&1; then sum=(sha256sum); else sum=(shasum -a 256); fi
"${sum[@]}" -- "${files[@]}" >SHA256SUMS
cat SHA256SUMS
