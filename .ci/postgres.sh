#!/usr/bin/env bash
# Brings up a throw-away PostgreSQL cluster on 127.0.0.1 for the game-server tests and
# prints one line, MOONRUN_TEST_POSTGRES=<connection string>, on stdout. Progress goes to
# stderr. Safe to run again: an existing cluster, role and database are reused.
set -euo pipefail

PORT="${MOONRUN_PG_PORT:-55432}"
CLUSTER="${MOONRUN_PG_CLUSTER:-moonrun}"
ROLE="moonrun_test"
PASSWORD="moonrun_test_pw"
DB="moonrun_test"

log() { echo "postgres.sh: $*" >&2; }

if ! ls /usr/lib/postgresql/*/bin/postgres >/dev/null 2>&1; then
  log "installing postgresql"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update >&2
  apt-get install -y --no-install-recommends postgresql >&2
fi

VERSION="$(ls /usr/lib/postgresql | sort -V | tail -1)"
PGBIN="/usr/lib/postgresql/$VERSION/bin"

if ! pg_lsclusters -h | awk '{print $1" "$2}' | grep -qx "$VERSION $CLUSTER"; then
  log "creating cluster $VERSION/$CLUSTER on port $PORT"
  pg_createcluster "$VERSION" "$CLUSTER" -p "$PORT" >&2
fi

CONF_DIR="/etc/postgresql/$VERSION/$CLUSTER"
# Loopback only, and the port we promise in the connection string.
sed -i -E "s/^#?listen_addresses\s*=.*/listen_addresses = '127.0.0.1'/" "$CONF_DIR/postgresql.conf"
sed -i -E "s/^#?port\s*=.*/port = $PORT/" "$CONF_DIR/postgresql.conf"
# The suites run many servers side by side, each with its own connection pool: the default of 100
# connections runs out and the server answers "too many clients".
if ! grep -qE "^max_connections\s*=\s*500" "$CONF_DIR/postgresql.conf"; then
  sed -i -E "s/^#?max_connections\s*=.*/max_connections = 500/" "$CONF_DIR/postgresql.conf"
  if pg_lsclusters -h | awk -v v="$VERSION" -v c="$CLUSTER" '$1==v && $2==c {print $4}' | grep -qx online; then
    log "restarting $VERSION/$CLUSTER for max_connections"
    pg_ctlcluster "$VERSION" "$CLUSTER" restart >&2
  fi
fi

STATUS="$(pg_lsclusters -h | awk -v v="$VERSION" -v c="$CLUSTER" '$1==v && $2==c {print $4}')"
if [ "$STATUS" != "online" ]; then
  log "starting cluster $VERSION/$CLUSTER"
  pg_ctlcluster "$VERSION" "$CLUSTER" start >&2
fi

for _ in $(seq 1 60); do
  if "$PGBIN/pg_isready" -q -h 127.0.0.1 -p "$PORT"; then break; fi
  sleep 0.5
done
"$PGBIN/pg_isready" -h 127.0.0.1 -p "$PORT" >&2

psql_admin() { su postgres -c "psql -v ON_ERROR_STOP=1 -q -p $PORT -d postgres $*" >&2; }

if ! su postgres -c "psql -tA -p $PORT -d postgres -c \"SELECT 1 FROM pg_roles WHERE rolname = '$ROLE'\"" | grep -q 1; then
  log "creating role $ROLE"
  psql_admin "-c \"CREATE ROLE $ROLE LOGIN PASSWORD '$PASSWORD'\""
else
  psql_admin "-c \"ALTER ROLE $ROLE LOGIN PASSWORD '$PASSWORD'\""
fi
if ! su postgres -c "psql -tA -p $PORT -d postgres -c \"SELECT 1 FROM pg_database WHERE datname = '$DB'\"" | grep -q 1; then
  log "creating database $DB"
  psql_admin "-c \"CREATE DATABASE $DB OWNER $ROLE\""
fi

# Prove the role can really connect over TCP with its password before handing it out.
for _ in $(seq 1 20); do
  if PGPASSWORD="$PASSWORD" psql -h 127.0.0.1 -p "$PORT" -U "$ROLE" -d "$DB" -tAc "SELECT 1" >/dev/null 2>&1; then
    # Single-quoted: the value holds ';', and callers run eval "export $(... | tail -1)".
    echo "MOONRUN_TEST_POSTGRES='Host=127.0.0.1;Port=$PORT;Database=$DB;Username=$ROLE;Password=$PASSWORD'"
    exit 0
  fi
  sleep 0.5
done
log "PostgreSQL did not accept connections for $ROLE"
exit 1
