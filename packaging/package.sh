#!/usr/bin/env bash
# Builds the player's packages from one publish of the game compiled ahead of time to a native linux-x64
# executable (trimmed, no .NET runtime needed, only this platform's native libraries):
#   OUT_DIR/NAME-linux-x64.tar.gz    the game with its launcher, menu entry, icons and AppStream file: unpack
#                                    anywhere; install-desktop.sh puts it in the user's menu
#   OUT_DIR/NAME_VERSION_amd64.deb   the same game under /opt/NAME, /usr/bin/NAME, the menu entry, the icons and
#                                    the AppStream file in /usr/share
# and, from a publish of its own for win-x64 (cross-built here: its own runtime, ReadyToRun code, only Windows'
# native libraries):
#   OUT_DIR/NAME-win-x64.zip         the Windows game in one folder: NAME.exe with the icon and version resource,
#                                    the assets, LICENSE.txt, CHANGELOG.md and a README.txt for Windows players
# NAME and VERSION are the package name and version set in Directory.Build.props.
#   bash packaging/package.sh [OUT_DIR]      (default: artifacts/)
# On stdout, one path a line: the zip, the Debian package, and last the tarball (CI reads them). Needs the .NET SDK,
# rsvg-convert (librsvg2-bin), dpkg-deb and zip.
set -euo pipefail
umask 022
repo=$(cd "$(dirname "$0")/.." && pwd)
out=$(mkdir -p "${1:-$repo/artifacts}" && cd "${1:-$repo/artifacts}" && pwd)
for tool in rsvg-convert dpkg-deb zip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "package.sh: $tool is missing (Debian: apt-get install librsvg2-bin dpkg zip)" >&2; exit 2; }
done
stage=$(mktemp -d "${TMPDIR:-/tmp}/tugtown-package.XXXXXX")
trap 'rm -rf "$stage"' EXIT

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project="$repo/src/App/Tugtown.App.csproj"
name=$(dotnet msbuild "$project" -getProperty:TugtownPackage)
version=$(dotnet msbuild "$project" -getProperty:Version)
case "$name" in ''|*[!a-z0-9.+-]*) echo "package.sh: the package name '$name' is not a Debian package name" >&2; exit 3 ;; esac
case "$version" in ''|*[!A-Za-z0-9.+~-]*) echo "package.sh: the version '$version' is not a Debian version" >&2; exit 3 ;; esac
metainfo_name=town.tugtown.game.metainfo.xml

dotnet publish "$project" -c Release -r linux-x64 -p:PublishAot=true -o "$stage/$name/lib" -nologo -v quiet
# the native executable's symbols and the assemblies' debug files are for developers, not for the player
rm -f "$stage/$name/lib/"*.dbg "$stage/$name/lib/"*.pdb

# the tarball: everything in one folder
root="$stage/$name"
cp "$repo/packaging/linux/tugtown" "$root/$name"
cp "$repo/packaging/linux/install-desktop.sh" "$repo/packaging/linux/uninstall-desktop.sh" \
  "$repo/packaging/linux/tugtown.desktop" "$repo/LICENSE" "$repo/CHANGELOG.md" "$root/"
bash "$repo/packaging/icons/render.sh" --hicolor "$root/icons/hicolor"
bash "$repo/packaging/metainfo.sh" >"$root/$metainfo_name"
chmod -R u=rwX,go=rX "$root"
chmod 755 "$root/$name" "$root/install-desktop.sh" "$root/uninstall-desktop.sh" "$root/lib/$name"
tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$out/$name-linux-x64.tar.gz.part" "$name"

# the Debian package: the game under /opt, the rest where the desktop looks for it
deb="$stage/deb"
mkdir -p "$deb/opt/$name" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/metainfo" \
  "$deb/usr/share/icons" "$deb/usr/share/doc/$name" "$deb/DEBIAN"
cp -al "$root/lib" "$deb/opt/$name/lib"
cp -p "$root/$name" "$deb/opt/$name/$name"
ln -s "/opt/$name/$name" "$deb/usr/bin/$name"
cp -p "$root/tugtown.desktop" "$deb/usr/share/applications/$name.desktop"
cp -al "$root/icons/hicolor" "$deb/usr/share/icons/hicolor"
cp -p "$root/$metainfo_name" "$deb/usr/share/metainfo/$metainfo_name"
cp -p "$root/CHANGELOG.md" "$deb/usr/share/doc/$name/CHANGELOG.md"
{
  echo "Tugtown"
  echo
  cat "$repo/LICENSE"
  echo
  echo "The fonts in /opt/$name/lib/assets/fonts:"
  echo
  cat "$repo/assets/fonts/LICENSE-DejaVu.txt"
} >"$deb/usr/share/doc/$name/copyright"
chmod 644 "$deb/usr/share/doc/$name/copyright"
# what the native libraries need: the C library of the README's requirements, the C++ runtime of .NET, and
# the GL and X11 libraries the window library opens; sound is welcome but optional
installed_kb=$(du -sk --exclude=DEBIAN "$deb" | cut -f1)
cat >"$deb/DEBIAN/control" <<EOF
Package: $name
Version: $version
Architecture: amd64
Maintainer: The Tugtown authors <tugtown@example.org>
Installed-Size: $installed_kb
Depends: libc6 (>= 2.35), libgcc-s1, libstdc++6, libgl1, libx11-6, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2
Recommends: libasound2 | libpulse0
Section: games
Priority: optional
Homepage: https://tugtown.example.org
Description: casual 3D game: rope the people of a small town
 Steer your character through a small town with the on-screen joystick, charm
 the people who stand about until they are ready, rope them and drag them into
 the warehouse for cash. Pick up loot, train at the gym to fill the strength
 bar, and unlock five themed worlds one after another.
 .
 The game carries its own .NET runtime under /opt/$name; the save is kept in
 the player's home.
EOF
dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/${name}_${version}_amd64.deb.part" >/dev/null

# the Windows game: a publish of its own (the graphical subsystem, the icon, the manifest: src/App/Windows.props),
# in one folder with what a Windows player reads (text files with Windows line ends)
win="$stage/win/$name"
dotnet publish "$project" -c Release -r win-x64 -o "$win" -nologo -v quiet
cp "$repo/CHANGELOG.md" "$win/CHANGELOG.md"
sed 's/$/\r/' "$repo/LICENSE" >"$win/LICENSE.txt"
sed 's/$/\r/' "$repo/packaging/windows/README.txt" >"$win/README.txt"
chmod -R u=rwX,go=rX "$win"
rm -f "$out/$name-win-x64.zip.part"
(cd "$stage/win" && zip -q -r -X -9 "$out/$name-win-x64.zip.part" "$name")

mv "$out/$name-win-x64.zip.part" "$out/$name-win-x64.zip"
mv "$out/${name}_${version}_amd64.deb.part" "$out/${name}_${version}_amd64.deb"
mv "$out/$name-linux-x64.tar.gz.part" "$out/$name-linux-x64.tar.gz"
echo "$out/$name-win-x64.zip"
echo "$out/${name}_${version}_amd64.deb"
echo "$out/$name-linux-x64.tar.gz"
