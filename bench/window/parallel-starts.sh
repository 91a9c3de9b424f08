#!/usr/bin/env bash
# Starts N copies of a build of the game at once, each on an Xvfb of its own that nobody else connects to, ROUNDS
# times, and counts the starts that did not end well (a crash at start shows as exit code 139). Each copy runs its
# first 60 frames of level select and quits. An Xvfb whose only client leaves starts over and turns new
# connections away meanwhile; a start that lets go of its X connection before the window library connects then
# fails (see platform/backends/raylib/DisplayCheck.cs). Most telling with a warm picture cache, on a busy machine:
#   bash bench/window/parallel-starts.sh /tmp/aot/ShadowMatch 8 4
# Prints "crashes X of Y". EXTRA adds environment variables for every copy.
set -uo pipefail
[ $# -gt 0 ] || { echo "usage: parallel-starts.sh PROGRAM [N] [ROUNDS]" >&2; exit 2; }
prog="$1"; n=${2:-8}; rounds=${3:-4}
crashes=0; total=0
xpids=(); dirs=()
cleanup() {
  for x in "${xpids[@]}"; do kill "$x" 2>/dev/null; done
  wait 2>/dev/null
  for d in "${dirs[@]}"; do rm -rf "$d"; done
}
trap cleanup EXIT
for r in $(seq "$rounds"); do
  pids=(); xpids=(); displays=()
  for i in $(seq "$n"); do
    d=$((600 + RANDOM % 300))
    while [ -e "/tmp/.X$d-lock" ] || [[ " ${displays[*]} " == *" $d "* ]]; do d=$((600 + RANDOM % 300)); done
    Xvfb ":$d" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    xpids+=($!); displays+=("$d")
  done
  sleep 1
  for i in $(seq "$n"); do
    data=$(mktemp -d); dirs+=("$data")
    env ${EXTRA:-} DISPLAY=":${displays[$((i-1))]}" "$prog" --data-dir "$data" --scene 0 --quit-after-frames 60 >/dev/null 2>"$data/err" &
    pids+=($!)
  done
  for p in "${pids[@]}"; do
    wait "$p"; rc=$?; total=$((total+1))
    [ "$rc" -ne 0 ] && { crashes=$((crashes+1)); echo "exit code $rc"; }
  done
  for x in "${xpids[@]}"; do kill "$x" 2>/dev/null; done
  wait 2>/dev/null
  xpids=()
done
echo "crashes $crashes of $total"
