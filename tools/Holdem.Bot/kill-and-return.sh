#!/usr/bin/env bash
# Run from the repository root after a build: bash tools/Holdem.Bot/kill-and-return.sh. Prints the four bots' lines and the table row.
# Four bots at a server-dealt friends' table; one bot's process is killed mid-table and started again.
set -u
root=$(pwd)
work=$(mktemp -d)
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
url=http://127.0.0.1:$port
server_dll=$root/src/Holdem.Server/bin/Debug/net10.0/Holdem.Server.dll
table_host_dll=$root/src/Holdem.TableSilo/bin/Debug/net10.0/Holdem.TableSilo.dll
bot_dll=$root/tools/Holdem.Bot/bin/Debug/net10.0/Holdem.Bot.dll
echo "work $work url $url"
dotnet "$server_dll" --urls "$url" --db "$work/server.db" --Tables:HostPath "$table_host_dll" --Tables:ClockRate 4 --Auth:PasswordIterations 1000 --Logging:Format simple > "$work/server.log" 2>&1 &
server=$!
for _ in $(seq 100); do curl -sf "$url/health" > /dev/null && break; sleep 0.2; done
common="--backend $url --data $work/bots --speed 4 --timeout 900"
dotnet "$bot_dll" $common --name hosta --create "Kill test" --public --stake 500 > "$work/a.out" 2> "$work/a.err" &
a=$!
sleep 8
dotnet "$bot_dll" $common --name pair --join-name "Kill test" --count 2 --seed 3 > "$work/b.out" 2> "$work/b.err" &
b=$!
dotnet "$bot_dll" $common --name lonely --join-name "Kill test" --seed 9 > "$work/c.out" 2> "$work/c.err" &
c=$!
# Wait until the table has dealt a few hands, then kill the lonely bot without a goodbye.
for _ in $(seq 300); do
  n=$(sqlite3 "$work/server.db" "select count(*) from TableHands" 2>/dev/null || echo 0)
  [ "${n:-0}" -ge 2 ] && break
  sleep 1
done
echo "hands before kill: $n"
kill -9 $c
sleep 12
echo "restarting lonely"
dotnet "$bot_dll" $common --name lonely --join-name "Kill test" --seed 9 > "$work/c2.out" 2> "$work/c2.err" &
c2=$!
wait $a; echo "a exit $?"
wait $b; echo "b exit $?"
wait $c2; echo "c2 exit $?"
cat "$work/a.out" "$work/b.out" "$work/c2.out" | grep "balance before"
grep -h "returning\|came back\|left the table" "$work/c2.err" "$work/server.log" | head
sqlite3 "$work/server.db" "select Status, Outcome, PaidCents from ServerTables"
kill $server
