#!/bin/sh
# Puts Brimble in the desktop's menu: copies its icon into the user's icon theme and writes a
# launcher (brimble.desktop) that starts the program in this folder. Run it from the publish
# folder, again whenever the folder moves. To take it out of the menu again:
#   rm "${XDG_DATA_HOME:-$HOME/.local/share}/applications/brimble.desktop" \
#      "${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps/brimble.png"
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
program="$here/Brimble"

if [ ! -x "$program" ]; then
    echo "install-desktop-entry.sh: $program is not here or cannot be run; run this script from the publish folder" >&2
    exit 1
fi

mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/brimble.png" "$data/icons/hicolor/256x256/apps/brimble.png"

# The launcher's Exec names the program by its full path, quoted as desktop entries quote: a
# backslash before each of " ` $ \ inside the quotes, and every backslash doubled once more
# by the file's own escaping.
quoted=$(printf '%s' "$program" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g')
entry="$data/applications/brimble.desktop"
while IFS= read -r line; do
    case "$line" in
        Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/brimble.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"

# Menus pick new entries up by themselves; these only hurry them where the tools are there.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true

echo "Brimble is in the menu: $entry"
