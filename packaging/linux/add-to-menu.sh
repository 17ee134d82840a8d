#!/bin/sh
# Adds Velmora to this user's applications menu, pointing at the folder this script is in.
# Run it again after moving the folder; remove ~/.local/share/applications/velmora.desktop to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
case $here in
  *'
'*) echo "add-to-menu: the folder's name holds a line break, which a menu entry cannot hold; move the game to another folder" >&2; exit 2 ;;
esac

# A string value of the entry: a backslash doubled, a tab written \t.
string_value() { printf '%s' "$1" | sed -e 's/\\/\\\\/g' -e 's/	/\\t/g'; }
# The program's path as the Exec key's one quoted argument: inside the quotes ", `, $ and \ take a
# backslash, then the whole is a string value as above, and a literal % is written %%.
exec_argument() { printf '"%s"' "$(printf '%s' "$1" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/	/\\t/g' -e 's/%/%%/g')"; }

mkdir -p "$apps"
entry="$apps/velmora.desktop"
exec_line="Exec=$(exec_argument "$here/velmora")"
icon_line="Icon=$(string_value "$here/velmora.png")"
while IFS= read -r line || [ -n "$line" ]; do
  case $line in
    Exec=*) printf '%s\n' "$exec_line" ;;
    Icon=*) printf '%s\n' "$icon_line" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/velmora.desktop" >"$entry.new"
mv "$entry.new" "$entry"
echo "added $entry"
