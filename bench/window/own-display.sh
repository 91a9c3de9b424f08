# Sourced by the window benches: a data folder of their own ($data), an Xvfb of their own on a display it picks
# ($DISPLAY, $xvfb_pid), and a cleanup on exit that stops the game the bench started ($game_pid, when set) and that
# Xvfb by their PIDs, and removes the data folder.
command -v Xvfb >/dev/null && command -v xdotool >/dev/null || { echo "install xvfb and xdotool" >&2; exit 1; }
data=$(mktemp -d)
xvfb_pid=""
game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$data"
}
trap cleanup EXIT

# Xvfb picks a free display and writes its number to fd 3
exec 3< <(Xvfb -displayfd 1 -screen 0 1920x1080x24 -nolisten tcp 2>/dev/null & echo "pid $!")
read -r line <&3; xvfb_pid=${line#pid }
read -r display_number <&3
export DISPLAY=":$display_number"
unset WAYLAND_DISPLAY
