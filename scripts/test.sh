#!/usr/bin/env bash
# Runs every test of the game: builds, checks the content folder, smoke-tests the Linux package, runs the unit, game
# and window tests.
# Works on a new machine with only the .NET SDK: it installs what the window tests need (Xvfb, and PulseAudio for
# the tests that listen) when missing.
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

if [ -x scripts/ensure-xvfb.sh ]; then
  scripts/ensure-xvfb.sh
fi
if [ -x scripts/ensure-pulse.sh ]; then
  scripts/ensure-pulse.sh
fi

dotnet build Orebound.slnx -c Release -nologo -clp:ErrorsOnly

bash scripts/check-build-rules.sh

# The Linux package, unpacked away from the repository, plays the first level (about half a minute).
bash scripts/package-smoke.sh

if [ -d content ] && [ -f content/scenes.json ]; then
  dotnet src/Orebound.Desktop/bin/Release/net10.0/orebound.dll --check-content content
fi
dotnet src/Orebound.Desktop/bin/Release/net10.0/orebound.dll --check-content tests/fixtures/yard

log=$(mktemp)
status=0
dotnet test Orebound.slnx -c Release --no-build -nologo 2>&1 | tee "$log" || status=$?

# One closing line over all test assemblies.
awk '/(Passed|Failed)! +- +Failed:/ {
       gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) }
     }
     END { printf "tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
exit $status
