#!/usr/bin/env bash
# Builds the player's package: the game compiled ahead of time to one native linux-x64 executable (trimmed, no
# .NET runtime needed), only this platform's native libraries, with the launcher, the assets, an icon and a menu
# entry, packed as one tarball.
#   bash packaging/package.sh [OUT_DIR]      (default: artifacts/) -> OUT_DIR/tugtown-linux-x64.tar.gz
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
out=$(mkdir -p "${1:-$repo/artifacts}" && cd "${1:-$repo/artifacts}" && pwd)
stage=$(mktemp -d "${TMPDIR:-/tmp}/tugtown-package.XXXXXX")
trap 'rm -rf "$stage"' EXIT

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet publish "$repo/src/App/Tugtown.App.csproj" -c Release -r linux-x64 -p:PublishAot=true \
  -o "$stage/tugtown/lib" -nologo -v quiet
# the native executable's symbols and the assemblies' debug files are for developers, not for the player
rm -f "$stage/tugtown/lib/"*.dbg "$stage/tugtown/lib/"*.pdb

root="$stage/tugtown"
cp "$repo/packaging/linux/tugtown" "$root/tugtown"
cp "$repo/packaging/linux/install-desktop.sh" "$repo/packaging/linux/tugtown.desktop" "$repo/packaging/linux/tugtown.png" "$root/"
chmod 755 "$root/tugtown" "$root/install-desktop.sh" "$root/lib/tugtown"
tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$out/tugtown-linux-x64.tar.gz.part" tugtown
mv "$out/tugtown-linux-x64.tar.gz.part" "$out/tugtown-linux-x64.tar.gz"
echo "$out/tugtown-linux-x64.tar.gz"
