#!/usr/bin/env bash
# Builds the game for 64-bit Linux, self-contained (the player's machine needs no .NET), and writes
#   artifacts/moonrun_<version>_amd64.deb         for Debian and its derivatives
#   artifacts/moonrun-<version>-linux-x64.tar.gz  the same tree, for other distributions
# Usage: packaging/build-deb.sh   (from anywhere; needs the .NET SDK, dpkg-deb, dpkg-shlibdeps, python3)
set -euo pipefail
cd "$(dirname "$0")/.."
source packaging/common.sh

version=$(moonrun_version)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tree="$work/tree"   # laid out as it is installed under /usr
lib="$tree/usr/lib/moonrun"

echo "build-deb: publishing Moonrun $version" >&2
publish_self_contained src/Moonrun.Desktop "$lib"

write_launcher "$tree/usr" moonrun Moonrun.Desktop

# The desktop entry; the window names itself after the executable, which StartupWMClass matches
# so the desktop shows the icon on the running window too.
install -d "$tree/usr/share/applications"
cat > "$tree/usr/share/applications/moonrun.desktop" <<EOF
[Desktop Entry]
Type=Application
Version=1.0
Name=Moonrun
GenericName=Endless runner
Comment=Run, jump and shoot through a castle by night
Exec=moonrun
Icon=moonrun
Terminal=false
Categories=Game;ActionGame;
Keywords=runner;platformer;castle;
StartupWMClass=Moonrun.Desktop
EOF

# The icon, painted by the game's own code at every size the icon theme asks for.
dotnet run -c Release --project packaging/IconWriter -v quiet -- "$tree/usr/share" >&2

install -d "$tree/usr/share/doc/moonrun"
write_copyright usr/lib/moonrun "$lib/Moonrun.Desktop.deps.json" "$tree/usr/share/doc/moonrun/copyright"

# Dependencies: the C libraries the native parts link to, as dpkg-shlibdeps reads them off the
# binaries, plus what is opened at run time rather than linked: OpenGL and the X libraries the
# window needs, a TrueType font for the text, and the runtime's own (RUNTIME_DEPENDS). Sound is
# only recommended: without it the game plays silent and says so once.
mkdir -p "$work/shlibs/debian"
printf 'Source: moonrun\n\nPackage: moonrun\nArchitecture: amd64\n' > "$work/shlibs/debian/control"
mapfile -t elves < <(find "$lib" -type f \( -name '*.so' -o -name '*.so.*' -o -perm -u+x \) -exec sh -c 'head -c 4 "$1" | grep -q ELF' _ {} \; -print)
shlibs=$(cd "$work/shlibs" && dpkg-shlibdeps -O --ignore-missing-info -l"$lib" "${elves[@]}" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')
[ -n "$shlibs" ] || { echo "build-deb: dpkg-shlibdeps found no dependencies" >&2; exit 1; }
depends="$shlibs, libgl1, libx11-6, libxext6, fonts-dejavu-core, $RUNTIME_DEPENDS"

find "$tree" -type d -exec chmod 755 {} +
find "$lib" -type f -exec chmod 644 {} +
chmod 755 "$lib/Moonrun.Desktop" "$lib/Moonrun.GameServer" "$lib/createdump"
size_kb=$(du -sk --exclude=DEBIAN "$tree" | cut -f1)

install -d "$tree/DEBIAN"
cat > "$tree/DEBIAN/control" <<EOF
Package: moonrun
Version: $version
Architecture: amd64
Maintainer: The Moonrun team <support@moonrun.invalid>
Installed-Size: $size_kb
Depends: $depends
Recommends: libasound2 | libasound2t64
Section: games
Priority: optional
Description: 2D side-scrolling endless runner through a castle by night
 Run, jump, double-jump and shoot past barriers, bats and ghosts while the
 castle throws ever harder stretches at you. Wolf, magnet and boost power-ups,
 revives with hearts, a store, a daily wheel of luck, a leaderboard and a
 tutorial surround the run. The companion game server runs inside the game,
 so accounts and the board work on one computer with nothing else installed.
EOF

mkdir -p artifacts
deb="artifacts/moonrun_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$tree" "$deb" >&2

# The tarball: the same tree under one folder (bin, lib, share), with a README.
rm -rf "$tree/DEBIAN"
name="moonrun-$version-linux-x64"
mv "$tree/usr" "$work/$name"
cat > "$work/$name/README" <<EOF
Moonrun $version for 64-bit Linux: unpack anywhere and start bin/moonrun (no .NET needed).
It needs OpenGL, the X libraries, ICU, OpenSSL and a TrueType font (DejaVu Sans) from your system.
Your progress is kept in ~/.local/share/moonrun; share/ holds the desktop entry and icons.
EOF
tar -C "$work" --owner=0 --group=0 -czf "artifacts/$name.tar.gz" "$name"

echo "build-deb: wrote $deb ($(du -h "$deb" | cut -f1), installed ${size_kb} KiB) and artifacts/$name.tar.gz"
