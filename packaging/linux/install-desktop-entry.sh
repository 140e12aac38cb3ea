#!/bin/sh
# Adds Skyhook to this user's application menu, started from the folder this script is in.
# Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
case "$here" in
    *[\"\`\$\\%]* | *"
"*)
        echo "install-desktop-entry: the folder's path ($here) has a character a desktop entry cannot hold; move the folder and run this again" >&2
        exit 1 ;;
esac
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/skyhook.png" "$data/icons/hicolor/256x256/apps/skyhook.png"
entry="$data/applications/skyhook.desktop"
{
    grep -v '^Exec=' "$here/skyhook.desktop"
    printf 'Exec="%s"\n' "$here/skyhook"
} >"$entry.tmp"
mv "$entry.tmp" "$entry"
echo "Skyhook is in the applications menu ($entry)"
