#!/bin/sh
# Adds the game in this folder to your applications menu (no root needed):
#   ~/.local/share/applications/gubbo.desktop and ~/.local/share/icons/hicolor/256x256/apps/gubbo.png
# The game stays where it is; run this again after moving the folder. ./install.sh --remove undoes it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/gubbo.desktop" "$icons/gubbo.png"
  echo "removed Gubbo from the applications menu"
  exit 0
fi

mkdir -p "$apps" "$icons"
cp "$here/gubbo.png" "$icons/gubbo.png"
# A path with spaces is quoted; inside the quotes \ " ` $ take a backslash, and the file's own
# escaping doubles every backslash.
exec_path=$(printf '%s' "$here/gubbo" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g')
{
  grep -v -e '^Exec=' -e '^Icon=' "$here/gubbo.desktop"
  printf 'Exec="%s"\n' "$exec_path"
  printf 'Icon=%s\n' "$icons/gubbo.png"
} > "$apps/gubbo.desktop.tmp"
mv "$apps/gubbo.desktop.tmp" "$apps/gubbo.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "added Gubbo to the applications menu ($apps/gubbo.desktop)"
