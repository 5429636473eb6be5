#!/bin/sh
# Adds TorqueDash to the desktop's application menu, pointing at this folder. Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/torquedash.png" "$data/icons/hicolor/256x256/apps/torquedash.png"
sed "s|^Exec=.*|Exec=\"$here/torquedash\"|" "$here/torquedash.desktop" > "$data/applications/torquedash.desktop"
echo "TorqueDash is in the application menu (entry: $data/applications/torquedash.desktop)"
