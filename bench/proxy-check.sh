#!/usr/bin/env bash
# Three game servers on one PostgreSQL behind the distribution's nginx (our own nginx process on
# loopback, never the machine's service), as src/Moonrun.GameServer/README.md sets them up:
#   1. the wire-protocol, hostile-input and reset-page suites, every test server being three
#      servers on one database behind an nginx of its own (both databases);
#   2. the one test of a limit each server keeps to itself (the per-user write budget, see the
#      README), through nginx in front of one server;
#   3. a mixed load through nginx in front of three server processes, then the checks of the
#      board and the lock-out on every server (bench/Moonrun.GameServer.Proxy; its options follow).
# Needs MOONRUN_TEST_POSTGRES (see .ci/postgres.sh) and nginx. Exit code 0 when all passed.
#
#   bench/proxy-check.sh [--servers 3] [--players 2000] [--seconds 5] [--pairs 3] ...
set -euo pipefail
cd "$(dirname "$0")/.."
: "${MOONRUN_TEST_POSTGRES:?set MOONRUN_TEST_POSTGRES to a PostgreSQL connection string (.ci/postgres.sh prints one)}"
[ -x "${MOONRUN_NGINX:-/usr/sbin/nginx}" ] || { echo "needs nginx (apt-get install nginx)" >&2; exit 2; }

per_server='FullyQualifiedName~Writes_for_one_user_are_limited_whoever_sends_them'
suites='(FullyQualifiedName~GameServerTests|FullyQualifiedName~HostileTrafficTests|FullyQualifiedName~ResetPageTests)'

echo "== 1. the suites through nginx, three servers on one database behind it"
MOONRUN_TEST_PROXY_SERVERS=3 dotnet test tests/Moonrun.GameServer.Tests --filter "$suites&$(echo "$per_server" | sed 's/~/!~/')"

echo "== 2. the per-server write budget through nginx in front of one server"
MOONRUN_TEST_PROXY_SERVERS=1 dotnet test tests/Moonrun.GameServer.Tests --filter "$per_server"

echo "== 3. mixed load through nginx in front of three server processes"
dotnet run -c Release --project bench/Moonrun.GameServer.Proxy -- "$@"
