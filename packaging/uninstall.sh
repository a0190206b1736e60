#!/bin/sh
# Removes what install.sh put under the user's XDG data folder; saved games are left alone.
set -eu

data=${XDG_DATA_HOME:-"$HOME/.local/share"}
rm -f "$data/applications/pocketputt.desktop" "$data/icons/hicolor/256x256/apps/pocketputt.png"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
echo "Removed the PocketPutt menu entry and icon"
