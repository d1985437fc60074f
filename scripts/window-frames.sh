#!/usr/bin/env bash
# The game's first and third levels in a 1280 x 720 window against a bare Raylib loop of the same shapes, with
# multisampling off and then 4x (a window hint, so one run each), on a virtual display (Xvfb, software OpenGL).
#   scripts/window-frames.sh [extra bench options, e.g. --rounds 300]
set -euo pipefail
cd "$(dirname "$0")/.."
[ -x scripts/ensure-xvfb.sh ] && scripts/ensure-xvfb.sh
dotnet build bench/Orebound.Bench -c Release -nologo -clp:ErrorsOnly
for msaa in "" "--msaa"; do
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --no-build --project bench/Orebound.Bench -- --window-frames $msaa "$@"
  echo
done
