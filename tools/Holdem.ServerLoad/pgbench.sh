#!/usr/bin/env bash
# The wallet over HTTP against pgbench running the wallet's own statements (pgbench/*.sql, the same
# statements and round trips the server sends for each call) with as many connections as the server's
# pool, on the same PostgreSQL, one after the other, one line per run. Usage:
#   tools/Holdem.ServerLoad/pgbench.sh "Host=...;Port=...;Username=...;Password=..." [seconds] [rounds] [workers] [connections] [players]
# Each run gets a database of its own, set up the same way (the players, 20 unless told, through the server with
# 1,000,000 UGX each), dropped afterwards. pgbench counts a Spin & Go script as two calls (the buy-in
# and its reward), so its calls per second are comparable with the load tool's. To measure another
# build beside this one, set LOAD_TOOL (its Holdem.ServerLoad.dll), SCRIPTS (a folder of the same four
# scripts written as that build sends its statements) and MODE (pgbench's -M; prepared by default,
# as this server prepares its statements).
set -euo pipefail
pg=$1; seconds=${2:-10}; rounds=${3:-3}; workers=${4:-64}; connections=${5:-30}; players=${6:-20}
here=$(cd "$(dirname "$0")" && pwd)
tool=${LOAD_TOOL:-}
if [ -z "$tool" ]; then
  dotnet build -c Release "$here" -v q -nologo >/dev/null
  tool="$here/bin/Release/net10.0/Holdem.ServerLoad.dll"
fi
scripts=${SCRIPTS:-$here/pgbench}; mode=${MODE:-prepared}
part() { sed -n "s/.*$1=\([^;]*\).*/\1/ip" <<<"$pg"; }
export PGHOST=$(part Host) PGPORT=$(part Port) PGUSER=$(part Username) PGPASSWORD=$(part Password)
sql() { psql -d postgres -qAtc "$1"; }
load() { cut -d' ' -f1 /proc/loadavg; }
echo "cores $(nproc); server: $workers HTTP clients, pool ${connections}; pgbench: $connections connections; $seconds s each"
for round in $(seq "$rounds"); do
  db="holdem_bench_$$_$round"
  sql "CREATE DATABASE $db" >/dev/null
  before=$(load)
  out=$(dotnet "$tool" wallet --seconds "$seconds" --workers "$workers" --players "$players" --db "$pg;Database=$db;Maximum Pool Size=$connections" 2>&1) || true
  printf 'server   load %5s/%-5s | %s | %s | %s | %s\n' "$before" "$(load)" \
    "$(grep -o '[0-9,]* wallet calls per second' <<<"$out")" "$(grep -o 'p50 [0-9.]* ms, p95 [0-9.]* ms' <<<"$out")" \
    "$(grep -E -o 'lost updates: 0|MISMATCHES: [0-9]+, FAILED CALLS: [0-9]+' <<<"$out")" "$(grep -o '[0-9.]* ms per call' <<<"$out") CPU"
  sql "DROP DATABASE IF EXISTS $db WITH (FORCE)" >/dev/null

  sql "CREATE DATABASE $db" >/dev/null
  dotnet "$tool" wallet --seconds 1 --warmup 0 --workers 1 --players "$players" --db "$pg;Database=$db" >/dev/null 2>&1
  read -r pmin pmax accounts < <(psql -d "$db" -qAt -F' ' -c 'SELECT min("Id"), max("Id"), (SELECT count(*) FROM house_wallet) FROM players')
  logs=$(mktemp -d)
  before=$(load)
  bench=$(cd "$logs" && pgbench -n -M "$mode" -c "$connections" -j 8 -T "$seconds" -l -D pmin="$pmin" -D pmax="$pmax" -D accounts="$accounts" \
    -f "$scripts/buyin.sql" -f "$scripts/spin.sql" -f "$scripts/deposit.sql" -f "$scripts/withdraw.sql" "$db" 2>&1) || true
  after=$(load)
  # Per script: its transactions; the Spin & Go script (the second) is two calls.
  calls=$(awk -v s="$seconds" '/^SQL script [0-9]+:/ { n = $3 + 0 } / transactions \(/ && n { t = $2; calls += (n == 2 ? 2 : 1) * t; n = 0 } END { printf "%d", calls / s }' <<<"$bench")
  p95=$(cat "$logs"/pgbench_log.* | awk '{ print $3 / 1000 }' | sort -n | awk '{ v[NR] = $1 } END { printf "%.1f", v[int(NR * 0.95)] }')
  printf 'pgbench  load %5s/%-5s | %s calls per second | %s | p95 %s ms per script\n' "$before" "$after" "$calls" \
    "$(grep -o '^tps = [0-9.]*' <<<"$bench" | head -1) scripts/s" "$p95"
  grep -m3 -E 'error|abort' <<<"$bench" || true
  rm -rf "$logs"
  sql "DROP DATABASE IF EXISTS $db WITH (FORCE)" >/dev/null
done
