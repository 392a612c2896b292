#!/usr/bin/env bash
# Self-contained builds of the game, one folder per platform under dist/ (no .NET needed to run them):
#   tools/publish.sh                 linux-x64, win-x64 and osx-arm64
#   tools/publish.sh linux-x64       only the ones named
# Each folder holds the game (Skidspot, or Skidspot.exe on Windows), its resources and the icon; the
# Linux one also packaging/linux/install-desktop-entry.sh, which adds it to the application menu.
set -euo pipefail
cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|linux-arm64|win-x64|win-arm64|osx-arm64|osx-x64) ;;
    *) echo "publish.sh: unknown platform '$rid' (linux-x64, win-x64, osx-arm64, ...)" >&2; exit 2 ;;
  esac
  out="dist/skidspot-$rid"
  rm -rf "$out"
  dotnet publish src/Skidspot.Desktop/Skidspot.Desktop.csproj -c Release -r "$rid" --self-contained true \
    -p:DebugType=none -p:GenerateDocumentationFile=false -o "$out" -v quiet -nologo
  case "$rid" in
    win-*) rm -rf "$out/packaging" ;;
    osx-*) rm -rf "$out/packaging" ;;
  esac
  echo "$out"
done
