#!/usr/bin/env bash
# Window budgets of the real game under Xvfb at 1280x720 (Mesa's software OpenGL), Release build:
#   start  - launch to the first fully drawn frame of level 1 (the trace line "scene-drawn 3 Level1"), median of runs
#   idle   - CPU of the game process while nothing moves (level 1, before its idle hint), % of one core
#   drag   - CPU of the game process while a figure is dragged round in circles at 60 moves a second
#   celebration - CPU while the win scene "Paus" celebrates (its first 4 seconds on screen), then idle once it rests
#   figures - CPU while a solved level's figures celebrate on its last picture (level 6, its long dance), from half a
#             second after the last snap (the win scene's pictures are made by then) until the win scene shows
# Needs xvfb, xdotool, bc and python3. Usage: bench/window/window-bench.sh [runs]   (default 5)
# BACKENDS="raylib sdl" measures each window backend in turn (default: raylib, the game's default).
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-5}
backends=${BACKENDS:-raylib}
if [ "$backends" != "${backends%% *}" ]; then
  for b in $backends; do BACKENDS=$b bench/window/window-bench.sh "$runs"; done
  exit 0
fi
backend_args=()
[ "$backends" = raylib ] || backend_args=(--backend "$backends")
measure_seconds=${MEASURE_SECONDS:-10}


command -v Xvfb >/dev/null && command -v xdotool >/dev/null || { echo "install xvfb and xdotool" >&2; exit 1; }
dotnet build game -c Release -v q -nologo >/dev/null
game=game/bin/Release/net10.0/ShadowMatch.dll
. bench/window/own-display.sh

clock_ticks=$(getconf CLK_TCK)
cpu_ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }
now() { date +%s.%N; }

# start: launch to first fully drawn frame
starts=()
for ((i = 0; i < runs; i++)); do
  rm -f "$data/err"
  t0=$(now)
  dotnet "$game" "${backend_args[@]}" --data-dir "$data" --trace --size 1280x720 --scene 3 2>"$data/err" >/dev/null &
  game_pid=$!
  until grep -q "scene-drawn 3 Level1" "$data/err" 2>/dev/null; do sleep 0.002; done
  t1=$(now)
  starts+=("$(echo "$t1 - $t0" | bc -l)")
  kill "$game_pid"; wait "$game_pid" 2>/dev/null || true; game_pid=""
done
start_median=$(printf '%s\n' "${starts[@]}" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')

# no ad covers the scenes measured
echo '{"URL_PREFIX": "off:"}' > "$data/prefs.json"

# idle and drag in one session
dotnet "$game" "${backend_args[@]}" --data-dir "$data" --trace --size 1280x720 --scene 3 2>"$data/err" >/dev/null &
game_pid=$!
until grep -q "scene-drawn 3 Level1" "$data/err" 2>/dev/null; do sleep 0.01; done
sleep 2
window=$(xdotool search --sync --onlyvisible --name "^Shadow Match$" | head -n 1)
eval "$(xdotool getwindowgeometry --shell "$window")"   # X Y WIDTH HEIGHT
scale=$(echo "if ($WIDTH / 1920 < $HEIGHT / 1080) $WIDTH / 1920 else $HEIGHT / 1080" | bc -l)
to_screen() { echo "$(echo "$X + $1 * $scale" | bc -l | cut -d. -f1) $(echo "$Y + $2 * $scale" | bc -l | cut -d. -f1)"; }
xdotool mousemove $(to_screen 960 900)   # park the pointer over the canvas, away from everything
sleep 1

# the idle hint starts 6 s after the last input: measure the 4 s before it
c0=$(cpu_ticks "$game_pid"); t0=$(now)
sleep 4
c1=$(cpu_ticks "$game_pid"); t1=$(now)
idle=$(echo "100 * ($c1 - $c0) / $clock_ticks / ($t1 - $t0)" | bc -l)

# the figure of level 1, from the scene file
read -r fx fy < <(python3 - <<'PY'
import json
objects = json.load(open("game/levels/scenes/level01.json"))["objects"]
fields = [c["fields"] for o in objects for c in o.get("controllers", []) if "zubo1" in c["fields"]][0]
figure = [o for o in objects if o["name"] == fields["zubo1"]][0]
print(int(figure["position"][0]), int(figure["position"][1]))
PY
)
moves=$((measure_seconds * 60))
script=(mousemove $(to_screen "$fx" "$fy") mousedown 1 sleep 0.05)
for ((i = 0; i <= moves; i++)); do
  read -r px py < <(awk -v i="$i" -v fx="$fx" -v fy="$fy" 'BEGIN {a = i / 60 * 3.14159; printf "%d %d\n", fx + 300 * sin(a), fy - 200 + 200 * cos(a)}')
  script+=(mousemove $(to_screen "$px" "$py") sleep 0.0166)
done
script+=(mouseup 1)
xdotool "${script[@]}" &
drag_pid=$!
sleep 0.5
c0=$(cpu_ticks "$game_pid"); x0=$(cpu_ticks "$xvfb_pid"); t0=$(now)
sleep $((measure_seconds - 2))
c1=$(cpu_ticks "$game_pid"); x1=$(cpu_ticks "$xvfb_pid"); t1=$(now)
wait "$drag_pid" || true
drag=$(echo "100 * ($c1 - $c0) / $clock_ticks / ($t1 - $t0)" | bc -l)
drag_x=$(echo "100 * ($x1 - $x0) / $clock_ticks / ($t1 - $t0)" | bc -l)
rss=$(awk '/VmRSS/ {print $2 / 1024}' "/proc/$game_pid/status")

kill "$game_pid"; wait "$game_pid" 2>/dev/null || true; game_pid=""

# the celebration of the win scene, then the same scene at rest
rm -f "$data/err"
dotnet "$game" "${backend_args[@]}" --data-dir "$data" --trace --size 1280x720 --scene Paus 2>"$data/err" >/dev/null &
game_pid=$!
until grep -q "scene-drawn 2 Paus" "$data/err" 2>/dev/null; do sleep 0.002; done
c0=$(cpu_ticks "$game_pid"); t0=$(now)
sleep 4
c1=$(cpu_ticks "$game_pid"); t1=$(now)
celebration=$(echo "100 * ($c1 - $c0) / $clock_ticks / ($t1 - $t0)" | bc -l)
sleep 3
c0=$(cpu_ticks "$game_pid"); t0=$(now)
sleep "$measure_seconds"
c1=$(cpu_ticks "$game_pid"); t1=$(now)
rested=$(echo "100 * ($c1 - $c0) / $clock_ticks / ($t1 - $t0)" | bc -l)

# a solved level's figures celebrating: level 6 solved in the window, its three figures dragged onto their shadows
rm -f "$data/err"
dotnet "$game" "${backend_args[@]}" --data-dir "$data" --trace --size 1280x720 --scene 8 2>"$data/err" >/dev/null &
game_pid=$!
until grep -q "scene-drawn 8 Level6" "$data/err" 2>/dev/null; do sleep 0.01; done
sleep 1
window=$(xdotool search --sync --onlyvisible --name "^Shadow Match$" | head -n 1)
eval "$(xdotool getwindowgeometry --shell "$window")"
scale=$(echo "if ($WIDTH / 1920 < $HEIGHT / 1080) $WIDTH / 1920 else $HEIGHT / 1080" | bc -l)
mapfile -t pairs < <(python3 - <<'PY'
import json
objects = json.load(open("game/levels/scenes/level06.json"))["objects"]
by = {o["name"]: o for o in objects}
for o in objects:
    if "onDrag" in o:
        t = by[o["motion"]["hint"]]
        print(int(o["position"][0]), int(o["position"][1]), int(t["position"][0]), int(t["position"][1]))
PY
)
for ((i = 0; i < ${#pairs[@]}; i++)); do
  read -r fx fy tx ty <<< "${pairs[$i]}"
  xdotool mousemove $(to_screen "$fx" "$fy") mousedown 1 sleep 0.1
  for k in 1 2 3 4 5 6; do
    xdotool mousemove $(to_screen $((fx + (tx - fx) * k / 6)) $((fy + (ty - fy) * k / 6))) sleep 0.03
  done
  xdotool mouseup 1
  if [ $((i + 1)) -lt ${#pairs[@]} ]; then sleep 1; fi
done
sleep 0.5
c0=$(cpu_ticks "$game_pid"); t0=$(now)
until grep -q "scene-drawn 2 Paus" "$data/err" 2>/dev/null; do sleep 0.005; done
c1=$(cpu_ticks "$game_pid"); t1=$(now)
figures=$(echo "100 * ($c1 - $c0) / $clock_ticks / ($t1 - $t0)" | bc -l)
kill "$game_pid"; wait "$game_pid" 2>/dev/null || true; game_pid=""

echo "backend: $backends"
printf 'start to first fully drawn frame (level 1, median of %d): %.0f ms\n' "$runs" "$(echo "$start_median * 1000" | bc -l)"
printf 'idle: %.2f %% of one core\n' "$idle"
printf 'dragging a figure: %.1f %% of one core (Xvfb itself: %.1f %%)\n' "$drag" "$drag_x"
printf 'resident memory after the drag: %.0f MB\n' "$rss"
printf 'win scene celebrating (first 4 s): %.1f %% of one core\n' "$celebration"
printf 'win scene at rest after it: %.2f %% of one core\n' "$rested"
printf 'a solved level'"'"'s figures celebrating (level 6): %.1f %% of one core\n' "$figures"
