#!/usr/bin/env bash
# Runs the wallet load of two builds side by side, alternating, on SQLite and on PostgreSQL, and
# prints one line per run. Usage:
#   tools/Holdem.ServerLoad/compare.sh OLD_CHECKOUT "Host=...;Username=...;Password=..." [seconds] [workers] [players] [rounds]
# OLD_CHECKOUT is another checkout of this repository (e.g. `git worktree add /tmp/load-old <commit>`);
# both builds are made in Release. This load tool is copied into OLD_CHECKOUT first, so both servers
# are driven and measured alike (warm-up, collector) and only the server code differs; set
# KEEP_OLD_TOOL=1 to run the old checkout's own tool instead. Each PostgreSQL run gets a database of
# its own, dropped afterwards.
set -euo pipefail
old=$1; pg=$2; seconds=${3:-10}; workers=${4:-64}; players=${5:-20}; rounds=${6:-2}
new=$(cd "$(dirname "$0")/../.." && pwd)
if [ -z "${KEEP_OLD_TOOL:-}" ]; then
  cp "$new"/tools/Holdem.ServerLoad/*.cs "$new"/tools/Holdem.ServerLoad/*.csproj "$old/tools/Holdem.ServerLoad/"
fi
for tree in "$old" "$new"; do
  dotnet build -c Release "$tree/tools/Holdem.ServerLoad" -v q -nologo >/dev/null
done
run() { # label tree db
  local out
  out=$(dotnet "$2/tools/Holdem.ServerLoad/bin/Release/net10.0/Holdem.ServerLoad.dll" wallet --seconds "$seconds" \
    --workers "$workers" --players "$players" ${3:+--db "$3"} 2>&1) || true
  printf '%-22s load %s | %s | %s | %s\n' "$1" "$(cut -d' ' -f1 /proc/loadavg 2>/dev/null || echo '?')" \
    "$(grep -o '[0-9,]* accepted transactions per second' <<<"$out")" \
    "$(grep -o 'p50 [0-9.]* ms, p95 [0-9.]* ms' <<<"$out")" \
    "$(grep -E -o 'lost updates: 0|MISMATCHES: [0-9]+, FAILED CALLS: [0-9]+' <<<"$out")"
}
for round in $(seq "$rounds"); do
  for side in before after; do
    tree=$old; [ "$side" = after ] && tree=$new
    run "SQLite $side" "$tree" ""
    db="holdem_load_${side}_${round}_$$"
    run "PostgreSQL $side" "$tree" "$pg;Database=$db;Maximum Pool Size=$workers"
    psql "$(sed 's/;/ /g; s/Username=/user=/; s/Password=/password=/; s/Host=/host=/; s/Port=/port=/' <<<"$pg") dbname=postgres" \
      -qc "DROP DATABASE IF EXISTS \"$db\" WITH (FORCE)" >/dev/null 2>&1 || true
  done
done
