#!/usr/bin/env bash
# Memory after resizes, in the real window under Xvfb (Mesa's software OpenGL): resident memory of the game at
# 1280x720 once settled, then 200 resizes to random sizes between 640x360 and 1920x1080 50 ms apart, back to
# 1280x720, and resident memory 10 s later. The game must also live through it (an X error used to end it).
# Needs xvfb, xdotool and bc. Usage:
#   bench/window/resize-memory.sh [runs] [PROGRAM ARGS...]
# PROGRAM defaults to the Release build (dotnet game/bin/Release/net10.0/ShadowMatch.dll, built first); for the
# shipped build: dotnet publish game -c Release -r linux-x64 -o /tmp/sm-aot && bench/window/resize-memory.sh 3 /tmp/sm-aot/ShadowMatch
# SCENE (default 3, level 1) picks the scene, RESIZES (default 200) how many resizes, GAP (default 0.05) the seconds between.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-3}
shift || true
scene=${SCENE:-3}
resizes=${RESIZES:-200}
gap=${GAP:-0.05}
command -v Xvfb >/dev/null && command -v xdotool >/dev/null || { echo "install xvfb and xdotool" >&2; exit 1; }
if [ $# -eq 0 ]; then
  dotnet build game -c Release -v q -nologo >/dev/null
  set -- dotnet game/bin/Release/net10.0/ShadowMatch.dll
fi
. bench/window/own-display.sh
echo '{"URL_PREFIX": "off:"}' > "$data/prefs.json"   # no ad covers the scene measured

rss() { awk '/VmRSS/ {printf "%.0f", $2 / 1024}' "/proc/$1/status"; }

for ((run = 1; run <= runs; run++)); do
  rm -f "$data/err"
  "$@" --data-dir "$data" --trace --size 1280x720 --scene "$scene" 2>"$data/err" >/dev/null &
  game_pid=$!
  until grep -q "^scene-drawn $scene " "$data/err" 2>/dev/null; do
    kill -0 "$game_pid" 2>/dev/null || { echo "the game ended before drawing scene $scene:" >&2; cat "$data/err" >&2; exit 1; }
    sleep 0.01
  done
  sleep 5
  before=$(rss "$game_pid")
  window=$(xdotool search --sync --onlyvisible --name "^Shadow Match$" | head -n 1)
  script=()
  for ((i = 0; i < resizes; i++)); do
    script+=(windowsize "$window" $((640 + RANDOM % 1281)) $((360 + RANDOM % 721)) sleep "$gap")
  done
  script+=(windowsize "$window" 1280 720)
  xdotool "${script[@]}" 2>/dev/null || true
  if ! kill -0 "$game_pid" 2>/dev/null; then
    wait "$game_pid" 2>/dev/null && status=0 || status=$?
    printf 'run %d: the game ENDED during the resizes (status %s): %s\n' "$run" "$status" "$(grep -m1 'X Error' "$data/err" || true)"
    game_pid=""
    continue
  fi
  peak=$(rss "$game_pid")
  sleep 10
  after=$(rss "$game_pid")
  refused=$(grep -c "^window: X requests" "$data/err" || true)
  printf 'run %d: at 1280x720 %s MB; after %d resizes %s MB; 10 s later %s MB (%+.1f %%); frames with refused X requests: %s\n' \
    "$run" "$before" "$resizes" "$peak" "$after" "$(echo "100 * ($after - $before) / $before" | bc -l)" "$refused"
  kill "$game_pid"; wait "$game_pid" 2>/dev/null || true; game_pid=""
done
