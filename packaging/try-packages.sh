#!/usr/bin/env bash
# Tries the packages the way a player's (and a host's) machine meets them. The game's .deb: a fresh minimal Debian (made with
# debootstrap from this machine's own package sources, so no .NET anywhere), where the package is
# installed with dpkg -i and its dependencies with apt-get -f install; a player account starts
# `moonrun --version` and the game itself under Xvfb, taking a screenshot of the title screen;
# then the package is purged and the system must hold nothing of the game's but the player's own
# files (the data folder, with the save file beside it, and the caches). Then, on the same
# system, the game's tarball is unpacked and started by the player, and the server's tarball is
# unpacked into /opt/moonrun-server, its systemd unit checked, and the server started until its
# health check answers and stopped by SIGTERM.
# Usage (as root): packaging/try-packages.sh   (after packaging/build-deb.sh and build-server.sh)
# Leaves artifacts/installed-title.png and prints the installed size and the start-up time.
set -euo pipefail
cd "$(dirname "$0")/.."
source packaging/common.sh
[ "$(id -u)" -eq 0 ] || { echo "try-packages: needs root (debootstrap and chroot)" >&2; exit 2; }
version=$(moonrun_version)
deb=artifacts/moonrun_${version}_amd64.deb
game_tar=artifacts/moonrun-$version-linux-x64.tar.gz
server_tar=artifacts/moonrun-server-$version-linux-x64.tar.gz
for f in "$deb" "$game_tar" "$server_tar"; do
  [ -f "$f" ] || { echo "try-packages: no $f (run packaging/build-deb.sh and packaging/build-server.sh)" >&2; exit 2; }
done
command -v debootstrap >/dev/null || { echo "try-packages: debootstrap is not installed" >&2; exit 2; }

# This machine's Debian mirror and release, as its own apt sources name them.
suite=$(. /etc/os-release && echo "$VERSION_CODENAME")
mirror=$(grep -hoE '^(URIs:|deb) +[^ ]+' /etc/apt/sources.list.d/*.sources /etc/apt/sources.list 2>/dev/null \
  | awk '{print $2}' | grep -v -- '-security' | head -n 1 || true)
[ -n "$mirror" ] || { echo "try-packages: no Debian package source in /etc/apt" >&2; exit 2; }

root=$(mktemp -d /var/tmp/moonrun-try.XXXXXX)
chmod 755 "$root"   # it becomes the player's / too
cleanup() {
  for m in dev/pts dev proc sys; do umount -l "$root/$m" 2>/dev/null || true; done
  rm -rf --one-file-system "$root"
}
trap cleanup EXIT
say() { echo "try-packages: $*" >&2; }
in_root() { chroot "$root" /usr/bin/env -i PATH=/usr/sbin:/usr/bin:/sbin:/bin HOME=/root DEBIAN_FRONTEND=noninteractive "$@"; }
as_player() { chroot --userspec=player:player "$root" /usr/bin/env -i PATH=/usr/local/bin:/usr/bin:/bin HOME=/home/player ALSOFT_DRIVERS=null "$@"; }

say "making a minimal $suite system"
debootstrap --variant=minbase --include=xvfb,xauth "$suite" "$root" "$mirror" >"$root.log" 2>&1 \
  || { tail -n 20 "$root.log" >&2; exit 1; }
rm -f "$root.log"
mount -t proc proc "$root/proc"
mount -t sysfs sys "$root/sys"
mount --bind /dev "$root/dev"
mount --bind /dev/pts "$root/dev/pts"
in_root apt-get -o APT::Sandbox::User=root update -qq
in_root useradd --create-home --shell /bin/sh player
if in_root sh -c 'command -v dotnet' >/dev/null; then say "dotnet is on the new system's PATH"; exit 1; fi

# Everything but the places that change by themselves (package bookkeeping, logs, caches, /tmp).
snapshot() {
  (cd "$root" && find . -xdev \( -path ./proc -o -path ./sys -o -path ./dev -o -path ./run -o -path ./tmp \
      -o -path ./var/lib/dpkg -o -path ./var/lib/apt -o -path ./var/cache -o -path ./var/log \
      -o -path ./var/tmp \) -prune -o -print | sort)
}
before=$(mktemp)
trap 'cleanup; rm -f "$before"' EXIT
snapshot > "$before"

say "installing $(basename "$deb")"
cp "$deb" "$root/tmp/moonrun.deb"
in_root dpkg -i /tmp/moonrun.deb >/dev/null 2>&1 || true   # stops at the missing dependencies
in_root apt-get -o APT::Sandbox::User=root -f install -y -qq >/dev/null 2>&1
in_root dpkg-query -W -f='${Status} ${Version}\n' moonrun | grep -qx "install ok installed $version" \
  || { say "the package did not install"; exit 1; }
installed_kb=$(in_root dpkg-query -W -f='${Installed-Size}' moonrun)

got=$(as_player moonrun --version)
[ "$got" = "Moonrun $version" ] || { say "moonrun --version said '$got'"; exit 1; }
say "moonrun --version: $got"

# A first start as a player makes it (the data folder, the picture cache), then the title screen.
elapsed_ms() { local t0; t0=$(date +%s%N); "$@" >/dev/null 2>&1 || return 1; echo $(( ($(date +%s%N) - t0) / 1000000 )); }
first=$(elapsed_ms as_player xvfb-run -a -s "-screen 0 1280x720x24" moonrun --frames 5) \
  || { say "the installed game did not start"; exit 1; }
second=$(elapsed_ms as_player xvfb-run -a -s "-screen 0 1280x720x24" moonrun --frames 5)
as_player xvfb-run -a -s "-screen 0 1280x720x24" moonrun --screenshot /tmp/title.png --frames 240 >/dev/null 2>&1 \
  || { say "the installed game took no screenshot"; exit 1; }
cp "$root/tmp/title.png" artifacts/installed-title.png
python3 packaging/png_colours.py artifacts/installed-title.png 1000 \
  || { say "the title screenshot is nearly blank"; exit 1; }

say "purging the package"
in_root dpkg --purge moonrun >/dev/null
in_root apt-get -o APT::Sandbox::User=root autoremove --purge -y -qq >/dev/null 2>&1
# The player's own: the data folder with the save file beside it, the game's picture cache, and
# the graphics driver's shader cache (the driver's, made for any program that draws).
players='^\./home/player/(\.local(/share(/moonrun(/.*)?|/moonrunconfig\.dat.*)?)?|\.cache(/moonrun(/.*)?|/mesa_shader_cache(/.*)?)?)$'
leftover=$(comm -13 "$before" <(snapshot) | grep -vE "$players" || true)
if [ -n "$leftover" ]; then say "left behind after the purge:"; echo "$leftover" >&2; exit 1; fi
gone=$(comm -23 "$before" <(snapshot) || true)
if [ -n "$gone" ]; then say "missing after the purge:"; echo "$gone" >&2; exit 1; fi
[ -d "$root/home/player/.local/share/moonrun" ] || { say "the player's data folder was not made"; exit 1; }

# The game's tarball, unpacked by the player in their home.
as_player mkdir -p /home/player/games
cp "$game_tar" "$root/tmp/game.tar.gz" && chmod 644 "$root/tmp/game.tar.gz"
as_player tar -C /home/player/games -xzf /tmp/game.tar.gz
got=$(as_player "/home/player/games/moonrun-$version-linux-x64/bin/moonrun" --version)
[ "$got" = "Moonrun $version" ] || { say "the tarball's moonrun --version said '$got'"; exit 1; }
say "the tarball's game starts: $got"

# The server's tarball where its unit expects it, with the two libraries its README asks the
# host for; the unit checked against that tree.
in_root apt-get -o APT::Sandbox::User=root satisfy -y -qq --no-install-recommends "$RUNTIME_DEPENDS" >/dev/null 2>&1
install -d "$root/opt/moonrun-server"
tar -C "$root/opt/moonrun-server" --strip-components=1 -xzf "$server_tar"
if command -v systemd-analyze >/dev/null; then
  # Checked by this machine's systemd (the new system runs none), with the program it starts
  # looked up in the unpacked tree; any complaint at all fails the try.
  unit_dir=$(mktemp -d)
  sed "s#^ExecStart=/opt/moonrun-server/#ExecStart=$root/opt/moonrun-server/#" \
    "$root/opt/moonrun-server/moonrun-server.service" > "$unit_dir/moonrun-server.service"
  complaints=$(systemd-analyze verify "$unit_dir/moonrun-server.service" 2>&1 || echo "systemd-analyze failed")
  rm -rf "$unit_dir"
  [ -z "$complaints" ] || { say "systemd-analyze finds fault with the server's unit:"; echo "$complaints" >&2; exit 1; }
  say "the server's systemd unit verifies"
fi
port=$(( 20000 + RANDOM % 20000 ))
# Started straight from this shell (not through as_player), so the signal below reaches the server.
chroot --userspec=player:player "$root" /usr/bin/env -i PATH=/usr/bin:/bin HOME=/home/player MOONRUN_Urls="http://127.0.0.1:$port" MOONRUN_Database__SqlitePath=/tmp/srv/moonrun.db \
  MOONRUN_Mail__OutboxPath=/tmp/srv/outbox MOONRUN_Security__LoginDigestKeyFile=/tmp/srv/digest.key \
  /opt/moonrun-server/bin/moonrun-server > "$root/tmp/server.log" 2>&1 &
server=$!
health=""
for _ in $(seq 1 100); do
  health=$(chroot "$root" /bin/bash -c "exec 3<>/dev/tcp/127.0.0.1/$port && printf 'GET /health HTTP/1.0\r\nHost: 127.0.0.1\r\n\r\n' >&3 && cat <&3" 2>/dev/null || true)
  [ -n "$health" ] && break
  sleep 0.2
done
echo "$health" | head -n 1 | grep -q ' 200 ' || { say "the server's health check did not answer 200:"; echo "$health" >&2; tail -n 20 "$root/tmp/server.log" >&2; exit 1; }
kill -TERM "$server"
code=0; wait "$server" || code=$?
[ "$code" -eq 0 ] || { say "the server exited $code after SIGTERM"; tail -n 20 "$root/tmp/server.log" >&2; exit 1; }
say "the server's tarball serves: $(echo "$health" | tail -n 1)"

echo "try-packages: Moonrun $version installed in a fresh $suite without .NET (${installed_kb} KiB installed), started in ${first} ms the first time and ${second} ms the next (xvfb-run and the game to its fifth frame), title screen in artifacts/installed-title.png; after the purge only the player's data folder and picture cache remain"
