#!/usr/bin/env bash
# Makes the release: one self-contained build per runtime, each archived with what a player needs.
#
#   bash packaging/build-release.sh [--out DIR] [RUNTIME ...]
#       (default: dist/, linux-x64 win-x64 osx-arm64, and linux-arm64 where its arm64 system libraries are installed)
#
#   DIR/shadow-match-<version>-linux-x64.tar.gz   the game folder, install.sh, desktop entry, metainfo, icons
#   DIR/shadow-match-<version>-linux-arm64.tar.gz the same for 64-bit Raspberry Pi OS (the SDL window only)
#   DIR/shadow-match-<version>-win-x64.zip        the game folder with ShadowMatch.exe (one file: windowed, icon, version)
#   DIR/shadow-match-<version>-osx-arm64.zip      "Shadow Match.app" (Info.plist, icon, the game inside, its data in Resources)
#   each with "READ ME FIRST.txt", the parents' guide: the README's part for parents, as plain text, and the same
#   guide in every language of the game, "READ ME FIRST.de.txt" and on (from docs/guide/)
#
# Needs the .NET 10 SDK; the Linux builds are compiled to native code (NativeAOT), which needs clang (Debian: clang lld),
# and for linux-arm64 on another machine the arm64 system libraries to link against (Debian: dpkg --add-architecture
# arm64; apt-get install libc6-dev:arm64 libgcc-12-dev:arm64 libstdc++-12-dev:arm64 zlib1g-dev:arm64).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

out=dist
runtimes=()
while [ $# -gt 0 ]; do
  case $1 in
    --out) out=$2; shift 2 ;;
    -h|--help) sed -n '2,16p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "build-release.sh: unknown option $1" >&2; exit 2 ;;
    *) runtimes+=("$1"); shift ;;
  esac
done
# The arm64 system libraries NativeAOT links the linux-arm64 build against, when it is built on another machine.
arm64_libraries=(libc6-dev:arm64 libgcc-12-dev:arm64 libstdc++-12-dev:arm64 zlib1g-dev:arm64)
arm64_linkable() {
  [ "$(uname -m)" = aarch64 ] && return 0
  local lib
  for lib in crt1.o libc.so libstdc++.so libz.a; do
    [ -n "$(find /usr/lib/aarch64-linux-gnu /usr/lib/gcc/aarch64-linux-gnu -name "$lib" -print -quit 2>/dev/null)" ] || return 1
  done
}
arm64_missing="linux-arm64 needs the arm64 system libraries to link against (Debian: sudo dpkg --add-architecture arm64; sudo apt-get update; sudo apt-get install ${arm64_libraries[*]})"
if [ ${#runtimes[@]} -eq 0 ]; then
  runtimes=(linux-x64 win-x64 osx-arm64)
  if arm64_linkable; then runtimes+=(linux-arm64); else echo "note: no linux-arm64 archive: $arm64_missing"; fi
fi
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild game/ShadowMatch.Game.csproj -getProperty:Version)
app=org.shadowmatch.game
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# the macOS version the bundled window library was built for (see README: macOS)
macos_minimum=15.0

# Markdown to plain text (headings underlined, code indented, no pictures, links as "text (address)"), under one
# line naming the game and its version (and the language, for a translated guide). Reads standard input.
to_text() {
  echo "Shadow Match $version${1:+ — $1}"
  echo
  awk '
    /^```/                           { code = !code; next }
    code                             { print "    " $0; next }
    /^!\[/ || /^<!--.*-->$/          { next }
    /^#+ /                           { sub(/^#+ +/, ""); print; line = $0; gsub(/./, "-", line); print line; next }
                                     { print }
  ' | sed -E \
    -e 's/\*\*([^*]+)\*\*/\1/g' \
    -e 's/`([^`]+)`/\1/g' \
    -e 's/\[([^]]+)\]\(#[^)]*\)/\1/g' \
    -e 's/\[([^]]+)\]\(([^)]+)\)/\1 (\2)/g' | cat -s
}

# The parents' guide: the README's parts between the lines <!-- parents-guide:start --> and
# <!-- parents-guide:end -->; and the same guide in each language the game speaks (docs/guide/<language>.md), each
# shipped beside it as "READ ME FIRST.<language>.txt".
guide=$work/guide.txt
awk '
  /^<!-- parents-guide:start -->$/ { inside = 1; if (parts++) print ""; next }
  /^<!-- parents-guide:end -->$/   { inside = 0; next }
  inside                           { print }
' README.md | to_text > "$guide"
mkdir -p "$work/guides"
for translated in docs/guide/*.md; do
  lang=$(basename "$translated" .md)
  # the language's own name, from its catalogue
  own=$(grep -A2 '^msgctxt "language/name"' "game/words/${lang//-/_}.po" | sed -n 's/^msgstr "\(.*\)"$/\1/p')
  to_text "$own" < "$translated" > "$work/guides/$lang.txt"
done
grep -q . <(sed -n '3,$p' "$guide") || { echo "build-release.sh: README.md marks no part for parents (<!-- parents-guide:start -->)" >&2; exit 1; }

for rid in "${runtimes[@]}"; do
  name=shadow-match-$version-$rid
  stage=$work/$name
  echo "== $rid: $name"
  case $rid in
    linux-*|win-*|osx-*) ;;
    *) echo "build-release.sh: no packaging for runtime $rid" >&2; exit 2 ;;
  esac
  if [ "$rid" = linux-arm64 ] && ! arm64_linkable; then echo "build-release.sh: $arm64_missing" >&2; exit 1; fi
  publish=$stage
  [[ $rid == osx-* ]] && publish="$stage/Shadow Match.app/Contents/MacOS"
  dotnet publish game/ShadowMatch.Game.csproj -c Release -r "$rid" -o "$publish" -v q -nologo
  cp LICENSE ASSETS-LICENSE.md CHANGELOG.md "$stage/"
  for text in "$guide" "$work"/guides/*.txt; do
    target="$stage/READ ME FIRST.txt"
    [ "$text" = "$guide" ] || target="$stage/READ ME FIRST.$(basename "$text")"
    case $rid in
      win-*) printf '\357\273\277' > "$target"; sed 's/$/\r/' "$text" >> "$target" ;;  # Notepad: UTF-8, CRLF
      osx-*) printf '\357\273\277' > "$target"; cat "$text" >> "$target" ;;               # TextEdit reads the mark as UTF-8
      *) cp "$text" "$target" ;;
    esac
  done

  case $rid in
    linux-*)
      cp packaging/linux/install.sh packaging/linux/$app.desktop packaging/linux/$app.metainfo.xml "$stage/"
      chmod +x "$stage/install.sh" "$stage/ShadowMatch"
      rm -f "$stage/icons/$app.ico" "$stage/icons/$app.icns"
      tar -C "$work" -czf "$out/$name.tar.gz" "$name"
      ;;
    win-*)
      rm -f "$stage/icons/$app.icns" "$stage/icons/$app.ico"   # the .exe carries its icon
      (cd "$work" && rm -f "$out/$name.zip" && zip -qr "$out/$name.zip" "$name")
      ;;
    osx-*)
      contents="$stage/Shadow Match.app/Contents"
      mkdir -p "$contents/Resources"
      # a bundle keeps its data in Resources (the game looks there): the scene list, scene files and assets, the
      # game project's content items by their top folder or file
      dotnet msbuild game/ShadowMatch.Game.csproj -getItem:Content | grep -o '"Identity": "[^"]*"' | sed 's/^"Identity": "//; s/"$//' \
        | cut -d/ -f1 | sort -u | while IFS= read -r data; do mv "$publish/$data" "$contents/Resources/"; done
      mv "$publish/icons/$app.icns" "$contents/Resources/ShadowMatch.icns"
      rm -rf "$publish/icons"   # a macOS window shows the bundle's icon
      sed -e "s/@VERSION@/$version/g" -e "s/@MACOS_MINIMUM@/$macos_minimum/g" packaging/macos/Info.plist > "$contents/Info.plist"
      printf 'APPL????' > "$contents/PkgInfo"
      chmod +x "$publish/ShadowMatch"
      (cd "$work" && rm -f "$out/$name.zip" && zip -qry "$out/$name.zip" "$name")
      ;;
  esac
  echo "   $(du -h "$out/$name".* | cut -f1) $out/$(basename "$out/$name".*)"
done
