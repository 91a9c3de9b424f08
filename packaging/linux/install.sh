#!/bin/sh
# Shadow Match: installs the game in this folder for the current user, under ~/.local (XDG folders):
#   the game         $XDG_DATA_HOME/org.shadowmatch.game/      (~/.local/share/org.shadowmatch.game/)
#   the command      ~/.local/bin/shadow-match
#   the menu entry   $XDG_DATA_HOME/applications/org.shadowmatch.game.desktop
#   the icons        $XDG_DATA_HOME/icons/hicolor/<size>/apps/org.shadowmatch.game.png (and .svg)
#   the metainfo     $XDG_DATA_HOME/metainfo/org.shadowmatch.game.metainfo.xml (what software centres show)
#
#   sh install.sh              install (again: replaces the installed game)
#   sh install.sh --uninstall  removes exactly what the install put there, the folders it made once they are
#                              empty, and the game's picture cache ($XDG_CACHE_HOME/shadow-match/pictures);
#                              the child's progress ($XDG_DATA_HOME/shadow-match/prefs.json) is never touched.
#                              The installed game keeps a copy: sh ~/.local/share/org.shadowmatch.game/install.sh --uninstall
set -eu

app=org.shadowmatch.game
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
cache_home=${XDG_CACHE_HOME:-$HOME/.cache}
bin_home=$HOME/.local/bin
game_dir=$data_home/$app
manifest=$game_dir/installed-files     # every file the install put outside the game folder, one per line
folders=$game_dir/installed-folders    # every folder the install made for them, one per line

uninstall() {
  if [ ! -f "$manifest" ]; then
    echo "Shadow Match is not installed for this user (no $manifest)."
    return 0
  fi
  while IFS= read -r file; do
    case $file in
      "$data_home"/*|"$bin_home"/*) rm -f -- "$file" ;;   # only where the install writes
    esac
  done < "$manifest"
  made=""
  if [ -f "$folders" ]; then made=$(cat -- "$folders"); fi
  rm -rf -- "$game_dir"
  # the folders the install made, deepest first, each only when nothing else has been put in it since
  printf '%s\n' "$made" | sort -r | while IFS= read -r f; do
    case $f in
      "$HOME"/*|"$data_home"|"$data_home"/*) rmdir -- "$f" 2>/dev/null || true ;;
    esac
  done
  # pictures the game drew and kept to start sooner next time (they hold no progress); kept for a new install
  if [ "${1:-}" != keep-cache ]; then
    rm -rf -- "$cache_home/shadow-match/pictures"
    rmdir -- "$cache_home/shadow-match" 2>/dev/null || true
  fi
  echo "Shadow Match is uninstalled. The progress in $data_home/shadow-match is kept."
}

# folder: makes folder $1 with its parents, and adds every one of them that was not there before to $made
made=""
folder() {
  f=$1
  while [ ! -d "$f" ]; do
    made="$made$f
"
    f=$(dirname -- "$f")
  done
  mkdir -p -- "$1"
}

# put: copies $1 to $2 and writes $2 into the manifest
put() {
  folder "$(dirname -- "$2")"
  cp -- "$1" "$2"
  echo "$2" >> "$manifest.new"
}

install_game() {
  here=$(cd -- "$(dirname -- "$0")" && pwd)
  if [ ! -x "$here/ShadowMatch" ] || [ ! -f "$here/scenes.json" ]; then
    echo "install.sh: run it from the unpacked Shadow Match folder (ShadowMatch and scenes.json beside it)" >&2
    exit 1
  fi
  if [ "$here" = "$(cd -- "$game_dir" 2>/dev/null && pwd)" ]; then
    echo "install.sh: this is the installed copy; run the install.sh of an unpacked download" >&2
    exit 1
  fi
  if [ -f "$manifest" ]; then
    uninstall keep-cache >/dev/null
  fi
  folder "$game_dir"
  : > "$manifest.new"
  (cd -- "$here" && tar -cf - .) | (cd -- "$game_dir" && tar -xf -)

  for size_dir in "$here"/icons/hicolor/*; do
    size=$(basename -- "$size_dir")
    for icon in "$size_dir"/apps/"$app".*; do
      [ -f "$icon" ] && put "$icon" "$data_home/icons/hicolor/$size/apps/$(basename -- "$icon")"
    done
  done
  put "$here/$app.metainfo.xml" "$data_home/metainfo/$app.metainfo.xml"

  folder "$data_home/applications"
  sed "s|^Exec=.*|Exec=\"$game_dir/ShadowMatch\"|" "$here/$app.desktop" > "$data_home/applications/$app.desktop"
  echo "$data_home/applications/$app.desktop" >> "$manifest.new"

  folder "$bin_home"
  ln -sf -- "$game_dir/ShadowMatch" "$bin_home/shadow-match"
  echo "$bin_home/shadow-match" >> "$manifest.new"

  printf '%s' "$made" > "$folders"
  mv -- "$manifest.new" "$manifest"
  # desktops notice new files in these folders themselves; no cache of theirs is written, so none is left behind
  echo "Shadow Match is installed: find it in the menu, or run $bin_home/shadow-match"
  case ":${PATH:-}:" in
    *":$bin_home:"*|*":$bin_home/:"*) ;;
    *) echo "$bin_home is not on your PATH, so typing shadow-match alone will not find it: start it from the menu, run $bin_home/shadow-match, or add $bin_home to PATH (many desktops do once it exists, at the next login)." ;;
  esac
}

case ${1:-} in
  "") install_game ;;
  --uninstall) uninstall ;;
  -h|--help) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//' ;;
  *) echo "install.sh: unknown option $1 (try --help)" >&2; exit 2 ;;
esac
