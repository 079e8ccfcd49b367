#!/usr/bin/env bash
# The lobby room with a long list: a server holding 22 open public lobbies (each hosted by an
# anonymous lobby player of this script, kept alive by heartbeats), and the window replaying
# lobby-room-journey.txt: the list scrolled with the wheel to its 20th lobby, joined, a character chosen.
# Run from the repository root: bash docs/screenshots/lobby-room-journey.sh [1920 1280]
set -euo pipefail
sizes=("$@")
[ $# -eq 0 ] && sizes=(1920 1280)
root=$(pwd)
for project in src/Holdem.Server src/Holdem.Desktop; do dotnet build -v q "$project" > /dev/null; done
server_dll=$root/src/Holdem.Server/bin/Debug/net10.0/Holdem.Server.dll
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
  # One address makes every host and opens every lobby here, so its limits on both are lifted for this run.
  dotnet "$server_dll" --urls "$url" --db "$work/server.db" --Auth:PasswordIterations 1000 \
    --Auth:AccountsPerAddressPerMinute 0 --Auth:AccountsPerAddressPerHour 0 --Auth:AnonymousLimitPerAddress 1000 --Auth:SignInLimitPerAddress 1000 \
    --Lobbies:MaxPublicLobbiesPerAddress 50 --Lobbies:PublicLobbiesPerAddressPerMinute 50 --Lobbies:PublicLobbiesPerAddressPerHour 100 \
    --Logging:Format simple > "$work/server.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 150); do curl -sf "$url/health" > /dev/null && break; sleep 0.2; done
  sleep 1
  : > "$work/lobbies"
  for i in $(seq -w 0 21); do
    token=$(curl -s -X POST "$url/auth/anonymous" | python3 -c 'import json,sys; print(json.load(sys.stdin)["token"])')
    id=$(curl -sf -X POST "$url/lobbies" -H "Authorization: Bearer $token" -H 'Content-Type: application/json' \
      -d "{\"name\": \"Table $i\", \"kind\": \"room\", \"maxPlayers\": 4, \"isPrivate\": false, \"player\": {\"data\": {\"PlayerName\": {\"value\": \"Host $i\", \"visibility\": \"public\"}}}, \"data\": {\"GameMode\": {\"value\": \"Conquest\", \"visibility\": \"public\"}}}" \
      | python3 -c 'import json,sys; print(json.load(sys.stdin)["id"])')
    echo "$token $id" >> "$work/lobbies"
  done
  # A lobby whose host is silent for 30 seconds is gone: every host beats every 10 seconds.
  ( while true; do while read -r token id; do curl -sf -X POST "$url/lobbies/$id/heartbeat" -H "Authorization: Bearer $token" > /dev/null || true; done < "$work/lobbies"; sleep 10; done ) &
  pids+=($!)
  sed "s/-1920\.png/-$size.png/" "$root/docs/screenshots/lobby-room-journey.txt" > "$work/journey.txt"
  XDG_DATA_HOME="$work/window" xvfb-run -a -s "-screen 0 ${width}x${height}x24" \
    dotnet "$desktop_dll" --backend "$url" --width "$width" --height "$height" --scene LobbyRoom --script "$work/journey.txt" --script-timeout 60 \
    > "$work/window.log" 2>&1 && window=0 || window=$?
  echo "window exit $window"
  if [ "$window" -ne 0 ]; then tail -20 "$work/window.log"; exit 1; fi
  cleanup
  pids=()
done
