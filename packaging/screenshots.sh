#!/usr/bin/env bash
# Takes the screenshots of docs/screenshots/ (named in the AppStream metainfo) from the real window under its own
# Xvfb at 1280x720. Needs xvfb, xdotool and imagemagick.
#   bash packaging/screenshots.sh [PROGRAM]   (default: the built game, dotnet game/bin/Release/net10.0/ShadowMatch.dll)
set -euo pipefail
cd "$(dirname "$0")/.."
if [ $# -gt 0 ]; then
  game=("$1")
else
  dotnet build game -c Release -v q -nologo >/dev/null
  game=(dotnet game/bin/Release/net10.0/ShadowMatch.dll)
fi
out=docs/screenshots
mkdir -p "$out"
data=$(mktemp -d)
xvfb_pid="" game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$data"
}
trap cleanup EXIT

exec 3< <(Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp 2>/dev/null & echo "pid $!")
read -r line <&3; xvfb_pid=${line#pid }
read -r display_number <&3
export DISPLAY=":$display_number"
unset WAYLAND_DISPLAY

# five levels solved: the level-select screen shows open and locked cards
echo '{"Level1": 1, "Level2": 2, "Level3": 3, "Level4": 4, "Level5": 5}' > "$data/prefs.json"

# wait_for FILE PATTERN: waits until the game has written a line matching PATTERN, at most 30 seconds
wait_for() {
  local deadline=$((SECONDS + 30))
  until grep -q "$2" "$1"; do
    if [ $SECONDS -ge $deadline ]; then echo "screenshots.sh: the game never wrote \"$2\" (see $1)" >&2; exit 1; fi
    sleep 0.1
  done
}

# shot SCENE-OPTION SCENE-NAME FILE: starts the game there, waits until it is drawn, takes the whole screen
shot() {
  "${game[@]}" --data-dir "$data" --trace --size 1280x720 ${1:+--scene "$1"} >"$data/out" 2>"$data/err" &
  game_pid=$!
  wait_for "$data/err" "scene-drawn .* $2\$"
  if [ -z "$1" ]; then
    # the home screen opens with a house ad: close it (its round button is the top-left corner, canvas 120,120)
    wait_for "$data/out" "logged impression"
    sleep 0.5
    xdotool mousemove $((120 * 2 / 3)) $((120 * 2 / 3)) click 1
    wait_for "$data/out" "did close"
    xdotool mousemove 640 700
  fi
  sleep 1.5
  import -window root "$out/$3"
  kill "$game_pid"; wait "$game_pid" 2>/dev/null || true; game_pid=""
  echo "$out/$3"
}
shot "" Home home.png
shot 1 LevelSelect level-select.png
shot 12 Level10 level.png
