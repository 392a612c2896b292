#!/bin/sh
# Adds Skidspot to the desktop's application menu for this user, pointing at this folder.
# Run it again after moving the folder; remove ~/.local/share/applications/skidspot.desktop to undo.
set -eu
dir=$(cd "$(dirname "$0")/../.." && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed "s|@DIR@|$dir|g" "$dir/packaging/linux/skidspot.desktop" > "$apps/skidspot.desktop"
chmod +x "$dir/Skidspot"
echo "Skidspot added to the application menu ($apps/skidspot.desktop)"
