#!/bin/sh
# Takes Tugtown out of this user's application menu: removes exactly what install-desktop.sh wrote (the files
# its menu entry lists, then the entry) and the folders it made, where they are empty now. Nothing else is
# touched; the save (the data folder) stays.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/tugtown.desktop"
if [ ! -f "$entry" ]; then
  echo "uninstall-desktop.sh: Tugtown is not in this user's menu ($entry is not there)"
  exit 0
fi
installed=$(sed -n 's/^X-Tugtown-Installed=//p' "$entry" | head -n 1)
made=$(sed -n 's/^X-Tugtown-Made=//p' "$entry" | head -n 1)
if [ -z "$installed" ]; then
  # an entry from an installer that kept no list: it wrote the entry and one icon
  installed="$entry;$data/icons/hicolor/256x256/apps/tugtown.png;"
fi
old_ifs=$IFS
IFS=';'
for f in $installed; do
  case "$f" in
    */tugtown.desktop | */tugtown.png | */tugtown.svg) rm -f -- "$f" ;;
    *) echo "uninstall-desktop.sh: the entry lists '$f', which is not a file of Tugtown's; left alone" >&2 ;;
  esac
done
# innermost first: a folder goes only when nothing else is in it
IFS='
'
for d in $(printf '%s' "$made" | tr ';' '\n' | awk 'NF { print length($0) "\t" $0 }' | sort -rn | cut -f2-); do
  rmdir -- "$d" 2>/dev/null || true
done
IFS=$old_ifs
rm -f -- "$entry"
echo "Tugtown is out of the application menu"
