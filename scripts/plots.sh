#!/usr/bin/env bash
# Draws docs/perf/*.png from the CSV files the benches wrote into artifacts/ (scripts/startup-bench.sh, the bench's
# --battle-frames and --render with --csv FILE): tools/Orebound.Plots, with ScottPlot.
#   scripts/plots.sh [IN] [OUT]      (defaults: artifacts docs/perf)
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run -c Release --project tools/Orebound.Plots -- performance "${1:-artifacts}" "${2:-docs/perf}"
