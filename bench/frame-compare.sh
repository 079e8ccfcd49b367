#!/usr/bin/env bash
# The table's drawing cost beside a plain Raylib-cs program drawing a comparable table, in one run
# under one virtual screen: CPU time of the whole process (the software renderer draws on threads of
# its own) per drawn frame, as the difference between a short and a long run of each program, so
# start-up (fonts, pictures, compiling) cancels out. Runs alternate between the programs.
#
#   bench/frame-compare.sh [--old CHECKOUT] [--runs 5] [--size 1920x1080] [--short 3] [--long 9]
#
# --old adds the game built from another checkout (git worktree add /tmp/frame-old COMMIT) as "before".
# LP_NUM_THREADS=1 in the environment measures with one rasteriser thread.
set -euo pipefail
cd "$(dirname "$0")/.."
old="" runs=5 size=1920x1080 short=3 long=9
while [ $# -gt 0 ]; do
  case "$1" in
    --old) old=$(cd "$2" && pwd); shift 2 ;;
    --runs) runs=$2; shift 2 ;;
    --size) size=$2; shift 2 ;;
    --short) short=$2; shift 2 ;;
    --long) long=$2; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
w=${size%x*} h=${size#*x}
build() { dotnet build -c Release "$1" -nologo -v q 2>&1 | grep -E " error |rror\(s\)" | grep -v " 0 Error" || true; }
build src/Holdem.Desktop
build bench/Holdem.PlainTable
[ -n "$old" ] && (cd "$old" && build src/Holdem.Desktop)

game="dotnet $PWD/src/Holdem.Desktop/bin/Release/net10.0/Holdem.Desktop.dll"
plain="dotnet $PWD/bench/Holdem.PlainTable/bin/Release/net10.0/Holdem.PlainTable.dll"
export FRAME_GAME="$game" FRAME_PLAIN="$plain" FRAME_OLD="${old:+dotnet $old/src/Holdem.Desktop/bin/Release/net10.0/Holdem.Desktop.dll}"
export FRAME_W=$w FRAME_H=$h FRAME_SHORT=$short FRAME_LONG=$long FRAME_RUNS=$runs
echo "cores: $(nproc); load average before: $(cut -d' ' -f1-3 /proc/loadavg); size ${w}x${h}; LP_NUM_THREADS=${LP_NUM_THREADS:-default}"
xvfb-run -a -s "-screen 0 ${w}x${h}x24" bash -c '
  shot=$(mktemp -d)
  # One run: prints "cpu_seconds frames".
  one() {
    local kind=$1 cmd=$2 secs=$3 out
    if [ "$kind" = plain ]; then
      out=$( { /usr/bin/time -f "TIME %U %S" $cmd --width $FRAME_W --height $FRAME_H --seconds $secs; } 2>&1 )
      frames=$(sed -n "s/^Plain table: \([0-9]*\) frames in .*/\1/p" <<<"$out")
    else
      out=$( { /usr/bin/time -f "TIME %U %S" $cmd --table "Classic Spin & Go" --buy-in 500 --idle-fps 0 --width $FRAME_W --height $FRAME_H --screenshot $shot/s.png --after $secs; } 2>&1 )
      frames=$(sed -n "s/.* \([0-9]*\) frames in .* s of game time.*/\1/p" <<<"$out")
    fi
    cpu=$(sed -n "s/^TIME \([0-9.]*\) \([0-9.]*\)$/\1 \2/p" <<<"$out" | awk "{ print \$1 + \$2 }")
    echo "$cpu $frames"
  }
  # Per drawn frame: the long run less the short one.
  per_frame() {
    read -r c1 f1 <<<"$(one $1 "$2" $FRAME_SHORT)"
    read -r c2 f2 <<<"$(one $1 "$2" $FRAME_LONG)"
    awk -v c1="$c1" -v c2="$c2" -v f1="$f1" -v f2="$f2" "BEGIN { if (f2 > f1) printf \"%.1f\", (c2 - c1) * 1000 / (f2 - f1); else print \"?\" }"
  }
  progs="plain game"; [ -n "$FRAME_OLD" ] && progs="plain old game"
  declare -A all
  for i in $(seq 1 $FRAME_RUNS); do
    line="run $i (load $(cut -d" " -f1 /proc/loadavg)):"
    for p in $progs; do
      case $p in plain) cmd=$FRAME_PLAIN ;; game) cmd=$FRAME_GAME ;; old) cmd=$FRAME_OLD ;; esac
      kind=$p; [ $p = old ] && kind=game
      v=$(per_frame $kind "$cmd")
      all[$p]="${all[$p]:-} $v"
      line="$line $p ${v} ms"
    done
    echo "$line"
  done
  for p in $progs; do
    # A run that drew no frames between its short and long part (it did not start) counts as none.
    med=$(tr " " "\n" <<<"${all[$p]}" | grep -E "^[0-9.]+$" | sort -n | awk "{ a[NR] = \$1 } END { print a[int((NR + 1) / 2)] \" ms CPU per drawn frame, median of \" NR \" runs\" }")
    echo "median $p: $med"
  done
  rm -rf "$shot"
'
echo "load average after: $(cut -d' ' -f1-3 /proc/loadavg)"
