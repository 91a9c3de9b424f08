#!/usr/bin/env bash
# One start of a build of the game on the current $DISPLAY, to the first fully drawn frame of level 1 (the trace
# line "scene-drawn 3 Level1"); then the game is stopped. For timing whole starts from outside, for example
#   /usr/bin/time -v bash bench/window/first-frame.sh dist/x/shadow-match-0.1.0-linux-x64/ShadowMatch
#   hyperfine 'bash bench/window/first-frame.sh dotnet game/bin/Release/net10.0/ShadowMatch.dll'
# Prints the seconds from launch to that line.
set -euo pipefail
[ $# -gt 0 ] || { echo "usage: first-frame.sh PROGRAM [ARGS...]" >&2; exit 2; }
data=$(mktemp -d)
pid=""
cleanup() {
  [ -n "$pid" ] && kill "$pid" 2>/dev/null && wait "$pid" 2>/dev/null || true
  rm -rf "$data"
}
trap cleanup EXIT
t0=$(date +%s.%N)
"$@" --data-dir "$data" --trace --size 1280x720 --scene 3 2>"$data/err" >/dev/null &
pid=$!
until grep -q "scene-drawn 3 Level1" "$data/err" 2>/dev/null; do
  kill -0 "$pid" 2>/dev/null || { echo "the game ended before drawing level 1:" >&2; cat "$data/err" >&2; exit 1; }
  sleep 0.002
done
t1=$(date +%s.%N)
echo "$t1 - $t0" | bc -l
