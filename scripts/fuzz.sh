#!/usr/bin/env bash
# The long fuzzing check: 10,000 generated cases of every fuzzer (the save file, the settings, every content format,
# the command line, recordings, the mine generator, files planted among the data folder's) instead of the few
# hundred the test command runs. Each case is seeded by its number, so a failure names the case and
# OREBOUND_FUZZ_CASE=N reruns it alone.
#   scripts/fuzz.sh            10,000 cases each
#   scripts/fuzz.sh 50000      another count
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
export OREBOUND_FUZZ_CASES="${1:-10000}"

dotnet build Orebound.slnx -c Release -nologo -clp:ErrorsOnly
start=$(date +%s)
dotnet test Orebound.slnx -c Release --no-build -nologo --filter "Category=Fuzz" --logger "console;verbosity=normal" 2>&1 \
  | grep -E "^\s+(Passed|Failed) |fuzz '|reproduce:|Passed!|Failed!"
echo "fuzzing: ${OREBOUND_FUZZ_CASES} cases per fuzzer in $(( $(date +%s) - start )) s"
