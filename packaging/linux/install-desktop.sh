#!/bin/sh
# Adds Tugtown to the desktop's application menu for this user: a menu entry in
# ~/.local/share/applications and the icon in ~/.local/share/icons, both pointing at this folder.
# Nothing else is written; remove those two files to undo it.
set -eu
case "$0" in
  */*) here=${0%/*} ;;
  *) here=. ;;
esac
here=$(cd -- "$here" && pwd -P)
data=${XDG_DATA_HOME:-$HOME/.local/share}
# a menu entry cannot carry these in a path without escapes that not every desktop reads alike
for path in "$here" "$data"; do
  case "$path" in
    *[\\\"\`\$\|\&]*)
      echo "install-desktop.sh: '$path' holds one of \\ \" \` \$ | & which a menu entry cannot carry; use another folder" >&2
      exit 2 ;;
  esac
done
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
mkdir -p -- "$apps" "$icons"
cp -- "$here/tugtown.png" "$icons/tugtown.png"
# the entry runs the launcher of this folder; the path is quoted, so spaces in it are fine
sed -e "s|^Exec=.*|Exec=\"$here/tugtown\"|" -e "s|^Icon=.*|Icon=$icons/tugtown.png|" \
  -- "$here/tugtown.desktop" >"$apps/tugtown.desktop"
echo "Tugtown is in the application menu: $apps/tugtown.desktop"
