#!/usr/bin/env bash
# Adds Glimmerfold to the desktop's application menu for this user: the desktop entry, pointed at this unpacked
# folder, goes to $XDG_DATA_HOME/applications and the icon beside the other user icons. Run it again after moving
# the folder; nothing outside those two files is written.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/glimmerfold.png" "$data/icons/hicolor/256x256/apps/glimmerfold.png"

# A path may hold anything a folder name can. The desktop format reads a value's backslashes as escapes, and an
# Exec line's quoted argument wants ", `, $ and \ escaped besides and % doubled.
program="$here/Glimmerfold"
as_string="${program//\\/\\\\}"
quoted="$(printf '%s' "$program" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g')"
quoted="${quoted//\\/\\\\}"

entry="$data/applications/glimmerfold.desktop"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    TryExec=*) printf 'TryExec=%s\n' "$as_string" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/glimmerfold.desktop" >"$entry.tmp"
mv "$entry.tmp" "$entry"
echo "installed $entry"
