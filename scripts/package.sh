#!/usr/bin/env bash
# Builds the game for players: a self-contained, ReadyToRun program per system, each an archive in
# artifacts/packages/ holding the program, its content, a short player's README, the icon and (Linux) a .desktop
# entry. Players need nothing installed, not even .NET.
#   scripts/package.sh [RID...]        (default: linux-x64 win-x64 osx-arm64 osx-x64, where Raylib ships its library)
# Prints each archive's path and size. Not trimmed: scene data names the game's types and fields by reflection.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
out=artifacts/packages
mkdir -p "$out"

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64|osx-x64) ;;
    *) echo "package: no package for '$rid': Raylib ships its native library for linux-x64, win-x64, osx-arm64 and osx-x64" >&2; exit 2 ;;
  esac
  stage="$out/$rid"
  rm -rf "$stage"
  dir="$stage/Orebound"
  # On Windows a double-click should open the game's window alone, without a console beside it (the log file
  # still says everything the console would).
  subsystem=()
  [[ "$rid" == win-* ]] && subsystem=(-p:WindowsGui=true)
  dotnet publish src/Orebound.Desktop -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
    -p:DebugType=none "${subsystem[@]}" -o "$dir" -nologo -clp:ErrorsOnly
  cp packaging/README.txt content/sprites/icon.png "$dir/"
  if [[ "$rid" == linux-* ]]; then
    cp packaging/orebound.desktop packaging/install-desktop-entry.sh "$dir/"
    chmod +x "$dir/install-desktop-entry.sh" "$dir/orebound"
  fi
  if [[ "$rid" == win-* ]]; then
    archive="$out/orebound-$rid.zip"
    rm -f "$archive"
    (cd "$stage" && python3 -m zipfile -c "../orebound-$rid.zip" Orebound)
  else
    archive="$out/orebound-$rid.tar.gz"
    tar -C "$stage" -czf "$archive" Orebound
  fi
  rm -rf "$stage"
  echo "package: $archive ($(stat -c %s "$archive" | awk '{ printf "%.1f", $1 / 1048576 }') MB)"
done
