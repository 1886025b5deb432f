#!/bin/sh
# Adds Tugtown to the desktop's application menu for this user: a menu entry in ~/.local/share/applications
# pointing at the launcher of this folder, and the icon at every size in ~/.local/share/icons/hicolor.
# Nothing else is written. uninstall-desktop.sh takes away exactly what this wrote, folders it made included:
# the entry keeps the list (its X-Tugtown-Installed and X-Tugtown-Made keys). Running it again replaces the same files.
set -eu
case "$0" in
  */*) here=${0%/*} ;;
  *) here=. ;;
esac
here=$(cd -- "$here" && pwd -P)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in
  /*) ;;
  *) echo "install-desktop.sh: XDG_DATA_HOME '$data' is not an absolute path" >&2; exit 2 ;;
esac
# a menu entry cannot carry these in a path without escapes that not every desktop reads alike (and ; separates
# the entry's list of what was installed)
for path in "$here" "$data"; do
  case "$path" in
    *[\\\"\`\$\|\&\;]* | *'
'*)
      echo "install-desktop.sh: '$path' holds one of \\ \" \` \$ | & ; or a line break, which a menu entry cannot carry; use another folder" >&2
      exit 2 ;;
  esac
done
# every icon the package carries: hicolor/NxN/apps/tugtown.png at each size and scalable/apps/tugtown.svg
set -- "$here"/icons/hicolor/*/apps/tugtown.png "$here"/icons/hicolor/*/apps/tugtown.svg
for icon in "$@"; do
  [ -f "$icon" ] || { echo "install-desktop.sh: $here/icons/hicolor holds no icon ($icon)" >&2; exit 3; }
done
apps="$data/applications"
icons="$data/icons/hicolor"
entry="$apps/tugtown.desktop"

# what a former install made stays listed, so that running this twice forgets nothing
made=""
if [ -f "$entry" ]; then
  made=$(sed -n 's/^X-Tugtown-Made=//p' "$entry" | head -n 1)
fi
# every folder this is about to make, outermost first, before making it
note_missing() {
  d=$1 missing=""
  while [ ! -d "$d" ] && [ -n "$d" ]; do
    missing="$d;$missing"
    d=${d%/*}
  done
  made="$made$missing"
}
installed="$entry;"
for icon in "$@"; do
  rel=${icon#"$here/icons/hicolor/"}
  note_missing "$icons/${rel%/*}"
  mkdir -p -- "$icons/${rel%/*}"
  cp -- "$icon" "$icons/$rel"
  installed="$installed$icons/$rel;"
done
note_missing "$apps"
mkdir -p -- "$apps"
# the entry runs the launcher of this folder; the path is quoted, so spaces in it are fine
sed -e "s|^Exec=.*|Exec=\"$here/tugtown\"|" -- "$here/tugtown.desktop" >"$entry.part"
printf 'X-Tugtown-Installed=%s\nX-Tugtown-Made=%s\n' "$installed" "$made" >>"$entry.part"
mv -- "$entry.part" "$entry"
echo "Tugtown is in the application menu: $entry (uninstall-desktop.sh takes it away)"
