#!/usr/bin/env bash
# Writes the game's AppStream description to stdout: packaging/linux/tugtown.metainfo.xml with the releases of
# CHANGELOG.md (each "## [VERSION] - DATE" entry and its items, newest first) and the address the pictures and
# the home page are served from (TUGTOWN_WEB, default https://tugtown.example.org).
#   bash packaging/metainfo.sh > town.tugtown.game.metainfo.xml
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
web=${TUGTOWN_WEB:-https://tugtown.example.org}
case "$web" in
  https://*) ;;
  *) echo "metainfo.sh: TUGTOWN_WEB must be an https address, not '$web'" >&2; exit 2 ;;
esac
case "$web" in
  *[\<\>\&\"\'@\|\\]*) echo "metainfo.sh: TUGTOWN_WEB '$web' holds a character an address in the file cannot" >&2; exit 2 ;;
esac
releases=$(awk '
  function esc(s) { gsub(/&/, "\\&amp;", s); gsub(/</, "\\&lt;", s); gsub(/>/, "\\&gt;", s); gsub(/`/, "", s); return s }
  function flush() { if (item != "") { print "          <li>" esc(item) "</li>"; item = "" } }
  function close_release() { flush(); if (open) { if (listed) print "        </ul>"; print "      </description>"; print "    </release>" } open = 0; listed = 0 }
  /^## \[[0-9][^]]*\] - [0-9][0-9][0-9][0-9]-[0-9][0-9]-[0-9][0-9]/ {
    close_release()
    v = $2; gsub(/[][]/, "", v)
    print "    <release version=\"" v "\" date=\"" $4 "\">"
    print "      <description>"
    open = 1; next
  }
  /^## / { close_release(); next }
  !open { next }
  /^- / { flush(); if (!listed) { print "        <ul>"; listed = 1 } item = substr($0, 3); next }
  /^  [^ ]/ && item != "" { t = $0; sub(/^ +/, "", t); item = item " " t; next }
  /^[A-Za-z]/ && !listed { print "        <p>" esc($0) "</p>"; next }
  END { close_release() }
' "$repo/CHANGELOG.md")
if [ -z "$releases" ]; then
  echo "metainfo.sh: CHANGELOG.md has no released version (a \"## [VERSION] - YYYY-MM-DD\" heading)" >&2
  exit 3
fi
while IFS= read -r line; do
  case "$line" in
    @RELEASES@) printf '%s\n' "$releases" ;;
    *) printf '%s\n' "${line//@BASE@/$web}" ;;
  esac
done < "$repo/packaging/linux/tugtown.metainfo.xml"
