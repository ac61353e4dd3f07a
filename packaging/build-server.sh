#!/usr/bin/env bash
# Builds the game server for 64-bit Linux, self-contained (no .NET on the host), and writes
#   artifacts/moonrun-server-<version>-linux-x64.tar.gz
# holding bin/moonrun-server, lib/moonrun-server/, the systemd unit, an example settings file,
# the server's README and the copyright file. Unpack it as /opt/moonrun-server (the unit's path).
# Usage: packaging/build-server.sh   (from anywhere; needs the .NET SDK and python3)
set -euo pipefail
cd "$(dirname "$0")/.."
source packaging/common.sh

version=$(moonrun_version)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
name="moonrun-server-$version-linux-x64"
top="$work/$name"

echo "build-server: publishing the Moonrun game server $version" >&2
publish_self_contained src/Moonrun.GameServer "$top/lib/moonrun-server"
write_launcher "$top" moonrun-server Moonrun.GameServer
install -m 644 packaging/moonrun-server.service packaging/moonrun-server.env.example "$top/"
install -m 644 src/Moonrun.GameServer/README.md "$top/README.md"
write_copyright lib/moonrun-server "$top/lib/moonrun-server/Moonrun.GameServer.deps.json" "$top/copyright"

mkdir -p artifacts
tar -C "$work" --owner=0 --group=0 -czf "artifacts/$name.tar.gz" "$name"
echo "build-server: wrote artifacts/$name.tar.gz ($(du -h "artifacts/$name.tar.gz" | cut -f1))"
