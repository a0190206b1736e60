#!/bin/sh
# Puts PocketPutt's menu entry and icon under the user's XDG data folder (no root needed).
# Usage: packaging/install.sh [path to the built PocketPutt executable]
set -eu

here=$(cd "$(dirname "$0")" && pwd)
game=${1:-"$here/../src/PocketPutt/bin/Release/net10.0/PocketPutt"}
if [ ! -x "$game" ]; then
    echo "No game at $game: build it first (dotnet build -c Release src/PocketPutt) or pass its path." >&2
    exit 1
fi
game=$(cd "$(dirname "$game")" && pwd)/$(basename "$game")

# The desktop entry's Exec line has its own quoting rules; a path that would need more than
# plain double quotes is refused rather than escaped by guesswork.
case $game in
    *[\"\`\$\\%]*) echo "The path $game holds a character the menu entry cannot carry; move the game." >&2; exit 1 ;;
esac

data=${XDG_DATA_HOME:-"$HOME/.local/share"}
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/pocketputt.png" "$icons/pocketputt.png"
sed "s|@EXEC@|\"$game\"|" "$here/pocketputt.desktop.in" > "$apps/pocketputt.desktop"
chmod 644 "$apps/pocketputt.desktop" "$icons/pocketputt.png"

# Menus notice at once where this tool exists; elsewhere at the next login.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" || true
echo "Installed $apps/pocketputt.desktop and $icons/pocketputt.png"
