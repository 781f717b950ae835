#!/usr/bin/env bash
# Builds self-contained releases into dist/<rid>/: the executable compiled ahead of time (ReadyToRun), the
# assets folder beside it and the native raylib of that platform.
# Usage: tools/release.sh [--out DIR] [linux-x64|win-x64|osx-arm64 ...]   (default: all three into dist/)
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dist=dist
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "release: --out needs a folder" >&2; exit 2; }; dist="$2"; shift 2 ;;
    *) rids+=("$1"); shift ;;
  esac
done
if [ ${#rids[@]} -eq 0 ]; then rids=(linux-x64 win-x64 osx-arm64); fi

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "release: unknown platform '$rid' (expected linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
  out="$dist/$rid"
  rm -rf "$out"
  echo "release: building $rid into $out"
  dotnet publish src/SpireCrowd.Desktop -c Release -r "$rid" --self-contained \
    -p:PublishReadyToRun=true -p:PublishSingleFile=true -p:DebugType=none -o "$out" -v quiet -nologo
  # Every release must carry its data and the native library, or it starts to an error.
  case "$rid" in
    linux-x64) native=libraylib.so ;;
    win-x64) native=raylib.dll ;;
    osx-arm64) native=libraylib.dylib ;;
  esac
  for need in "$native" assets/enemies.json assets/binaryData/localization.txt; do
    [ -e "$out/$need" ] || { echo "release: $out/$need is missing" >&2; exit 1; }
  done
  echo "release: $rid done ($(du -sh "$out" | cut -f1))"
done
