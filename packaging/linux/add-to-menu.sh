#!/bin/sh
# Adds Velmora to this user's applications menu, pointing at the folder this script is in.
# Run it again after moving the folder; remove ~/.local/share/applications/velmora.desktop to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
# Paths with spaces are quoted for the entry's Exec line.
sed -e "s|^Exec=.*|Exec=\"$here/velmora\"|" -e "s|^Icon=.*|Icon=$here/velmora.png|" "$here/velmora.desktop" > "$apps/velmora.desktop"
echo "added $apps/velmora.desktop"
