#!/usr/bin/env bash
# Starts a throw-away PostgreSQL cluster on 127.0.0.1 (port HOLDEM_PG_PORT, default 54329) for tests.
set -euo pipefail
port="${HOLDEM_PG_PORT:-54329}"
bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n1)
[ -n "$bin" ] || { echo "PostgreSQL is not installed" >&2; exit 1; }
dir=/tmp/holdem-pg-$port
if pg_isready -h 127.0.0.1 -p "$port" -q 2>/dev/null; then exit 0; fi
rm -rf "$dir"; mkdir -p "$dir"
chown postgres "$dir" 2>/dev/null || true
run() { if [ "$(id -u)" = 0 ]; then su postgres -s /bin/sh -c "$*"; else sh -c "$*"; fi; }
echo holdem > "$dir.pw"; chmod 644 "$dir.pw"
run "$bin/initdb -D $dir/data -U holdem --pwfile=$dir.pw -A scram-sha-256 >/dev/null"
run "$bin/pg_ctl -D $dir/data -o '-c listen_addresses=127.0.0.1 -p $port -k /tmp' -l $dir/log start -w >/dev/null"
echo "PostgreSQL on 127.0.0.1:$port"
