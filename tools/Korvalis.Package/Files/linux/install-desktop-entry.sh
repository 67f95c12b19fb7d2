#!/bin/sh
# Adds Korvalis to the desktop's application menu for this user: the desktop entry goes to
# ~/.local/share/applications, pointing at the program in this folder, and the icons to the
# user's icon theme. Run it again after moving the folder; --remove takes both away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/korvalis.desktop"
if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry"
    find "$data/icons/hicolor" -path '*/apps/korvalis.png' -delete 2>/dev/null || true
    echo "Korvalis removed from the application menu."
    exit 0
fi
mkdir -p "$data/applications"
for dir in "$here"/icons/hicolor/*/apps; do
    size=$(basename "$(dirname "$dir")")
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$dir/korvalis.png" "$data/icons/hicolor/$size/apps/korvalis.png"
done
# The desktop entry's Exec takes a quoted path: a quote, backquote, dollar or backslash in it
# is escaped with a backslash (itself written twice, as the file's strings take escapes too)
# and a percent sign is doubled.
exec_path=$(printf '%s' "$here/korvalis" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
while IFS= read -r line; do
    case $line in
        Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/korvalis.desktop" > "$entry"
chmod 644 "$entry"
command -v update-desktop-database >/dev/null && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Korvalis added to the application menu ($entry)."
