#!/usr/bin/env bash
# Makes the release: one self-contained build per runtime, each archived with what a player needs.
#
#   bash packaging/build-release.sh [--out DIR] [RUNTIME ...]     (default: dist/, linux-x64 win-x64 osx-arm64)
#
#   DIR/shadow-match-<version>-linux-x64.tar.gz   the game folder, install.sh, desktop entry, metainfo, icons
#   DIR/shadow-match-<version>-win-x64.zip        the game folder with ShadowMatch.exe (windowed, icon, version)
#   DIR/shadow-match-<version>-osx-arm64.zip      "Shadow Match.app" (Info.plist, icon, the game inside)
#
# Needs the .NET 10 SDK; the Linux build is compiled to native code (NativeAOT), which needs clang (Debian: clang lld).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

out=dist
runtimes=()
while [ $# -gt 0 ]; do
  case $1 in
    --out) out=$2; shift 2 ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "build-release.sh: unknown option $1" >&2; exit 2 ;;
    *) runtimes+=("$1"); shift ;;
  esac
done
[ ${#runtimes[@]} -gt 0 ] || runtimes=(linux-x64 win-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild game/ShadowMatch.Game.csproj -getProperty:Version)
app=org.shadowmatch.game
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# the macOS version the bundled window library was built for (see README: macOS)
macos_minimum=15.0

for rid in "${runtimes[@]}"; do
  name=shadow-match-$version-$rid
  stage=$work/$name
  echo "== $rid: $name"
  case $rid in
    linux-*|win-*|osx-*) ;;
    *) echo "build-release.sh: no packaging for runtime $rid" >&2; exit 2 ;;
  esac
  publish=$stage
  [[ $rid == osx-* ]] && publish="$stage/Shadow Match.app/Contents/MacOS"
  dotnet publish game/ShadowMatch.Game.csproj -c Release -r "$rid" -o "$publish" -v q -nologo
  cp LICENSE ASSETS-LICENSE.md CHANGELOG.md "$stage/"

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
