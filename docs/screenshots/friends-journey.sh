#!/usr/bin/env bash
# The friends' table journey with processes: the server, one desktop window under a virtual screen
# replaying friends-journey.txt (it signs up, deposits, creates the public lobby "Friday game",
# waits for three players, starts and plays to the end; the server deals the table), a bot that keeps another public lobby open
# for the list's picture, and three bots joining "Friday game" from the public list.
# Run from the repository root: bash docs/screenshots/friends-journey.sh [1920 1280]
# JOURNEY=docs/screenshots/friends-chat-journey.txt replays the chat journey instead.
set -euo pipefail
sizes=("$@")
[ $# -eq 0 ] && sizes=(1920 1280)
root=$(pwd)
for project in src/Holdem.Server src/Holdem.TableSilo src/Holdem.Desktop tools/Holdem.Bot; do dotnet build -v q "$project" > /dev/null; done
server_dll=$root/src/Holdem.Server/bin/Debug/net10.0/Holdem.Server.dll
# The server deals the table itself (its table silo), as it does by default.
table_host_dll=$root/src/Holdem.TableSilo/bin/Debug/net10.0/Holdem.TableSilo.dll
bot_dll=$root/tools/Holdem.Bot/bin/Debug/net10.0/Holdem.Bot.dll
desktop_dll=$root/src/Holdem.Desktop/bin/Debug/net10.0/Holdem.Desktop.dll
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT INT TERM

for size in "${sizes[@]}"; do
  case $size in
    1920) width=1920 height=1080 ;;
    1280) width=1280 height=720 ;;
    *) echo "unknown size $size (1920 or 1280)"; exit 2 ;;
  esac
  work=$(mktemp -d)
  port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
  url=http://127.0.0.1:$port
  echo "== ${width}x${height}: server at $url, files in $work"
  dotnet "$server_dll" --urls "$url" --db "$work/server.db" --Tables:HostPath "$table_host_dll" --Auth:PasswordIterations 1000 --Logging:Format simple > "$work/server.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 100); do curl -sf "$url/health" > /dev/null && break; sleep 0.2; done
  # Another public lobby, open for the list's picture; it gives up (and gets its stake back) after a while.
  dotnet "$bot_dll" --backend "$url" --data "$work/bots" --name quinn --create "Practice night" --public --stake 1000 --timeout 150 > "$work/decoy.log" 2>&1 &
  pids+=($!)
  dotnet "$bot_dll" --backend "$url" --data "$work/bots" --name friend --join-name "Friday game" --count 3 --seed 7 --timeout 1500 > "$work/bots.log" 2>&1 &
  bots=$!
  pids+=($bots)
  sed "s/-1920\.png/-$size.png/" "$root/${JOURNEY:-docs/screenshots/friends-journey.txt}" > "$work/journey.txt"
  XDG_DATA_HOME="$work/window" xvfb-run -a -s "-screen 0 ${width}x${height}x24" \
    dotnet "$desktop_dll" --backend "$url" --width "$width" --height "$height" --script "$work/journey.txt" --script-timeout 600 \
    > "$work/window.log" 2>&1 && window=0 || window=$?
  wait "$bots" && botcode=0 || botcode=$?
  echo "window exit $window, bots exit $botcode"
  grep -E "balance before|failed" "$work/bots.log" || true
  if [ "$window" -ne 0 ] || [ "$botcode" -ne 0 ]; then tail -20 "$work/window.log"; tail -20 "$work/bots.log"; exit 1; fi
  cleanup
  pids=()
done
