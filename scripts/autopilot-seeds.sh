#!/usr/bin/env bash
# Runs the autopilot headless through every level once per seed and sums up the game time each level took.
#   scripts/autopilot-seeds.sh [FIRST] [LAST] [JOBS]     (defaults: seeds 1 to 40, 4 at a time)
# Prints a line per seed that did not finish every level (KEEP_FAILED=DIR keeps their logs there), then per level:
# how many seeds finished it, and its fastest, average and slowest time in seconds of game time; and the longest the
# miner stood with a block in the pick's reach while the pick did not swing, and the shortest trip of stone to a site
# against the bag's size (the last trip of a level, which may be as small as what was missing, is not counted). The bots' meshes are
# built in the background, so a seed's run may differ a little from one time to the next.
# It also draws the balance (tools/Orebound.Plots) into PLOT_DIR (default docs/plots): the level times over the seeds
# and each level's shortest and longest trip (deliver, buy or sell) over the seeds, from levels.csv and trips.csv,
# which it leaves there beside the pictures.
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-1}
last=${2:-40}
jobs=${3:-4}
plot_dir=${PLOT_DIR:-docs/plots}
game=src/Orebound.Desktop/bin/Release/net10.0/orebound.dll
plots=tools/Orebound.Plots/bin/Release/net10.0/Orebound.Plots.dll
[ -f "$game" ] && [ -f "$plots" ] || dotnet build Orebound.slnx -c Release -nologo -clp:ErrorsOnly
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

seq "$first" "$last" | xargs -P "$jobs" -I{} sh -c \
  'dotnet "$1" --headless --autopilot --seed "$2" --no-analytics --data-dir "$3/$2" > "$3/$2.out" 2>&1; echo $? > "$3/$2.code"' \
  _ "$game" {} "$out"

for seed in $(seq "$first" "$last"); do
  code=$(cat "$out/$seed.code")
  if [ "$code" != 0 ]; then
    echo "seed $seed: exit $code: $(grep -h '^autopilot: gave up: ' "$out/$seed/orebound.log" | tail -1)"
    if [ -n "${KEEP_FAILED:-}" ]; then mkdir -p "$KEEP_FAILED" && cp "$out/$seed/orebound.log" "$KEEP_FAILED/seed-$seed.log"; fi
  fi
  grep -h "^autopilot: level '.*' finished in" "$out/$seed/orebound.log" | sed "s/^/$seed /"
  grep -h "^autopilot: figures of '" "$out/$seed/orebound.log" | sed "s/^/$seed /"
done | awk '
  /^seed / { print; next }
  $3 == "figures" {
    # 7 autopilot: figures of '\''Level2'\'': the longest stand by a block in reach without a swing 0.5 s; 2 stone trip(s), the shortest 93 of a 160 bag
    name = $5; gsub("[\047:]", "", name); idle = $17 + 0
    if (!(name in idleHi) || idle > idleHi[name]) { idleHi[name] = idle; idleSeed[name] = $1 }
    if ($20 == "stone") { stone = $24 + 0; bag = $27 + 0
      if (bag > 0 && (!(name in tripLo) || stone / bag < tripLo[name])) { tripLo[name] = stone / bag; tripStone[name] = stone; tripBag[name] = bag; tripSeed[name] = $1 } }
    next }
  { name = $4; gsub("\047", "", name); t = $7 + 0; n[name]++; s[name] += t
    if (!(name in lo) || t < lo[name]) lo[name] = t; if (t > hi[name]) hi[name] = t }
  END {
    for (name in n) printf "%s: %d finished, %.1f-%.1f s (%.1f s on average)\n", name, n[name], lo[name], hi[name], s[name] / n[name]
    for (name in idleHi) {
      trip = (name in tripLo) ? sprintf("the shortest stone trip %d of a %d bag (%.2f of it, seed %s)", tripStone[name], tripBag[name], tripLo[name], tripSeed[name]) : "no stone trip counted"
      printf "%s: the longest stand by a block in reach without a swing %.2f s (seed %s); %s\n", name, idleHi[name], idleSeed[name], trip }
  }' | sort

# The CSVs for the pictures: a level's time per seed, and per seed and level its shortest and longest trip.
mkdir -p "$plot_dir"
{
  echo "seed,level,seconds"
  for seed in $(seq "$first" "$last"); do
    grep -h "^autopilot: level '.*' finished in" "$out/$seed/orebound.log" | awk -v seed="$seed" '{ name = $3; gsub("\047", "", name); print seed "," name "," $6 }'
  done
} > "$plot_dir/levels.csv"
{
  echo "seed,level,shortest,longest"
  for seed in $(seq "$first" "$last"); do
    grep -h "^autopilot: trip in '.*' took" "$out/$seed/orebound.log" | awk -v seed="$seed" '
      { name = $4; gsub("\047", "", name); t = $6 + 0
        if (!(name in lo)) order[++n] = name
        if (!(name in lo) || t < lo[name]) lo[name] = t; if (t > hi[name]) hi[name] = t }
      END { for (i = 1; i <= n; i++) print seed "," order[i] "," lo[order[i]] "," hi[order[i]] }'
  done
} > "$plot_dir/trips.csv"
dotnet "$plots" balance "$plot_dir/levels.csv" "$plot_dir/trips.csv" "$plot_dir"
