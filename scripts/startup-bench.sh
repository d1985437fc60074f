#!/usr/bin/env bash
# Start-up against a bare Raylib window: publishes the game and the bare program (ReadyToRun, as a player gets the
# game), then starts each in turn RUNS times (default 15) on a virtual display of its own and prints both medians and
# their ratio, for a new game and for a game saved in the third level. The starts go to artifacts/startup.csv too,
# which scripts/plots.sh turns into docs/perf/startup.png.
#   scripts/startup-bench.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-15}
out=artifacts/startup
rid=linux-x64
dotnet publish src/Orebound.Desktop -c Release -r "$rid" -o "$out/game" -nologo -clp:ErrorsOnly >/dev/null
dotnet publish bench/Orebound.BareWindow -c Release -r "$rid" -o "$out/bare" -nologo -clp:ErrorsOnly >/dev/null
dotnet build bench/Orebound.Bench -c Release -nologo -clp:ErrorsOnly >/dev/null
[ -x scripts/ensure-xvfb.sh ] && scripts/ensure-xvfb.sh
exec xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" \
  dotnet run -c Release --no-build --project bench/Orebound.Bench -- --startup \
  --game "$out/game/orebound" --bare "$out/bare/bare-window" --runs "$runs" --csv artifacts/startup.csv
