#!/bin/sh
# Adds Windlark to the desktop's application menu for this user, pointing at this folder's build.
# Run it again after moving the folder; remove ~/.local/share/applications/windlark.desktop to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/windlark.png" "$data/icons/hicolor/256x256/apps/windlark.png"
# Quoted for the desktop entry's Exec rules: a folder with spaces still starts.
sed -e "s|^Exec=.*|Exec=\"$here/Windlark\"|" -e "s|^Icon=.*|Icon=$data/icons/hicolor/256x256/apps/windlark.png|" \
  "$here/windlark.desktop" > "$data/applications/windlark.desktop"
chmod 644 "$data/applications/windlark.desktop"
echo "Windlark is in the application menu ($data/applications/windlark.desktop)."
