#!/usr/bin/env bash
# Tags a release: the version set in Directory.Build.props becomes the annotated git tag vVERSION on the
# commit checked out, once CHANGELOG.md has its entry ("## [VERSION] - YYYY-MM-DD") and nothing waits under
# "## [Unreleased]". Nothing is pushed; the script says what to push.
#   bash packaging/release.sh            check, tag, then make the packages of the tagged commit (package.sh)
#   bash packaging/release.sh --tag-only check and tag
# Refuses (exit 1, one line) on a tree with uncommitted changes, a version without an entry, an entry without
# a date, unreleased entries, or a tag of that version on another commit. Run again on the same commit, it
# finds the tag there and only says so.
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
cd "$repo"
tag_only=0
case "${1:-}" in
  "") ;;
  --tag-only) tag_only=1 ;;
  *) echo "release.sh: unknown option $1 (none, or --tag-only)" >&2; exit 2 ;;
esac
refuse() { echo "release.sh: $*" >&2; exit 1; }

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || refuse "Directory.Build.props sets no <Version>"
case "$version" in *[!A-Za-z0-9.+-]*) refuse "the version '$version' holds a character a tag cannot" ;; esac
tag="v$version"

[ -z "$(git status --porcelain)" ] || refuse "the tree has uncommitted changes: commit them first, so the tag names what is released"
heading=$(grep -n -F "## [$version]" CHANGELOG.md | head -n 1 || true)
[ -n "$heading" ] || refuse "CHANGELOG.md has no entry for $version (a \"## [$version] - YYYY-MM-DD\" heading)"
date=$(printf '%s\n' "$heading" | sed -n "s/^[0-9]*:## \[$version\] - \([0-9][0-9][0-9][0-9]-[0-9][0-9]-[0-9][0-9]\)\$/\1/p")
[ -n "$date" ] || refuse "CHANGELOG.md's entry for $version has no date: write it as \"## [$version] - YYYY-MM-DD\""
# whatever stands between the Unreleased heading and the next entry is not in any release yet
pending=$(awk '/^## \[Unreleased\]/ { on = 1; next } /^## / { on = 0 } on && NF' CHANGELOG.md)
[ -z "$pending" ] || refuse "CHANGELOG.md lists unreleased changes: move them into the entry of a new version and set that version in Directory.Build.props"

head=$(git rev-parse HEAD)
if existing=$(git rev-parse -q --verify "refs/tags/$tag^{commit}"); then
  [ "$existing" = "$head" ] || refuse "the tag $tag is on ${existing:0:12}, not on this commit: set a new version in Directory.Build.props and give it an entry in CHANGELOG.md"
  echo "$tag is already on this commit"
else
  git tag -a "$tag" -m "Tugtown $version ($date)"
  echo "tagged $tag on ${head:0:12}"
fi
if [ "$tag_only" = 0 ]; then
  bash packaging/package.sh
fi
echo "to publish it: git push origin $tag"
