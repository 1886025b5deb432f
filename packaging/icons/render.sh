#!/usr/bin/env bash
# Renders the icon's one drawing (packaging/icons/tugtown.svg) at every size the desktop asks for:
#   bash packaging/icons/render.sh                 -> assets/icons/tugtown-N.png (the window's icons, kept in git)
#                                                     and packaging/windows/tugtown.ico (tugtown.exe's icon, kept
#                                                     in git: 16 to 48 px as bitmaps, 64 px and up as PNG)
#   bash packaging/icons/render.sh --hicolor DIR   -> DIR/NxN/apps/tugtown.png and DIR/scalable/apps/tugtown.svg
# Needs rsvg-convert (Debian: librsvg2-bin), and icotool (Debian: icoutils) for the Windows icon.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
svg="$here/tugtown.svg"
sizes="16 24 32 48 64 128 256"
command -v rsvg-convert >/dev/null 2>&1 || { echo "render.sh: rsvg-convert is missing (apt-get install librsvg2-bin)" >&2; exit 2; }
case "${1:-}" in
  --hicolor)
    [ -n "${2:-}" ] || { echo "render.sh: --hicolor needs a folder" >&2; exit 2; }
    for s in $sizes; do
      mkdir -p "$2/${s}x${s}/apps"
      rsvg-convert -w "$s" -h "$s" -o "$2/${s}x${s}/apps/tugtown.png" "$svg"
    done
    mkdir -p "$2/scalable/apps"
    cp "$svg" "$2/scalable/apps/tugtown.svg" ;;
  "")
    mkdir -p "$repo/assets/icons"
    for s in $sizes; do
      rsvg-convert -w "$s" -h "$s" -o "$repo/assets/icons/tugtown-$s.png" "$svg"
    done
    command -v icotool >/dev/null 2>&1 || { echo "render.sh: icotool is missing (apt-get install icoutils): packaging/windows/tugtown.ico is not made" >&2; exit 2; }
    i="$repo/assets/icons/tugtown"
    icotool -c -o "$repo/packaging/windows/tugtown.ico" "$i-16.png" "$i-24.png" "$i-32.png" "$i-48.png" \
      -r "$i-64.png" -r "$i-128.png" -r "$i-256.png" ;;
  *)
    echo "render.sh: unknown option $1 (none, or --hicolor DIR)" >&2; exit 2 ;;
esac
