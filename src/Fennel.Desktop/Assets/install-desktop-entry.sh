#!/bin/sh
# Adds Fennel to this user's application menu, starting the game from the folder this script is in.
# Run it again after moving the folder. To take the entry out again:
#   rm ~/.local/share/applications/fennel.desktop ~/.local/share/icons/hicolor/256x256/apps/fennel.png
set -eu

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd -P)
game="$here/Fennel.Desktop"
if [ ! -x "$game" ]; then
    echo "error: $game is missing or not executable; run this script from the game's folder." >&2
    exit 1
fi
case $here in
    *"
"*) echo "error: the folder's name holds a line break, which a menu entry cannot hold: $here" >&2; exit 1 ;;
esac

data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp -- "$here/fennel.png" "$icons/fennel.png"

# A menu entry's Exec is read twice: first as a string (\\ is one backslash), then as a quoted
# argument (\" \` \$ \\ are the character itself); % starts a field code unless doubled.
quoted=$(printf '%s' "$game" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
entry="$apps/fennel.desktop"
while IFS= read -r line || [ -n "$line" ]; do
    case $line in
        Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/fennel.desktop" > "$entry.tmp"
mv -f -- "$entry.tmp" "$entry"
echo "Fennel is in the application menu: $entry"
