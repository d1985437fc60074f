#!/bin/sh
# Adds Orebound to this user's applications menu, with its icon, pointing at the program in this folder.
# Run it again after moving the folder; --remove takes the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/orebound.desktop" "$icons/orebound.png"
  echo "Orebound's menu entry removed."
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/icon.png" "$icons/orebound.png"
# The folder's own entry finds the program beside itself; the menu's names it in full.
sed -e "s|^Exec=.*|Exec=\"$here/orebound\"|" -e "s|^Icon=.*|Icon=$icons/orebound.png|" "$here/orebound.desktop" > "$apps/orebound.desktop"
echo "Orebound added to the applications menu ($apps/orebound.desktop)."
